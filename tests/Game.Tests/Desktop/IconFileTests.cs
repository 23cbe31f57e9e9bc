/*
 * Builds an icon file from the game's icon picture and reads it back byte by byte: first the
 * header, then each directory entry, then the PNG that the entry points at. The running value end
 * ties these together, since each image must start where the last one stopped and the final one
 * must finish the file.
 */
using System.Buffers.Binary;
using SkiaSharp;
using WellGarden.Art;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Desktop;

/// <summary>The Windows download's program icon: a file Windows reads entry by entry, each entry a PNG.</summary>
public class IconFileTests
{
    [Fact]
    public void Every_size_is_an_entry_pointing_at_a_png_of_that_size_drawn_from_the_game_icon()
    {
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        using var svg = raster.Load(Path.Combine(RealGame.Content, "art", "ui", "icon.svg"));
        int[] sizes = [16, 32, 48, 256];
        var file = IconFile.Of(svg.Picture!, sizes);

        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(file));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(4)));
        // The images start after a 6-byte header and 16 bytes per entry: 6 + 16 * 4 = 70 for four
        // sizes.
        int end = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            var e = file.AsSpan(6 + 16 * i, 16);
            // Width and height have one byte each, which cannot hold 256, so the format writes
            // that size as 0.
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], e[0]);
            Assert.Equal(e[0], e[1]);
            // Bits per pixel, followed by the image's length and its offset from the start of the
            // file.
            Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(e[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(end, at);                                   // packed one after another, none overlapping
            end = at + length;
            using var png = SKBitmap.Decode(file.AsSpan(at, length));
            Assert.NotNull(png);
            Assert.Equal((sizes[i], sizes[i]), (png.Width, png.Height));
            // Drawn, not blank: the well at dusk has many colours even at 16 px.
            var colours = Enumerable.Range(0, png.Width * png.Height).Select(p => png.GetPixel(p % png.Width, p / png.Width)).Distinct().Count();
            Assert.True(colours > 20, $"{sizes[i]} px: {colours} colours");
        }
        // No bytes may be left over after the last image.
        Assert.Equal(file.Length, end);

        // 512 is beyond what an entry can state, and an icon without images is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFile.Of(svg.Picture!, [512]));
        Assert.Throws<ArgumentException>(() => IconFile.Pack([]));
    }
}
