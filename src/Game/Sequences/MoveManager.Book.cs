namespace WellGarden.Game.Views;

public sealed partial class MoveManager
{
    private const int BookPages = 10;

    /// <summary>Next page; the last page wraps to the first.</summary>
    public void AAPush_Book1_1()
    {
        int page = Book1_Sp.IndexOf(Book1_Go.Image, BookPages);
        if (page >= 0) Book1_Go.Image = Book1_Sp[page == BookPages - 1 ? 0 : page + 1];
        audioSource.PlayOneShot(book_Oto);
    }

    /// <summary>Previous page; the first page does not wrap but goes on to page 1.</summary>
    public void AAPush_Book1_2()
    {
        int page = Book1_Sp.IndexOf(Book1_Go.Image, BookPages);
        if (page >= 0) Book1_Go.Image = Book1_Sp[page == 0 ? 1 : page - 1];
        audioSource.PlayOneShot(book_Oto);
    }

    /// <summary>Marks that the next Back from the book lock or the well floor returns the second way in.</summary>
    public void AAABack2() => Back2_In = 1;
}
