using Xunit.Abstractions;
using WellGarden.Engine.Storage;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Save;

/// <summary>Every way a real save can be cut off or have one bit flipped: each is found out, none loads as a game.</summary>
public sealed class DamageTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-damage-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The save of a game played half way by the solver on the real content.</summary>
    private static byte[] MidGameSave()
    {
        var store = new MemoryStore();
        var solver = new Solver(new Player(store));
        Walkthrough.NewGame(solver.P);
        solver.Advance(Solver.Goals.Count / 2);
        solver.P.Wait(0.5);
        return SaveFile.Write(store.Snapshot());
    }

    [Fact]
    public void Every_truncation_and_every_single_bit_flip_of_a_mid_game_save_is_detected_and_the_store_goes_back_to_the_backup()
    {
        var save = MidGameSave();
        var state = SaveFile.Read(save);
        Assert.Equal(92, state.Count);
        Assert.InRange(state.Values.Count(v => v == 1), 15, 80);

        var damaged = new List<byte[]>();
        for (int n = 0; n < save.Length; n++) damaged.Add(save[..n]);
        for (int i = 0; i < save.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                var flipped = save.ToArray();
                flipped[i] ^= (byte)(1 << bit);
                damaged.Add(flipped);
            }
        var accepted = new List<string>();
        foreach (var bytes in damaged)
        {
            try { SaveFile.Read(bytes); accepted.Add($"{bytes.Length} bytes: loaded"); }
            catch (NewerSaveException) { accepted.Add($"{bytes.Length} bytes: taken for a newer game's"); }
            catch (SaveFileException) { }
        }
        Assert.Empty(accepted);
        output.WriteLine($"{save.Length} truncations and {save.Length * 8} bit flips of a {save.Length}-byte save with {state.Values.Count(v => v == 1)} flags set: all detected");

        // Through the real store, a sample of them: each time the backup's game, never the damaged one.
        var path = Path.Combine(_dir, "save.txt");
        var backup = new Dictionary<string, int>(state) { ["KEY_T1OPEN"] = 0 };
        for (int k = 0; k < damaged.Count; k += 97)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path + ".bak", SaveFile.Write(backup));
            File.WriteAllBytes(path, damaged[k]);
            using var s = new FileSaveStore(path, _ => { });
            Assert.Equal(SaveNotice.DamagedBackupUsed, Assert.Single(s.Notices).Key);
            Assert.Equal(backup, s.Snapshot());
        }
    }
}
