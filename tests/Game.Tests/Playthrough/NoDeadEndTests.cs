using WellGarden.Engine.Scenes;
using WellGarden.Engine.Storage;
using WellGarden.Game.Inventory;
using WellGarden.Game.Save;
using WellGarden.Tests.Support;
using Xunit.Abstractions;

namespace WellGarden.Tests.Playthrough;

/// <summary>
/// No dead ends: a game played at random for a while (random taps and waits, progress now and
/// then, quitting and continuing on the same store) can always still be finished. The solver
/// takes over from whatever was left and must reach the end panel and the title screen.
/// WG_DEADEND_SEEDS sets how many seeds run.
/// </summary>
public class NoDeadEndTests(ITestOutputHelper output)
{
    public static TheoryData<int> Seeds()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("WG_DEADEND_SEEDS"), out var n) && n > 0 ? n : 16;
        var d = new TheoryData<int>();
        for (int i = 1; i <= count; i++) d.Add(i * 7907);
        return d;
    }

    // Buttons random play leaves alone: a new game wipes the save, the others only open addresses.
    private static readonly HashSet<string> Untouched = ["NewGameButton", "YesButton", "PrivacyButton", "ReviewButton"];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_game_can_be_finished_from_wherever_random_play_left_it(int seed)
    {
        var rng = new Random(seed);
        var store = new MemoryStore();
        var solver = new Solver(new Player(store));
        string phase = "new game";
        int restarts = 0;
        try
        {
            Walkthrough.NewGame(solver.P);
            // How far the progression gets before the solver has to finish it: anywhere up to the gate.
            int depth = rng.Next(Solver.Goals.Count);
            for (int round = 0; solver.FirstUnfinished() < depth; round++)
            {
                if (round == 200) throw new SolverStuck($"no way past goal {solver.FirstUnfinished()} in 200 rounds");
                int next = solver.FirstUnfinished();
                phase = $"random play before goal {next}";
                // Now and then the taps start where the next goal is, to leave codes, lamps, dials and orbs half done.
                if (rng.Next(2) == 0) solver.GoTo(Solver.Goals[next].Where);
                RandomPlay(rng, solver, rng.Next(5, 40));
                if (rng.Next(6) == 0)
                {
                    phase = "quit and continue";
                    Restart(solver, store);
                    restarts++;
                }
                phase = "progress";
                solver.Advance(rng.Next(1, 6), stopAt: depth);
            }
            phase = "random play at the end";
            if (rng.Next(2) == 0 && solver.FirstUnfinished() is var at && at < Solver.Goals.Count) solver.GoTo(Solver.Goals[at].Where);
            RandomPlay(rng, solver, rng.Next(20, 120));
            if (rng.Next(3) == 0)
            {
                phase = "quit and continue at the end";
                Restart(solver, store);
                restarts++;
            }
            int from = solver.FirstUnfinished();
            phase = $"finishing from goal {from}";
            output.WriteLine($"seed {seed}: the solver takes over before goal {from} ('{(from < Solver.Goals.Count ? Solver.Goals[from].Name : "done")}') in view {solver.P.View}, after {restarts} restarts");
            solver.Complete();
        }
        catch (Exception e)
        {
            Assert.Fail($"seed {seed}, {phase}, goal '{solver.Current}': {e.GetType().Name}: {e.Message}\nlast steps:\n  {string.Join("\n  ", solver.RecentLog)}");
        }
        Assert.True(solver.Finished, $"seed {seed}: the solver stopped without finishing");
        Assert.Equal("TitleScene", solver.P.Game.Host.Current!.Name);
        Assert.Equal(1, store.GetInt(SaveKeys.For(nameof(ItemManager.haveItem21)), 0));
    }

    /// <summary>Taps on whatever a player can reach, with waits from one frame to a few seconds.</summary>
    private static void RandomPlay(Random rng, Solver solver, int taps)
    {
        for (int t = 0; t < taps; t++)
        {
            var p = solver.P;
            if (p.Game.Host.Current!.Name == "TitleScene")
            {
                p.Wait(0.3);
                solver.Note("random: title, continue");
                p.TapObject("ContinueButton");
                p.Wait(5.3);
                continue;
            }
            var reachable = p.Reachable().Where(b => !Untouched.Contains(b.Name)).ToList();
            if (reachable.Count == 0) { p.Wait(0.1); continue; }
            Button b = reachable[rng.Next(reachable.Count)];
            solver.Note($"random: {p.View}: {b.Name}");
            p.Tap(b);
            int r = rng.Next(20);
            p.Wait(r < 13 ? rng.Next(1, 4) / 60.0 : r < 19 ? 0.1 + rng.NextDouble() * 0.6 : 1 + rng.NextDouble() * 2);
        }
    }

    /// <summary>Quits in the middle of whatever is going on and continues from the same store.</summary>
    private static void Restart(Solver solver, MemoryStore store)
    {
        solver.Note("quit; continue on the same store");
        solver.P = new Player(store);
        Walkthrough.Continue(solver.P);
    }
}
