using System.Runtime.InteropServices;

namespace WellGarden.Desktop;

/// <summary>
/// Tunes the C library's allocator on Linux, where the pictures' pixels and the software renderer's textures live.
/// By default glibc raises its threshold for giving large blocks their own mapping each time one is freed, so after
/// the first full-screen bitmap every later one (several MB each) is carved from the heaps instead, one heap per
/// thread that allocates; freed, they stay in those heaps as holes the system never gets back. At 1920x1080 that
/// was some 250 MB of the peak resident memory. A fixed threshold returns every large block when it is freed, and
/// two heaps are plenty for the few threads that allocate much. At 64 KB it also takes the small textures (a
/// button, a label: 50-200 KB each, made and given up by the hundred) out of the main heap, whose holes had
/// grown it by some 15 MB over a game.
/// </summary>
public static unsafe class NativeHeap
{
    private const int MallocTrimThreshold = -1, MallocMmapThreshold = -3, MallocArenaMax = -8;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        // Other C libraries (musl) lack the name or ignore it; either way nothing changes.
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return;
        var mallopt = (delegate* unmanaged<int, int, int>)export;
        mallopt(MallocMmapThreshold, 64 * 1024);
        mallopt(MallocTrimThreshold, 4 * 1024 * 1024);
        mallopt(MallocArenaMax, 2);
    }
}
