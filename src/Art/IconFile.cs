using System.Buffers.Binary;
using SkiaSharp;

namespace WellGarden.Art;

/// <summary>
/// A Windows icon file (.ico) of PNG images, one a size, as Windows Vista and later read them: the program's
/// icon in Explorer, on the taskbar and in the window's corner.
/// </summary>
public static class IconFile
{
    private const int HeaderBytes = 6, EntryBytes = 16;

    /// <summary>The picture drawn at each size (at most 256 px square), packed into one file.</summary>
    public static byte[] Of(SKPicture picture, IReadOnlyList<int> sizes)
    {
        var images = new List<(int Size, byte[] Png)>();
        foreach (var s in sizes)
        {
            if (s < 1 || s > 256) throw new ArgumentOutOfRangeException(nameof(sizes), s, "an icon's image is 1 to 256 px square");
            using var bmp = SvgRasterizer.Render(picture, s, s);
            images.Add((s, SvgRasterizer.Png(bmp)));
        }
        return Pack(images);
    }

    /// <summary>The file for square PNG images given with their sizes.</summary>
    public static byte[] Pack(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        var file = new byte[HeaderBytes + EntryBytes * images.Count + images.Sum(i => i.Png.Length)];
        var f = file.AsSpan();
        BinaryPrimitives.WriteInt16LittleEndian(f[2..], 1);                       // an icon, not a cursor
        BinaryPrimitives.WriteInt16LittleEndian(f[4..], (short)images.Count);
        int at = HeaderBytes + EntryBytes * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var e = f[(HeaderBytes + EntryBytes * i)..];
            e[0] = e[1] = (byte)(size >= 256 ? 0 : size);                          // 0 stands for 256
            BinaryPrimitives.WriteInt16LittleEndian(e[4..], 1);                   // colour planes
            BinaryPrimitives.WriteInt16LittleEndian(e[6..], 32);                  // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], at);
            png.CopyTo(f[at..]);
            at += png.Length;
        }
        return file;
    }
}
