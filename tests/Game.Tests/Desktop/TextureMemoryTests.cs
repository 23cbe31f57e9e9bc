using SkiaSharp;
using WellGarden.Art;
using WellGarden.Desktop;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Desktop;

/// <summary>What a picture costs as a texture: flat art as one pixel, and the budget a window gets.</summary>
public sealed class TextureMemoryTests
{
    private static readonly SvgRasterizer Raster = new(Path.Combine(RealGame.Content, "fonts"));

    private static SKBitmap Render(string art, int w, int h) => Raster.Render(Path.Combine(RealGame.Content, "art", art), w, h);

    [Theory]
    // The fade's veils: one colour over the whole view, at the size of a full-screen view.
    [InlineData("sprites/Fade_Sp/0.svg", true)]
    [InlineData("sprites/Fade_Sp/3.svg", true)]
    [InlineData("sprites/Fade_Sp/13.svg", true)]
    // An empty slot's face: nothing at all.
    [InlineData("sprites/item1/0.svg", true)]
    // Pictures: a view, a button with its rounded corners.
    [InlineData("views/WALL_FRONT.svg", false)]
    [InlineData("ui/ButtonPrivacy.svg", false)]
    public void Only_art_of_one_colour_all_over_becomes_one_pixel_of_that_colour(string art, bool flat)
    {
        using var bmp = Render(art, 1185, 1016);
        using var one = TextureCache.Flatten(bmp);
        Assert.Equal(flat, one != null);
        if (one == null) return;
        Assert.Equal((1, 1), (one.Width, one.Height));
        Assert.Equal(bmp.GetPixel(0, 0), one.GetPixel(0, 0));
        Assert.Equal(bmp.GetPixel(1184, 1015), one.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("sprites/Fade_Sp/0.svg", true)]
    [InlineData("sprites/Fade_Sp/7.svg", true)]
    [InlineData("sprites/Fade_Sp/13.svg", true)]
    [InlineData("sprites/about_Item/empty.svg", true)]
    // One drawing step that leaves its corners bare; and a picture of many steps.
    [InlineData("ui/ButtonPrivacy.svg", false)]
    [InlineData("views/WALL_FRONT.svg", false)]
    public void Art_found_flat_as_it_is_parsed_has_the_colour_it_shows_at_any_size(string art, bool flat)
    {
        using var svg = Raster.Load(Path.Combine(RealGame.Content, "art", art));
        using var pic = SvgRasterizer.Detach(svg);
        var colour = TextureCache.FlatColour(pic);
        Assert.Equal(flat, colour != null);
        if (colour == null) return;
        foreach (var (w, h) in new[] { (1185, 1016), (333, 97) })
        {
            using var bmp = SvgRasterizer.Render(pic, w, h);
            Assert.All(new[] { bmp.GetPixel(0, 0), bmp.GetPixel(w - 1, h - 1), bmp.GetPixel(w / 2, h / 3) },
                p => Assert.Equal(colour.Value, (uint)(p.Red | p.Green << 8 | p.Blue << 16 | p.Alpha << 24)));
        }
    }

    [Fact]
    public void A_single_pixel_of_another_colour_keeps_the_whole_picture()
    {
        using var bmp = Render("sprites/Fade_Sp/6.svg", 300, 200);
        Assert.NotNull(TextureCache.Flatten(bmp));
        foreach (var (x, y) in new[] { (0, 0), (299, 199), (150, 100) })
        {
            using var copy = bmp.Copy();
            copy.SetPixel(x, y, new SKColor(0, 0, 0, 118));
            Assert.Null(TextureCache.Flatten(copy));
        }
    }

    [Theory]
    [InlineData(474, 901, 112)]
    [InlineData(1920, 1080, 112)]
    [InlineData(1280, 720, 112)]
    // Larger than full HD: grown with the pixels, so the same views fit.
    [InlineData(2560, 1440, 199.1)]
    [InlineData(3840, 2160, 448)]
    public void The_budget_holds_to_full_hd_and_grows_with_the_pixels_beyond(int w, int h, double mb)
    {
        Assert.Equal(mb, TextureCache.BudgetFor(112L << 20, w, h) / 1048576.0, 1);
    }

    [Theory]
    // A page's neighbours first, then the pages further off.
    [InlineData("sprites/Book1_Sp/3.svg", "sprites/Book1_Sp/2.svg sprites/Book1_Sp/4.svg sprites/Book1_Sp/1.svg sprites/Book1_Sp/5.svg")]
    // A dial turns round: its last face is next to its first.
    [InlineData("sprites/Book1_Sp/0.svg", "sprites/Book1_Sp/1.svg sprites/Book1_Sp/9.svg sprites/Book1_Sp/2.svg sprites/Book1_Sp/8.svg")]
    public void A_sprites_faces_come_nearest_first(string face, string nearest)
    {
        var game = new RealGame(scene: "GameScene");
        var faces = Prefetcher.SpriteFaces([game.Host.Current!]);
        Assert.Equal(nearest, string.Join(' ', faces[face].Take(4)));
        Assert.Equal(9, faces[face].Length);
    }
}
