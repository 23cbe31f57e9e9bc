using System.Diagnostics;
using System.Runtime.InteropServices;
using WellGarden.Engine.Storage;

namespace WellGarden.Tests.Save;

/// <summary>
/// Real writer processes (tools/StoreWriter) on the real file store, killed with SIGKILL at random
/// moments. WG_CRASH_KILLS sets how many kills (CI runs a thousand), spread over WG_CRASH_LANES
/// processes at once, each on its own save; WG_CRASH_SUMMARY names a file for the figures.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static string WriterDll()
    {
        // Same configuration as this test assembly: .../tests/Game.Tests/bin/<Config>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "tools", "StoreWriter", "bin", config, "net10.0", "StoreWriter.dll");
    }

    private static readonly bool SignalsReset = EnvResetsSignals();

    private static bool EnvResetsSignals()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP,INT,TERM", "true"]) { UseShellExecute = false })!;
            return probe.WaitForExit(5000) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A running writer; its confirmed steps are counted as it prints them.</summary>
    public sealed class Writer : IDisposable
    {
        public readonly Process Proc;
        private readonly Task _reader;
        public volatile int Confirmed;
        public readonly TaskCompletionSource<string> FirstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Writer(string save, string? name = null)
        {
            // A shell that starts us in the background (`&`, nohup) leaves SIGINT or SIGHUP ignored, and an
            // ignored signal stays ignored across exec: give the writer the default handling back.
            var psi = new ProcessStartInfo(SignalsReset ? "env" : "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            if (SignalsReset) { psi.ArgumentList.Add("--default-signal=HUP,INT,TERM"); psi.ArgumentList.Add("dotnet"); }
            psi.ArgumentList.Add(WriterDll());
            psi.ArgumentList.Add(save);
            if (name != null) psi.ArgumentList.Add(name);
            Proc = Process.Start(psi)!;
            _reader = Task.Run(() =>
            {
                string? line;
                while ((line = Proc.StandardOutput.ReadLine()) != null)
                {
                    FirstLine.TrySetResult(line);
                    if (int.TryParse(line, out int n)) Confirmed = n;
                }
                FirstLine.TrySetResult("");
            });
        }

        /// <summary>Waits for the writer to end by itself and for the last of what it printed.</summary>
        public int Finish()
        {
            Assert.True(Proc.WaitForExit(20000), "the writer did not end");
            _reader.Wait(5000);
            return Proc.ExitCode;
        }

        public void Kill()
        {
            Proc.Kill(entireProcessTree: true);
            Proc.WaitForExit();
            _reader.Wait(5000);
        }

        public void Dispose()
        {
            if (!Proc.HasExited) Kill();
            Proc.Dispose();
        }
    }

    /// <summary>The exact state the writer has after step n: KEY_PROGRESS = n and every step flag raised so far.</summary>
    public static void AssertWrittenState(IReadOnlyDictionary<string, int> state, int n, string where)
    {
        var expected = new Dictionary<string, int>();
        for (int i = 1; i <= Math.Min(n, 92); i++) expected[$"KEY_STEP{i % 92}"] = 1;
        if (n > 0) expected["KEY_PROGRESS"] = n;
        Assert.True(expected.Count == state.Count && expected.All(p => state.TryGetValue(p.Key, out var v) && v == p.Value),
            $"{where}: the save holds a state no write made: {string.Join(",", state.Select(p => $"{p.Key}={p.Value}"))}");
    }

    [Fact]
    public void Writers_killed_at_random_moments_leave_a_save_that_loads_a_written_state_never_older_than_the_last_confirmed()
    {
        int kills = int.Parse(Environment.GetEnvironmentVariable("WG_CRASH_KILLS") ?? "16");
        int lanes = Math.Min(kills, int.Parse(Environment.GetEnvironmentVariable("WG_CRASH_LANES") ?? "4"));
        var seed = Environment.TickCount;
        var clock = Stopwatch.StartNew();
        int inFlightUsed = 0, atStart = 0, ahead = 0, steps = 0;
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var rng = new Random(seed + lane);
            var path = Path.Combine(_dir, $"lane{lane}", "save.txt");
            int lastSeen = 0;
            for (int round = lane; round < kills; round += lanes)
            {
                var where = $"seed {seed}, lane {lane}, kill {round}";
                using (var w = new Writer(path))
                {
                    // Now and then during start-up, which may be finishing the write the last kill interrupted.
                    if (rng.Next(8) == 0) { Thread.Sleep(rng.Next(0, 120)); Interlocked.Increment(ref atStart); }
                    else
                    {
                        Assert.True(w.FirstLine.Task.Wait(20000), $"{where}: the writer did not start");
                        Assert.StartsWith("opened", w.FirstLine.Task.Result);
                        Thread.Sleep(rng.Next(0, 40));
                    }
                    w.Kill();
                    var log = new List<string>();
                    using var loaded = new FileSaveStore(path, log.Add);
                    Assert.True(loaded.Notices.Count == 0 && !loaded.ReadOnly, $"{where}: {string.Join("; ", log)}");
                    if (log.Any(l => l.Contains("in flight"))) Interlocked.Increment(ref inFlightUsed);
                    int progress = loaded.GetInt("KEY_PROGRESS", 0);
                    AssertWrittenState(loaded.Snapshot(), progress, where);
                    // Only the write in flight may be missing, never one the writer had confirmed.
                    Assert.True(progress >= w.Confirmed, $"{where}: the save holds step {progress}, the writer had confirmed {w.Confirmed}");
                    Assert.True(progress >= lastSeen, $"{where}: progress went back from {lastSeen} to {progress}");
                    if (progress > w.Confirmed) Interlocked.Increment(ref ahead);
                    // The backup is whole too: one of the writes before.
                    if (File.Exists(loaded.BackupPath))
                    {
                        var backup = SaveFile.Read(File.ReadAllBytes(loaded.BackupPath));
                        int was = backup.GetValueOrDefault("KEY_PROGRESS");
                        Assert.True(was <= progress, $"{where}: the backup holds step {was}, ahead of the save's {progress}");
                        AssertWrittenState(backup, was, where + " (backup)");
                    }
                    lastSeen = progress;
                }
            }
            Interlocked.Add(ref steps, lastSeen);
        });
        // The kills landed among writes, not before any: the writers got well on between them.
        Assert.True(steps >= kills, $"seed {seed}: only {steps} steps written in {kills} kills");
        var summary = Environment.GetEnvironmentVariable("WG_CRASH_SUMMARY");
        if (summary != null)
            File.WriteAllText(summary, $"{kills} kills in {lanes} lanes in {clock.Elapsed.TotalSeconds:0.0} s, {steps} steps written: every save loaded a written state, " +
                $"none older than the last confirmed write; {atStart} kills during start-up, {ahead} times the step in flight had reached the disk " +
                $"before its confirmation, {inFlightUsed} times a whole temporary file was finished at the next start\n");
    }

    private static void Until(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done()) { Assert.True(clock.Elapsed.TotalSeconds < 20, "the writer stopped writing"); Thread.Sleep(5); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    [InlineData(1)] // SIGHUP
    public void A_quit_signal_ends_a_writer_with_a_final_write_of_all_it_had_set(int signal)
    {
        var path = Path.Combine(_dir, "save.txt");
        using var w = new Writer(path, "--until-signal");
        // Far more steps than its once-a-second writes have put on the disk.
        Until(() => w.Confirmed >= 300);
        Assert.Equal(0, kill(w.Proc.Id, signal));
        Assert.Equal(0, w.Finish());
        using var loaded = new FileSaveStore(path, _ => { });
        int progress = loaded.GetInt("KEY_PROGRESS", 0);
        // The signal may come between setting a step and printing it.
        Assert.InRange(progress, w.Confirmed, w.Confirmed + 1);
        AssertWrittenState(loaded.Snapshot(), progress, $"signal {signal}");
    }

    [Fact]
    public void A_second_process_on_the_same_save_never_writes_it()
    {
        var path = Path.Combine(_dir, "save.txt");
        using var first = new Writer(path, "FIRST");
        Assert.True(first.FirstLine.Task.Wait(20000));
        Until(() => first.Confirmed >= 50);
        for (int i = 0; i < 3; i++)
        {
            using var second = new Writer(path, "SECOND");
            Assert.True(second.Proc.WaitForExit(20000));
            Assert.Equal(3, second.Proc.ExitCode);
            Assert.Equal("another copy", second.FirstLine.Task.Result);
        }
        int before = first.Confirmed;
        Until(() => first.Confirmed >= before + 20);
        Assert.False(first.Proc.HasExited);
        first.Kill();
        using var loaded = new FileSaveStore(path, _ => { });
        Assert.Empty(loaded.Notices);
        Assert.Equal(1, loaded.GetInt("KEY_BY_FIRST", 0));
        Assert.False(loaded.HasKey("KEY_BY_SECOND"));
        Assert.True(loaded.GetInt("KEY_PROGRESS", 0) >= first.Confirmed);
    }
}
