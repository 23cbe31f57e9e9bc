using System.Runtime.InteropServices;

namespace WellGarden.Desktop;

/// <summary>
/// Threads that make art ahead, made to yield to the frame. A thread's priority means nothing to Linux's
/// scheduler, so there the thread lowers its own nice value: otherwise a worker woken with a new plan takes the
/// main thread's processor in the middle of its frame, and the software renderer's threads compete with it at
/// the swap.
/// </summary>
public static partial class BackgroundThreads
{
    // Some three times less processor than a normal thread when both want it; idle processors are still used in full.
    private const int Nice = 5;

    /// <summary>Called by the thread itself, first thing.</summary>
    public static void YieldToFrames()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // On Linux a nice value is the calling thread's own (PRIO_PROCESS, who 0); raising it needs no privilege.
            _ = SetPriority(0, 0, Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);
}
