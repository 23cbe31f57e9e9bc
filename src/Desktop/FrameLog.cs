using System.Diagnostics;
using System.Globalization;

namespace WellGarden.Desktop;

/// <summary>
/// Developer option --frame-log: each frame's interval (start to next start, what the player sees), its
/// work before the swap (input, logic, drawing, uploads) and the swap itself, with the view on screen.
/// The frame's cost is work plus swap: under a virtual X server the swap is where the GL drawing is done.
/// Kept in memory and written on exit, so the log itself costs the frames nothing.
/// </summary>
public sealed class FrameLog(string path)
{
    private readonly struct Row(long frame, double time, long start, long busy, long swap, string view, int rasters, double rasterMs, int uploads, double uploadMs, double waitMs, string? madeHere, long textureBytes)
    {
        public readonly double UploadMs = uploadMs, WaitMs = waitMs;
        public readonly double GcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
        public readonly long Allocated = GC.GetAllocatedBytesForCurrentThread();
        public readonly int Gcs = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
        public readonly string? MadeHere = madeHere;
        public double LogicMs { get; init; }
        public double ArtMs { get; init; }
        public double PlanMs { get; init; }
        public double PumpMs { get; init; }
        public int Unloads { get; init; }
        public double UnloadMs { get; init; }
        public int Stripes { get; init; }
        public int Reused { get; init; }
        public long ResidentKb { get; init; }
        public long ReadyBytes { get; init; }
        public readonly long Frame = frame;
        public readonly double Time = time;
        public readonly long Start = start, Busy = busy, Swap = swap;
        public readonly string View = view;
        public readonly int Rasters = rasters, Uploads = uploads;
        public readonly double RasterMs = rasterMs;
        public readonly long TextureBytes = textureBytes;
    }

    private readonly List<Row> _rows = new(1 << 16);
    private long _start, _swapStart;
    private readonly long[] _marks = new long[4];

    /// <summary>Marks the end of a stage of the frame: 0 logic, 1 art for this frame, 2 planning ahead, 3 uploads.</summary>
    public void Mark(int stage) => _marks[stage] = Stopwatch.GetTimestamp();

    public void BeginFrame() => _start = Stopwatch.GetTimestamp();

    /// <summary>Called just before the swap: the frame's work is done.</summary>
    public void BeforeSwap() => _swapStart = Stopwatch.GetTimestamp();

    /// <summary>Called after the swap, before waiting for the next frame.</summary>
    public void EndFrame(long frame, double time, string view, TextureCache textures)
    {
        long now = Stopwatch.GetTimestamp();
        var made = textures.MadeHere.Count > 0 ? string.Join(' ', textures.MadeHere) : null;
        var row = new Row(frame, time, _start, _swapStart - _start, now - _swapStart, view, textures.Rasters, textures.RasterMs,
            textures.Uploads, textures.UploadMs, textures.WaitMs, made, textures.Bytes)
        {
            LogicMs = Ms(_marks[0] - _start),
            ArtMs = Ms(_marks[1] - _marks[0]),
            PlanMs = Ms(_marks[2] - _marks[1]),
            PumpMs = Ms(_marks[3] - _marks[2]),
            Unloads = textures.Unloads,
            UnloadMs = textures.UnloadMs,
            Stripes = textures.Stripes,
            Reused = textures.Reused,
            ResidentKb = ResidentKb(),
            ReadyBytes = textures.ReadyBytes,
        };
        _rows.Add(row);
        Array.Clear(_marks);
    }

    /// <summary>Waits out the rest of a 60 fps frame (the log paces frames itself, so the swap can be timed apart from the wait).</summary>
    public void WaitForNextFrame()
    {
        long due = _start + Stopwatch.Frequency / 60;
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = Ms(left);
            if (ms > 2) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(64);
        }
    }

    // Resident memory as the kernel counts it, read each frame: where in the replay the peak falls.
    private static long ResidentKb()
    {
        try
        {
            var statm = File.ReadAllText("/proc/self/statm");
            int a = statm.IndexOf(' ') + 1, b = statm.IndexOf(' ', a);
            return long.Parse(statm.AsSpan(a, b - a), CultureInfo.InvariantCulture) * Environment.SystemPageSize / 1024;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Writes the log (tab-separated) and prints a summary: the longest frames on first visits of a view and after them.</summary>
    public void Write(long peakTextureBytes, long budgetBytes)
    {
        var inv = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        w.WriteLine("frame\ttime\tinterval_ms\tcost_ms\twork_ms\tswap_ms\tview\tfirst_visit\trasters\traster_ms\tuploads\tupload_ms\twait_ms\ttexture_mb\tgc_pause_ms\tgcs\tlogic_ms\tart_ms\tplan_ms\tpump_ms\talloc_kb\tmade_here\tunloads\tunload_ms\tstripes\treused\trss_mb\tready_mb");
        // A view's first visit is its first half second on screen: art that comes with it (a lock opening,
        // an item lying there) may appear a few frames after the view itself.
        const double FirstVisit = 0.5;
        var firstSeen = new Dictionary<string, double>(StringComparer.Ordinal);
        double maxFirst = 0, maxAfter = 0;
        string maxFirstAt = "", maxAfterAt = "";
        int over = 0, overFirst = 0, counted = 0;
        for (int i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            // The last frame has no next start; its busy time stands in.
            double interval = i + 1 < _rows.Count ? Ms(_rows[i + 1].Start - r.Start) : Ms(r.Busy);
            if (!firstSeen.TryGetValue(r.View, out double since)) firstSeen[r.View] = since = r.Time;
            bool first = r.Time - since < FirstVisit;
            w.WriteLine(string.Create(inv, $"{r.Frame}\t{r.Time:0.000}\t{interval:0.00}\t{Ms(r.Busy + r.Swap):0.00}\t{Ms(r.Busy):0.00}\t{Ms(r.Swap):0.00}\t{r.View}\t{(first ? 1 : 0)}\t{r.Rasters}\t{r.RasterMs:0.00}\t{r.Uploads}\t{r.UploadMs:0.00}\t{r.WaitMs:0.00}\t{r.TextureBytes / 1048576.0:0.0}\t{(i > 0 ? r.GcPauseMs - _rows[i - 1].GcPauseMs : 0):0.00}\t{r.Gcs}\t{r.LogicMs:0.00}\t{Math.Max(0, r.ArtMs):0.00}\t{Math.Max(0, r.PlanMs):0.00}\t{Math.Max(0, r.PumpMs):0.00}\t{(i > 0 ? (r.Allocated - _rows[i - 1].Allocated) / 1024.0 : 0):0.0}\t{r.MadeHere}\t{r.Unloads}\t{r.UnloadMs:0.00}\t{r.Stripes}\t{r.Reused}\t{r.ResidentKb / 1024.0:0.0}\t{r.ReadyBytes / 1048576.0:0.0}"));
            // The first frame is start-up, measured on its own.
            if (i == 0) continue;
            counted++;
            double busy = Ms(r.Busy + r.Swap);
            if (first) { if (busy > maxFirst) { maxFirst = busy; maxFirstAt = $"{r.View} at {r.Time:0.00} s"; } }
            else if (busy > maxAfter) { maxAfter = busy; maxAfterAt = $"{r.View} at {r.Time:0.00} s"; }
            if (busy > 1000.0 / 60) { over++; if (first) overFirst++; }
        }
        Console.WriteLine(string.Create(inv,
            $"frame log: {counted} frames after the first; cost over 16.7 ms: {over} ({overFirst} on a first visit); " +
            $"longest on a first visit {maxFirst:0.0} ms ({maxFirstAt}), longest after {maxAfter:0.0} ms ({maxAfterAt}); " +
            $"{firstSeen.Count} views; texture peak {peakTextureBytes / 1048576.0:0.0} MB of {budgetBytes / 1048576.0:0} MB; " +
            $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB committed), peak resident {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB; log in {path}"));
    }
}
