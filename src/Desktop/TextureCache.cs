using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;
using WellGarden.Art;
using WellGarden.Engine.Text;

namespace WellGarden.Desktop;

/// <summary>
/// SVG art rasterised at the window's pixel size and kept as textures, least recently used evicted past
/// a memory budget. Parsing and rasterising run off the main thread: what a frame is about to draw is
/// made in parallel before it is drawn (<see cref="Ensure"/>), and what the next taps can show is made
/// ahead by background workers (<see cref="Prefetch"/>) and uploaded a little each frame (<see cref="Pump"/>);
/// only uploads touch the GPU, always on the main thread. A file that does not parse stops the game with its name.
/// </summary>
public sealed unsafe partial class TextureCache : IDisposable
{
    /// <summary>Art wanted at a screen rectangle's size, before it is fitted to the art's shape.</summary>
    public readonly record struct Want(string Art, float Width, float Height);

    private readonly record struct Key(string Art, int W, int H)
    {
        public long Bytes => (long)W * H * 4;
    }

    private sealed class Entry(Key key, Texture2D texture)
    {
        public Key Key { get; } = key;
        public Texture2D Texture { get; } = texture;
        /// <summary>What the texture really holds: flat art is one pixel, whatever its key's size.</summary>
        public long Bytes { get; } = (long)texture.Width * texture.Height * 4;
        public long LastUse;
        /// <summary>Its place in the plan that holds it (lower comes first); -1 if a frame drew it as that plan was made.</summary>
        public int Rank = -1;
    }

    private static long BytesOf(SKBitmap bmp) => (long)bmp.Width * bmp.Height * 4;

    private readonly SvgRasterizer _raster;
    private readonly SkiaTextMeasure _measure;
    private readonly string _artRoot;
    private long _budgetBytes, _settingBytes;
    private int _windowW, _windowH;
    private long _readyCap;

    // Main thread only.
    private readonly Dictionary<Key, LinkedListNode<Entry>> _map = new();
    private readonly LinkedList<Entry> _lru = new();
    private readonly HashSet<Key> _frameKeys = new();
    private readonly List<Key> _missing = new();
    private readonly HashSet<(string, float, float)> _planned = new();
    // Each planned art's first place in the current plan.
    private readonly Dictionary<string, int> _plannedArt = new(StringComparer.Ordinal);
    private long _bytes;
    private long _frame;
    private long _planFrame;

    // Shared with the workers, under _gate.
    private readonly object _gate = new();
    private readonly List<Want> _queue = new();
    private int _queueNext;
    private readonly Queue<string> _parseQueue = new();
    private bool _collectWhenParsed;
    private readonly Dictionary<Key, SKBitmap> _ready = new();
    private readonly HashSet<Key> _busy = new();
    private readonly HashSet<Key> _resident = new();
    private long _readyBytes;
    private int _generation;
    private bool _stopping;
    private readonly Thread[] _workers;

    // Art found to draw one colour over its whole box (a fade's veil, an empty slot): made as one pixel.
    // The colour of art found flat as it was parsed: made as its pixel without drawing it at all.
    private readonly ConcurrentDictionary<string, uint> _flat = new(StringComparer.Ordinal);

    // Parsed pictures stay: a resize re-rasterises every one of them. Only the drawing is kept, not the SVG
    // document behind it, which would stay on the managed heap and make every full collection long.
    private readonly ConcurrentDictionary<string, Lazy<SKPicture>> _pictures = new(StringComparer.Ordinal);

    /// <summary>The workers start at once, so parsing can begin before the settings (and the budget) are read.</summary>
    public TextureCache(string contentRoot, int budgetMB = 112)
    {
        _raster = new SvgRasterizer(Path.Combine(contentRoot, "fonts"));
        _measure = SkiaTextMeasure.For(Path.Combine(contentRoot, "fonts"));
        _artRoot = Path.Combine(contentRoot, "art");
        SetBudget(budgetMB);
        // Three: each holds a full-view bitmap while it draws, and more than three made nothing sooner.
        _workers = new Thread[Math.Clamp(Environment.ProcessorCount - 2, 1, 3)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"art {i + 1}" };
            _workers[i].Start();
        }
    }

    /// <summary>The texture memory budget from the settings (at least 32 MB).</summary>
    public void SetBudget(int budgetMB)
    {
        _settingBytes = Math.Max(32, budgetMB) * 1024L * 1024L;
        ApplyBudget();
    }

    /// <summary>The window's size in pixels, which the budget and the order of eviction follow.</summary>
    public void FitWindow(int width, int height)
    {
        _windowW = width;
        _windowH = height;
        // Textures as large as an eighth of the window or more are given up first.
        LargeBytes = Math.Max(1, (long)width * height * 4 / 8);
        ApplyBudget();
    }

    /// <summary>
    /// The budget for a window: the settings' budget up to a full-HD window, grown with the pixels beyond it.
    /// The pictures a tap can show next grow with the window; a budget that did not would hold fewer of them
    /// the larger the screen, and the frames would have to make them.
    /// </summary>
    public static long BudgetFor(long settingBytes, int width, int height)
    {
        const long FullHd = 1920L * 1080;
        long pixels = (long)Math.Max(0, width) * Math.Max(0, height);
        return pixels <= FullHd ? settingBytes : (long)(settingBytes * (double)pixels / FullHd);
    }

    private void ApplyBudget()
    {
        _budgetBytes = BudgetFor(_settingBytes, _windowW, _windowH);
        // Made but not yet uploaded: a view or two at most. Uploads go at about one view a frame, so more
        // waiting only holds memory beside the textures.
        lock (_gate) _readyCap = Math.Min(24L << 20, _budgetBytes / 16);
    }

    /// <summary>Texture memory held: what is drawn or uploading, and evicted textures not yet unloaded.</summary>
    public long Bytes => _bytes + _retiredBytes;
    public long PeakBytes { get; private set; }

    /// <summary>Bitmaps made and waiting to be uploaded.</summary>
    public long ReadyBytes { get { lock (_gate) return _readyBytes; } }
    public long BudgetBytes => _budgetBytes;
    public int Count => _map.Count;

    // Work done on the main thread since the last BeginFrame, for the frame log.
    public int Rasters { get; private set; }
    public double RasterMs { get; private set; }
    public int Uploads { get; private set; }
    public double UploadMs { get; private set; }
    public double WaitMs { get; private set; }
    /// <summary>The art the main thread had to make itself this frame (what making ahead missed).</summary>
    public List<string> MadeHere { get; } = new();

    public void BeginFrame()
    {
        _frame++;
        Rasters = 0;
        RasterMs = 0;
        Uploads = 0;
        UploadMs = 0;
        WaitMs = 0;
        MadeHere.Clear();
        Unloads = 0;
        UnloadMs = 0;
        Stripes = 0;
        Reused = 0;
    }

    /// <summary>The texture of the art at exactly this pixel size, made now if it is not at hand.</summary>
    public Texture2D Get(string artPath, int w, int h)
    {
        var key = new Key(artPath, w, h);
        if (Touch(key, out var tex) || FinishUpload(key, out tex)) return tex;
        var bmp = TakeMade(key) ?? RenderHere(key);
        return Insert(key, bmp, prefetched: false).Texture;
    }

    /// <summary>
    /// Makes sure everything in <paramref name="wants"/> is a texture before the frame draws: what is
    /// missing is parsed and rasterised in parallel, then uploaded.
    /// </summary>
    public void Ensure(List<Want> wants)
    {
        _frameKeys.Clear();
        _missing.Clear();
        bool unparsed = false;
        foreach (var w in wants)
            if (Unknown(w.Art)) { unparsed = true; break; }
        if (unparsed)
        {
            // Only what must be parsed to be sized: art read back from disk knows its shape, and may be in the middle
            // of a worker's parse that nothing here needs to wait for.
            long t0 = Stopwatch.GetTimestamp();
            Parallel(() => System.Threading.Tasks.Parallel.ForEach(wants.Select(w => w.Art).Where(Unknown).Distinct(), a => Picture(a)));
            RasterMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // What the frame already holds is marked first, so that making room for the rest never gives it up.
        foreach (var w in wants)
        {
            var key = KeyOf(w);
            if (!_frameKeys.Add(key) || Touch(key, out _) || FinishUpload(key, out _)) continue;
            _missing.Add(key);
        }
        int missing = 0;
        for (int i = 0; i < _missing.Count; i++)
        {
            var key = _missing[i];
            var made = TakeMade(key);
            if (made != null) Insert(key, made, prefetched: false);
            else _missing[missing++] = key;
        }
        _missing.RemoveRange(missing, _missing.Count - missing);
        if (_missing.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        var bitmaps = new SKBitmap[_missing.Count];
        Parallel(() => System.Threading.Tasks.Parallel.For(0, _missing.Count, i => bitmaps[i] = Make(_missing[i])));
        Rasters += _missing.Count;
        foreach (var k in _missing) MadeHere.Add(k.Art);
        RasterMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        for (int i = 0; i < _missing.Count; i++) Insert(_missing[i], bitmaps[i], prefetched: false);
    }

    // A file that does not parse stops the game with its own message, as when it is made on the main thread.
    private static void Parallel(Action run)
    {
        try { run(); }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    /// <summary>Replaces what the workers make ahead with <paramref name="plan"/>, in its order.</summary>
    public void Prefetch(List<Want> plan)
    {
        _planFrame = _frame;
        // The plan is cut where it would no longer fit beside what this frame drew, so that a small budget
        // holds its first wants rather than a churn of all of them.
        long room = LiveBudget;
        for (var n = _lru.First; n != null && n.Value.LastUse == _frame; n = n.Next)
        {
            room -= n.Value.Bytes;
            n.Value.Rank = -1;
        }
        _planned.Clear();
        int take = 0;
        for (; take < plan.Count; take++)
        {
            var w = plan[take];
            if (!_planned.Add((w.Art, w.Width, w.Height))) continue;
            // What the plan wants and already holds is kept from eviction by the plan's own uploads.
            if (Parsed(w.Art) && _map.TryGetValue(KeyOf(w), out var node))
            {
                if (node.Value.LastUse == _frame) continue;
                node.Value.LastUse = _frame;
                node.Value.Rank = take;
                room -= node.Value.Bytes;
            }
            // Not made yet: its rectangle's size, an upper bound of its fitted size (one pixel if it is flat).
            else room -= Flat(w.Art) ? 4 : (long)(MathF.Ceiling(w.Width) * MathF.Ceiling(w.Height)) * 4;
            if (room < 0) break;
        }
        _plannedArt.Clear();
        for (int i = 0; i < take; i++) _plannedArt.TryAdd(plan[i].Art, i);
        lock (_gate)
        {
            _queue.Clear();
            for (int i = 0; i < take; i++) _queue.Add(plan[i]);
            _queueNext = 0;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Parses these files in the workers' idle time, so no frame waits for a parse.</summary>
    public void ParseAhead(IEnumerable<string> arts, bool last = false)
    {
        lock (_gate)
        {
            _collectWhenParsed |= last;
            foreach (var a in arts) _parseQueue.Enqueue(a);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Uploads what the workers have made, for about <paramref name="maxMs"/> of this frame (large pictures a stripe at a time).</summary>
    public void Pump(double maxMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < maxMs)
        {
            if (_upload != null) { UploadStripe(); continue; }
            Key key;
            SKBitmap? bmp = null;
            lock (_gate)
            {
                if (_ready.Count > 0)
                {
                    (key, bmp) = _ready.First();
                    _ready.Remove(key);
                    _readyBytes -= BytesOf(bmp);
                    Monitor.PulseAll(_gate);
                }
                else key = default;
            }
            if (bmp == null)
            {
                // Nothing to upload: a texture evicted earlier goes, one a frame, while more than half the slice
                // kept for them is taken; the rest wait for pictures of their sizes.
                if (_retiredBytes > RetiredCap / 2) UnloadRetired(start, 0);
                return;
            }
            if (_map.ContainsKey(key)) { Free(bmp); continue; }
            if (!StartsNow(bmp, Stopwatch.GetElapsedTime(start).TotalMilliseconds, maxMs)) { PutBack(key, bmp); return; }
            // Made for an earlier plan (the player moved on meanwhile): kept only if it fits beside this plan, as
            // the first to go, and never a reason to stop making what this plan wants.
            bool stale = !_plannedArt.TryGetValue(key.Art, out int rank);
            if (stale && !MakeRoom(BytesOf(bmp), forPrefetch: true)) { Free(bmp); continue; }
            if (!MakeRoom(BytesOf(bmp), forPrefetch: true, stale ? -1 : rank))
            {
                // The budget holds only what this screen and its plan want: stop making more.
                Free(bmp);
                lock (_gate) _queueNext = _queue.Count;
                continue;
            }
            // Evicted textures it needs unloaded first go as this frame's time allows; it waits for the rest.
            if (!HasRetired(bmp.Width, bmp.Height) && !RoomBeside((long)bmp.Width * bmp.Height * 4, start, maxMs)) { PutBack(key, bmp); return; }
            StartUpload(key, bmp);
            // One that goes up in stripes is checked against the plan of the moment it is whole.
            if (stale && _upload == null) MarkStale(key);
        }
    }

    // A texture made for an earlier plan: the first to go, and not kept by the current plan.
    private void MarkStale(Key key)
    {
        if (!_map.TryGetValue(key, out var node)) return;
        node.Value.LastUse = _planFrame - 1;
        _lru.Remove(node);
        _lru.AddLast(node);
    }

    /// <summary>Width over height of the art as drawn.</summary>
    public float Aspect(string artPath)
    {
        // Art read back from disk is drawn without being parsed first.
        if (!Parsed(artPath) && _knownAspects.TryGetValue(artPath, out var known)) return known;
        var box = Picture(artPath).CullRect;
        return box.Height > 0 ? box.Width / box.Height : 1;
    }

    private bool Unknown(string art) => !Parsed(art) && !_knownAspects.ContainsKey(art);

    private bool Parsed(string art) => _pictures.TryGetValue(art, out var lazy) && lazy.IsValueCreated;

    // Looked up for every texture drawn: the common case makes no closure.
    private SKPicture Picture(string artPath)
    {
        if (_pictures.TryGetValue(artPath, out var known)) return known.Value;
        return _pictures.GetOrAdd(artPath, a => new Lazy<SKPicture>(() =>
        {
            // Texts and the art the game makes at run time are pictures too, under their own names.
            if (TextArt.IsText(a))
                return TextPainter.Record(TextArt.Find(a) ?? throw new ArtException($"{a}: no such text was laid out"), _measure);
            if (MadeArt.Find(a) is { } make) return make(_raster);
            using var svg = _raster.Load(Path.Combine(_artRoot, a));
            var pic = SvgRasterizer.Detach(svg);
            if (FlatColour(pic) is { } colour) _flat.TryAdd(a, colour);
            return pic;
        })).Value;
    }

    // The same size the renderer asks for: fitted to the art's shape, rounded up to whole pixels.
    private Key KeyOf(Want w)
    {
        var r = Renderer.Fit(new Rectangle(0, 0, w.Width, w.Height), Aspect(w.Art));
        return new Key(w.Art, Math.Max(1, (int)MathF.Ceiling(r.Width)), Math.Max(1, (int)MathF.Ceiling(r.Height)));
    }

    private bool Touch(Key key, out Texture2D tex)
    {
        if (_map.TryGetValue(key, out var node))
        {
            node.Value.LastUse = _frame;
            _lru.Remove(node);
            _lru.AddFirst(node);
            tex = node.Value.Texture;
            return true;
        }
        tex = default;
        return false;
    }

    /// <summary>A bitmap a worker made or is making for this key (waiting for it), or null.</summary>
    private SKBitmap? TakeMade(Key key)
    {
        lock (_gate)
        {
            if (_busy.Contains(key))
            {
                long t0 = Stopwatch.GetTimestamp();
                while (_busy.Contains(key)) Monitor.Wait(_gate);
                WaitMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            if (!_ready.Remove(key, out var bmp)) return null;
            _readyBytes -= BytesOf(bmp);
            Monitor.PulseAll(_gate);
            return bmp;
        }
    }

    private SKBitmap RenderHere(Key key)
    {
        long t0 = Stopwatch.GetTimestamp();
        var bmp = Make(key);
        Rasters++;
        MadeHere.Add(key.Art);
        RasterMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return bmp;
    }

    /// <summary>The art rasterised at its key's size; art of one colour all over becomes a single pixel.</summary>
    private SKBitmap Make(Key key)
    {
        var pic = Picture(key.Art);
        if (_flat.TryGetValue(key.Art, out uint colour)) return Pixel(colour, SKAlphaType.Unpremul);
        var bmp = SvgRasterizer.Render(pic, key.W, key.H);
        if (Flatten(bmp) is not { } one) return bmp;
        bmp.Dispose();
        _flatHere.TryAdd(key.Art, true);
        return one;
    }

    /// <summary>Whether the art is known to be one colour all over: one pixel, whatever its size.</summary>
    public bool Flat(string art) => _flat.ContainsKey(art) || _flatHere.ContainsKey(art);

    // Art found flat at one size only (many drawing steps): known for the plan's estimates, drawn at each size.
    private readonly ConcurrentDictionary<string, bool> _flatHere = new(StringComparer.Ordinal);

    /// <summary>
    /// The one colour a picture of very few drawing steps shows all over (a veil, an empty face), drawn at its
    /// own size, or null. So few steps that cover every pixel at their own size cover every pixel at any size.
    /// </summary>
    public static uint? FlatColour(SKPicture pic)
    {
        var box = pic.CullRect;
        if (pic.GetApproximateOperationCount(true) > 3 || box.Width < 1 || box.Height < 1 || box.Width * box.Height > 1 << 20) return null;
        using var bmp = SvgRasterizer.Render(pic, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        using var one = Flatten(bmp);
        return one == null ? null : System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(one.GetPixelSpan())[0];
    }

    private static SKBitmap Pixel(uint colour, SKAlphaType alpha)
    {
        var one = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, alpha));
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(one.GetPixelSpan())[0] = colour;
        return one;
    }

    /// <summary>
    /// One pixel of the bitmap's colour if every pixel has it, or null. Stretched with the clamped bilinear
    /// filter, one pixel draws exactly what the whole bitmap would: a full-view veil costs 4 bytes, not 5 MB.
    /// </summary>
    public static SKBitmap? Flatten(SKBitmap bmp)
    {
        if (bmp.Width * bmp.Height <= 1 || bmp.ColorType != SKColorType.Rgba8888) return null;
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan());
        return px.IndexOfAnyExcept(px[0]) >= 0 ? null : Pixel(px[0], bmp.AlphaType);
    }

    private Entry Insert(Key key, SKBitmap bmp, bool prefetched)
    {
        if (!prefetched) MakeRoom(BytesOf(bmp), forPrefetch: false);
        long t0 = Stopwatch.GetTimestamp();
        Texture2D tex;
        tex = NewTexture((void*)bmp.GetPixels(), bmp.Width, bmp.Height);
        Free(bmp);
        Uploads++;
        UploadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return Add(key, tex, prefetched);
    }

    private Entry Add(Key key, Texture2D tex, bool prefetched)
    {
        // A prefetched texture belongs to the plan, which keeps it until the next plan (or a picture of an earlier
        // place in it needs its room); one a frame drew counts as used now.
        var entry = prefetched && _plannedArt.TryGetValue(key.Art, out int rank)
            ? new Entry(key, tex) { LastUse = _planFrame, Rank = rank }
            : new Entry(key, tex) { LastUse = _frame };
        _map[key] = _lru.AddFirst(entry);
        _bytes += entry.Bytes;
        PeakBytes = Math.Max(PeakBytes, Bytes);
        lock (_gate) _resident.Add(key);
        return entry;
    }

    /// <summary>
    /// Evicts least recently used textures until <paramref name="bytes"/> more fit, first those that neither the
    /// screen nor the current plan has used, then (making ahead for the plan's place <paramref name="rank"/>) what
    /// the plan holds further down and no frame has drawn since. Making ahead stops there; drawing may then
    /// evict anything (it keeps at least the texture it adds).
    /// </summary>
    private bool MakeRoom(long bytes, bool forPrefetch, int rank = -1)
    {
        while (_bytes + bytes > LiveBudget && _lru.Count > 0)
        {
            // Large pictures go before small ones: a button or a label costs next to nothing to keep, and
            // would have to be made again on the frame that shows it.
            var victim = Oldest(_planFrame, large: true) ?? Oldest(_planFrame, large: false);
            if (victim == null && rank >= 0) victim = LaterInPlan(rank);
            if (victim == null)
            {
                if (forPrefetch) return false;
                // Drawing needs the room: the plan gives way, what this frame draws last of all.
                victim = Oldest(_frame, large: true) ?? Oldest(_frame, large: false) ?? _lru.Last!;
            }
            Evict(victim);
        }
        return true;
    }

    // What the plan holds from furthest down below <paramref name="rank"/>, not drawn since it was made: the plan
    // is cut to fit the budget, but what frames drew meanwhile can leave its first places without room.
    // Large pictures first, as for what the plan does not hold.
    private LinkedListNode<Entry>? LaterInPlan(int rank)
    {
        LinkedListNode<Entry>? last = null, lastLarge = null;
        for (var n = _lru.First; n != null; n = n.Next)
        {
            var e = n.Value;
            if (e.LastUse != _planFrame || e.Rank <= rank || _frameKeys.Contains(e.Key)) continue;
            if (last == null || e.Rank > last.Value.Rank) last = n;
            if (e.Bytes >= LargeBytes && (lastLarge == null || e.Rank > lastLarge.Value.Rank)) lastLarge = n;
        }
        return lastLarge ?? last;
    }

    /// <summary>Textures as large as this or larger are given up first (see <see cref="FitWindow"/>).</summary>
    public long LargeBytes { get; private set; } = 1 << 20;

    // The least recently used texture last used before frame <paramref name="before"/>, large or of any size.
    private LinkedListNode<Entry>? Oldest(long before, bool large)
    {
        for (var n = _lru.Last; n != null; n = n.Previous)
            if (n.Value.LastUse < before && (!large || n.Value.Bytes >= LargeBytes)) return n;
        return null;
    }

    private void Evict(LinkedListNode<Entry> node)
    {
        _lru.Remove(node);
        _map.Remove(node.Value.Key);
        _bytes -= node.Value.Bytes;
        lock (_gate) _resident.Remove(node.Value.Key);
        Retire(node.Value.Texture);
    }

    private void Work()
    {
        BackgroundThreads.YieldToFrames();
        while (true)
        {
            Want want;
            string? parse = null;
            int generation;
            lock (_gate)
            {
                while (!_stopping && !(_queueNext < _queue.Count && _readyBytes < _readyCap) && _parseQueue.Count == 0)
                    Monitor.Wait(_gate);
                if (_stopping) return;
                generation = _generation;
                if (_queueNext < _queue.Count && _readyBytes < _readyCap) want = _queue[_queueNext++];
                else { parse = _parseQueue.Dequeue(); want = default; }
            }
            Key key = default;
            bool claimed = false;
            try
            {
                if (parse != null)
                {
                    Picture(parse);
                    bool done;
                    lock (_gate)
                    {
                        done = _parseQueue.Count == 0 && _collectWhenParsed;
                        if (done) _collectWhenParsed = false;
                    }
                    // Parsing every file leaves tens of MB of garbage, and the heap it grew to would stay
                    // committed for the whole game: collect it once, while the title fades in. In the
                    // background: a blocking, compacting collection here stopped a title frame for 30 ms, and
                    // the peak memory is the same either way.
                    if (done) GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
                    continue;
                }
                key = KeyOf(want);
                lock (_gate)
                {
                    if (generation != _generation || _resident.Contains(key) || _ready.ContainsKey(key) || !_busy.Add(key)) continue;
                    claimed = true;
                }
                var bmp = Make(key);
                lock (_gate)
                {
                    // The pump may have put back a copy of the same picture meanwhile: one is kept, and counted once,
                    // or what is ready would seem full for good and stop every worker.
                    if (generation == _generation && !_stopping && _ready.TryAdd(key, bmp)) _readyBytes += BytesOf(bmp);
                    else bmp.Dispose();
                }
            }
            catch (Exception)
            {
                // Art that does not parse is reported when the frame that draws it makes it itself.
            }
            finally
            {
                if (claimed)
                    lock (_gate) { _busy.Remove(key); Monitor.PulseAll(_gate); }
            }
        }
    }

    /// <summary>Drops every texture (the window changed size, so every picture is drawn anew).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _generation++;
            foreach (var bmp in _ready.Values) bmp.Dispose();
            _ready.Clear();
            _readyBytes = 0;
            _queue.Clear();
            _queueNext = 0;
            _resident.Clear();
            Monitor.PulseAll(_gate);
        }
        DropUpload();
        UnloadAllRetired();
        foreach (var e in _lru) Raylib.UnloadTexture(e.Texture);
        _lru.Clear();
        _map.Clear();
        _bytes = 0;
    }

    public void Dispose()
    {
        lock (_gate) { _stopping = true; Monitor.PulseAll(_gate); }
        foreach (var t in _workers) t.Join();
        // The pictures it draws from are disposed next.
        _keeper?.Join();
        Clear();
        foreach (var p in _pictures.Values)
            if (p.IsValueCreated) p.Value.Dispose();
    }
}
