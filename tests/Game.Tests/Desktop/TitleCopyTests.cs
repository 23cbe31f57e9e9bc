using SkiaSharp;
using WellGarden.Desktop;

namespace WellGarden.Tests.Desktop;

/// <summary>
/// The title's pictures kept on disk: a copy read back is pixel for pixel the picture written, with the art's
/// shape, whatever the length of its description; and a copy that is not exactly what its description says
/// (another build or size, cut short, grown, of the older layout) is never read.
/// </summary>
public sealed class TitleCopyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-copies-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Odd sizes and every pixel different, so a row or byte out of place shows.
    private static SKBitmap Picture(int w, int h, int seed)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var bytes = new byte[w * h * 4];
        new Random(seed).NextBytes(bytes);
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
        return bmp;
    }

    private static byte[] Pixels(SKBitmap bmp)
    {
        var bytes = new byte[bmp.Width * bmp.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(bmp.GetPixels(), bytes, 0, bytes.Length);
        return bytes;
    }

    [Theory]
    // Descriptions whose end falls just before, on and after the boundary where the pixels start (44 bytes after
    // the 20 of the head), one with letters of two bytes each.
    [InlineData(37, 23, 1, "d")]
    [InlineData(37, 23, 43, "d")]
    [InlineData(37, 23, 44, "d")]
    [InlineData(37, 23, 45, "d")]
    [InlineData(37, 23, 22, "ü")]
    [InlineData(640, 360, 118, "d")]
    public void A_copy_reads_back_as_written(int w, int h, int idLength, string letter)
    {
        var file = Path.Combine(_dir, "copy.px");
        var id = string.Concat(Enumerable.Repeat(letter, idLength));
        using var drawn = Picture(w, h, idLength);
        TitleCopy.Write(file, id, 16 / 9f, drawn);

        var read = TitleCopy.Read(file, id);

        Assert.NotNull(read);
        using var bmp = read.Value.Bitmap;
        Assert.Equal((w, h), (bmp.Width, bmp.Height));
        Assert.Equal(16 / 9f, read.Value.Aspect);
        Assert.Equal(Pixels(drawn), Pixels(bmp));
    }

    [Fact]
    public void A_copy_read_back_stays_whole_when_the_file_is_replaced()
    {
        var file = Path.Combine(_dir, "copy.px");
        using var first = Picture(64, 48, 1);
        using var second = Picture(64, 48, 2);
        TitleCopy.Write(file, "art|64|48", 4 / 3f, first);
        var read = TitleCopy.Read(file, "art|64|48");
        // The next start writes a new copy over it (a new file renamed over the old one) while this one is still uploading.
        TitleCopy.Write(file, "art|64|48", 4 / 3f, second);

        Assert.NotNull(read);
        using var bmp = read.Value.Bitmap;
        Assert.Equal(Pixels(first), Pixels(bmp));
    }

    public static TheoryData<string, Action<string>> Spoiled => new()
    {
        { "another description (build, size or art file)", _ => { } },
        { "cut short by a byte", f => { using var s = File.OpenWrite(f); s.SetLength(s.Length - 1); } },
        { "a byte too long", f => File.AppendAllText(f, "x") },
        { "the older layout, pixels right after the description", f => OlderLayout(f) },
        { "an empty file", f => File.WriteAllBytes(f, []) },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_copy_that_is_not_what_it_says_is_not_read(string how, Action<string> spoil)
    {
        var file = Path.Combine(_dir, "copy.px");
        using var drawn = Picture(37, 23, 5);
        TitleCopy.Write(file, "ui/TitleArt.svg|474|901|build-a", 0.5f, drawn);
        spoil(file);

        var id = how.StartsWith("another") ? "ui/TitleArt.svg|474|901|build-b" : "ui/TitleArt.svg|474|901|build-a";
        Assert.Null(TitleCopy.Read(file, id));
    }

    // The layout before pixels were aligned: the same head, the description, the pixels at once.
    private static void OlderLayout(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int said = BitConverter.ToInt32(bytes, 16);
        int pixels = (20 + said + 63) / 64 * 64;
        File.WriteAllBytes(file, [.. bytes.AsSpan(0, 20 + said), .. bytes.AsSpan(pixels)]);
    }
}
