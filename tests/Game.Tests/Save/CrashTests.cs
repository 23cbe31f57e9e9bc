using System.Diagnostics;
using WellGarden.Engine.Storage;

namespace WellGarden.Tests.Save;

public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string WriterDll()
    {
        // Same configuration as this test assembly: .../tests/Game.Tests/bin/<Config>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "tools", "StoreWriter", "bin", config, "net10.0", "StoreWriter.dll");
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_loadable_save_that_only_went_forward()
    {
        var seed = Environment.TickCount;
        var rng = new Random(seed);
        var path = Path.Combine(_dir, "save.txt");
        int lastSeen = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(WriterDll());
            psi.ArgumentList.Add(path);
            using var proc = Process.Start(psi)!;
            int confirmed = 0;
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = proc.StandardOutput.ReadLine()) != null) confirmed = int.Parse(line);
            });
            Thread.Sleep(rng.Next(150, 900));
            proc.Kill(entireProcessTree: true);
            proc.WaitForExit();
            reader.Wait(2000);

            var log = new List<string>();
            var loaded = new FileSaveStore(path, log.Add);
            Assert.True(log.Count == 0, $"seed {seed}, round {round}: {string.Join("; ", log)}");
            int progress = loaded.GetInt("KEY_PROGRESS", 0);
            // Only the step being written when the writer died may be missing, never one it had confirmed.
            Assert.True(progress >= confirmed, $"seed {seed}, round {round}: file holds step {progress}, writer had confirmed {confirmed}");
            Assert.True(progress >= lastSeen, $"seed {seed}, round {round}: progress went back from {lastSeen} to {progress}");
            Assert.All(loaded.Snapshot().Where(p => p.Key != "KEY_PROGRESS"), p => Assert.Equal(1, p.Value));
            lastSeen = progress;
        }
    }
}
