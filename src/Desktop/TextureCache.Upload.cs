using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;

namespace WellGarden.Desktop;

/// <summary>
/// Uploads to the GPU. A large picture made ahead goes up in stripes over a few frames, so that no frame
/// spends much more than the pump's budget on it: a whole view is some 5 MB, several milliseconds on a
/// software renderer. It becomes drawable only once whole; a frame that needs it sooner finishes it.
/// </summary>
public sealed unsafe partial class TextureCache
{
    // About half a millisecond of upload on a software renderer (some 1 ms a MB): the most a frame's pump
    // can run past its budget. Smaller pictures go up whole.
    private const long StripeBytes = 512 * 1024;

    /// <summary>A picture going up stripe by stripe: its pixels, the texture they fill and the rows still to send.</summary>
    private sealed class Upload(Key key, SKBitmap bitmap, Texture2D texture)
    {
        public Key Key { get; } = key;
        public SKBitmap Bitmap { get; } = bitmap;
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = (long)texture.Width * texture.Height * 4;
        public RowStripes Rows = new(texture.Width, texture.Height, StripeBytes);
    }

    // Main thread only: the one picture being uploaded, not yet drawable.
    private Upload? _upload;

    // Evicted textures not yet unloaded, oldest first. Unloading a large one costs a software renderer half a
    // millisecond or more, so it waits: a new picture of a waiting texture's size takes it over, which spares
    // both the unload and a new texture; a new texture that would not fit in the budget beside everything held
    // unloads the oldest first (in the pump, only as its time allows); and the pump unloads one in a frame it
    // has nothing to upload, down to half a slice of the budget (a few views' worth) kept for them.
    private long RetiredCap => Math.Min(16L << 20, _budgetBytes / 16);
    private readonly List<Texture2D> _retired = new();
    private long _retiredBytes;

    /// <summary>Evicted textures unloaded this frame, and the time that took.</summary>
    public int Unloads { get; private set; }
    public double UnloadMs { get; private set; }
    /// <summary>Stripes of large pictures uploaded this frame (their time is in <see cref="UploadMs"/>).</summary>
    public int Stripes { get; private set; }
    /// <summary>New pictures that took over an evicted texture of their size this frame.</summary>
    public int Reused { get; private set; }

    /// <summary>
    /// A texture of these pixels (or one to fill, with null), filtered and clamped as every picture is drawn: an
    /// evicted one of the same size if there is one, else a new one.
    /// </summary>
    private Texture2D NewTexture(void* pixels, int width, int height)
    {
        for (int i = 0; i < _retired.Count; i++)
        {
            var old = _retired[i];
            if (old.Width != width || old.Height != height) continue;
            _retired.RemoveAt(i);
            _retiredBytes -= BytesOf(old);
            Reused++;
            if (pixels != null) Rlgl.UpdateTexture(old.Id, 0, 0, width, height, old.Format, pixels);
            return old;
        }
        RoomBeside((long)width * height * 4, 0, -1);
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamped, so the filter never blends in the far edge's pixels: a repeat shows as a hairline along the art's border.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Whether the pump, <paramref name="elapsedMs"/> into its <paramref name="maxMs"/>, starts on this picture now.
    /// A large one without an evicted texture of its size needs a new texture, which a software renderer clears
    /// first: that is most of the upload's cost (some 3 ms for a whole view) and cannot be cut in stripes, so it
    /// is only the first work of a frame's pump.
    /// </summary>
    private bool StartsNow(SKBitmap bmp, double elapsedMs, double maxMs) =>
        (long)bmp.Width * bmp.Height * 4 <= StripeBytes || elapsedMs < maxMs / 4 || HasRetired(bmp.Width, bmp.Height);

    private bool HasRetired(int width, int height)
    {
        foreach (var t in _retired)
            if (t.Width == width && t.Height == height) return true;
        return false;
    }

    /// <summary>
    /// Starts uploading a picture made ahead (room for it is made): a small one goes up whole, a large one
    /// gets an empty texture its stripes fill. Its bytes count from now on; the workers no longer make it.
    /// </summary>
    private void StartUpload(Key key, SKBitmap bmp)
    {
        if ((long)bmp.Width * bmp.Height * 4 <= StripeBytes || bmp.RowBytes != bmp.Width * 4)
        {
            Insert(key, bmp, prefetched: true);
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        var up = new Upload(key, bmp, NewTexture(null, bmp.Width, bmp.Height));
        _upload = up;
        _bytes += up.Bytes;
        PeakBytes = Math.Max(PeakBytes, Bytes);
        lock (_gate) _resident.Add(key);
        UploadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Sends the next stripe of the picture being uploaded; the last one makes it drawable.</summary>
    private void UploadStripe()
    {
        var up = _upload!;
        long t0 = Stopwatch.GetTimestamp();
        if (up.Rows.TryNext(out int y, out int rows))
        {
            var tex = up.Texture;
            Rlgl.UpdateTexture(tex.Id, 0, y, tex.Width, rows, tex.Format, (byte*)up.Bitmap.GetPixels() + (long)y * up.Bitmap.RowBytes);
            Stripes++;
        }
        UploadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (up.Rows.Done) CompleteUpload();
    }

    private void CompleteUpload()
    {
        var up = _upload!;
        _upload = null;
        Free(up.Bitmap);
        // Its bytes were counted as it went up; the entry counts them from here.
        _bytes -= up.Bytes;
        Uploads++;
        Add(up.Key, up.Texture, prefetched: true);
        if (!_plannedArt.ContainsKey(up.Key.Art)) MarkStale(up.Key);
    }

    /// <summary>If this picture is being uploaded, finishes it now (the frame draws it): true, with its texture.</summary>
    private bool FinishUpload(Key key, out Texture2D tex)
    {
        tex = default;
        if (_upload is not { } up || up.Key != key) return false;
        while (_upload == up) UploadStripe();
        return Touch(key, out tex);
    }

    private static long BytesOf(Texture2D tex) => (long)tex.Width * tex.Height * 4;

    /// <summary>What drawn and uploading textures may hold: the budget less the slice evicted ones wait in.</summary>
    private long LiveBudget => _budgetBytes - RetiredCap;

    /// <summary>An evicted texture: kept for a picture of its size, or to be unloaded later.</summary>
    private void Retire(Texture2D tex)
    {
        _retired.Add(tex);
        _retiredBytes += BytesOf(tex);
    }

    /// <summary>
    /// Unloads evicted textures, oldest first, until a new texture of <paramref name="bytes"/> fits in the budget
    /// beside everything held; false if <paramref name="maxMs"/> since <paramref name="start"/> ran out first
    /// (no limit if negative).
    /// </summary>
    private bool RoomBeside(long bytes, long start, double maxMs)
    {
        while (Bytes + bytes > _budgetBytes && _retired.Count > 0)
        {
            if (maxMs >= 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= maxMs) return false;
            UnloadOldest();
        }
        return true;
    }

    /// <summary>Gives a picture made ahead back to what is ready, for the next frame's pump.</summary>
    private void PutBack(Key key, SKBitmap bmp)
    {
        bool back;
        // Counted by the bytes the bitmap holds.
        lock (_gate) if (back = _ready.TryAdd(key, bmp)) _readyBytes += (long)bmp.Width * bmp.Height * 4;
        if (!back) Free(bmp);
    }

    /// <summary>Frees a large bitmap's pixels off the main thread, which has a frame to draw.</summary>
    private static void Free(SKBitmap bmp)
    {
        if ((long)bmp.Width * bmp.Height * 4 <= StripeBytes) bmp.Dispose();
        else ThreadPool.UnsafeQueueUserWorkItem(static b => b.Dispose(), bmp, preferLocal: false);
    }

    /// <summary>Unloads the oldest evicted textures for at most <paramref name="maxMs"/> since <paramref name="start"/>, at least one.</summary>
    private void UnloadRetired(long start, double maxMs)
    {
        while (_retired.Count > 0)
        {
            UnloadOldest();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= maxMs) return;
        }
    }

    private void UnloadOldest()
    {
        long t0 = Stopwatch.GetTimestamp();
        var tex = _retired[0];
        _retired.RemoveAt(0);
        _retiredBytes -= BytesOf(tex);
        Raylib.UnloadTexture(tex);
        Unloads++;
        UnloadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Drops the picture being uploaded, texture and pixels (every picture is drawn anew).</summary>
    private void DropUpload()
    {
        if (_upload is not { } up) return;
        _upload = null;
        Raylib.UnloadTexture(up.Texture);
        up.Bitmap.Dispose();
        _bytes -= up.Bytes;
        lock (_gate) _resident.Remove(up.Key);
    }

    private void UnloadAllRetired()
    {
        foreach (var tex in _retired) Raylib.UnloadTexture(tex);
        _retired.Clear();
        _retiredBytes = 0;
    }
}

/// <summary>
/// The rows of a picture cut into stripes of at most a given size (at least one row each), handed out top
/// to bottom until every row has been handed out once.
/// </summary>
public struct RowStripes
{
    private readonly int _height, _rowsPerStripe;
    private int _next;

    public RowStripes(int width, int height, long maxBytes)
    {
        _height = height;
        _rowsPerStripe = (int)Math.Clamp(maxBytes / (4L * Math.Max(1, width)), 1, Math.Max(1, height));
    }

    public readonly bool Done => _next >= _height;

    /// <summary>The next stripe's first row and its number of rows; false once every row was handed out.</summary>
    public bool TryNext(out int y, out int rows)
    {
        y = _next;
        rows = Math.Min(_rowsPerStripe, _height - _next);
        if (rows <= 0) { rows = 0; return false; }
        _next += rows;
        return true;
    }
}
