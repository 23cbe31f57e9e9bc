using System.Reflection;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Puzzles;

/// <summary>
/// The four locks opened by an order of presses, played on the real game screen by tapping their keys:
/// each opens the moment the last presses are its answer, whatever was pressed before, and at no other
/// moment; quick presses all count, each with its look and its sound.
/// </summary>
public class SequenceLockTests
{
    public sealed record SequenceLock(string View, string[] Keys, int[] Answer, string Flag, string Opened, string Sound, string[] Looks);

    private static readonly SequenceLock[] Locks =
    [
        new("DENKIPASS", ["up switch", "down switch"], [1, 1, 2, 2, 1], "t6open", "DENKIPASSOPEN", "push1", ["Button1_Go"]),
        new("IROPASS", ["red (1)", "blue (2)", "yellow (3)", "green (4)"], [1, 2, 4, 3, 1], "t2open", "IROPASSOPEN", "push2",
            ["Tika1_Go[0]", "Tika1_Go[1]", "Tika1_Go[2]", "Tika1_Go[3]"]),
        new("YUNA1UP", ["fish key", "frog key", "bird key"], [1, 2, 3, 2, 3, 1], "t3open", "YUNA1UPOPEN", "push1", ["Button2_Go"]),
        new("YUNA2UP", ["left key", "right key"], [1, 2, 2, 1, 2], "t1open", "YUNA2UPOPEN", "push1", ["Button3_Go"]),
    ];

    public static TheoryData<int> LockIndexes => new(Enumerable.Range(0, Locks.Length));

    /// <summary>The real game screen standing in front of one lock, ready to be reset between tries.</summary>
    private sealed class Bench
    {
        private static readonly FieldInfo View = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
        private static readonly MethodInfo Display = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;
        public readonly RealGame Game = new(scene: "GameScene");
        public readonly SequenceLock Lock;
        public MoveManager Move => Game.Controller<MoveManager>("MoveManager");
        public ButtonPassManager Puzzles => Game.Controller<ButtonPassManager>("ButtonPassManager");

        public Bench(SequenceLock l)
        {
            Lock = l;
            // The fish fountain also wants the cake cut.
            Game.Controller<ItemManager>("ItemManager").cake_In = 1;
            Reset();
        }

        public bool Opened => (int)typeof(MoveManager).GetField(Lock.Flag)!.GetValue(Move)! == 1;

        public int Sounds => Game.Audio.Played.Count(p => p.Clip == Lock.Sound && p.Emitter == "ButtonPassManager");

        public void Reset()
        {
            Game.Run(0.5);
            typeof(MoveManager).GetField(Lock.Flag)!.SetValue(Move, 0);
            Puzzles.buttonNo = 0;
            View.SetValue(Move, Lock.View);
            Display.Invoke(Move, null);
            Game.Run(0.05);
        }

        public void Press(int key) => Game.Tap($"{Lock.View}/{Lock.Keys[key - 1]}");

        /// <summary>Presses the keys 0.25 s apart; returns after which press the lock opened (-1: it stayed shut).</summary>
        public int PressAll(IReadOnlyList<int> keys)
        {
            for (int i = 0; i < keys.Count; i++)
            {
                Press(keys[i]);
                if (Opened) return i;
                Game.Run(0.25);
            }
            return -1;
        }
    }

    /// <summary>The first press after which the presses so far end with the answer; -1 if none.</summary>
    private static int FirstAnswerEnd(IReadOnlyList<int> keys, int[] answer)
    {
        for (int i = answer.Length - 1; i < keys.Count; i++)
            if (keys.Skip(i + 1 - answer.Length).Take(answer.Length).SequenceEqual(answer)) return i;
        return -1;
    }

    /// <summary>Test presses a player makes before entering the answer.</summary>
    private static IEnumerable<int[]> JunkPrefixes(SequenceLock l, int seed)
    {
        int keys = l.Keys.Length;
        // One test press of each key, and two (left then right, red then blue, up then down).
        for (int k = 1; k <= keys; k++) yield return [k];
        for (int a = 1; a <= keys; a++)
            for (int b = 1; b <= keys; b++) yield return [a, b];
        // Every start of the answer broken off by a wrong key, and the whole answer pressed once more than needed.
        for (int n = 1; n < l.Answer.Length; n++)
            for (int k = 1; k <= keys; k++)
                if (k != l.Answer[n]) yield return [.. l.Answer.Take(n), k];
        var random = new Random(seed);
        for (int r = 0; r < 12; r++)
            yield return Enumerable.Range(0, random.Next(3, 10)).Select(_ => random.Next(1, keys + 1)).ToArray();
    }

    [Theory]
    [MemberData(nameof(LockIndexes))]
    public void Junk_before_the_answer_never_stops_it_opening(int index)
    {
        var bench = new Bench(Locks[index]);
        var answer = bench.Lock.Answer;
        foreach (var junk in JunkPrefixes(bench.Lock, 1300 + index))
        {
            int[] keys = [.. junk, .. answer];
            int opened = bench.PressAll(keys);
            Assert.True(opened == FirstAnswerEnd(keys, answer),
                $"{bench.Lock.View}: {string.Join(",", keys)} opened after press {opened + 1}, expected {FirstAnswerEnd(keys, answer) + 1}");
            bench.Game.Run(0.3);
            Assert.Equal(bench.Lock.Opened, bench.Move.CurrentView);
            bench.Reset();
        }
    }

    [Theory]
    [MemberData(nameof(LockIndexes))]
    public void A_wrong_press_inside_the_answer_keeps_the_lock_shut_unless_the_answer_follows_whole(int index)
    {
        var bench = new Bench(Locks[index]);
        var answer = bench.Lock.Answer;
        for (int at = 1; at < answer.Length; at++)
            for (int wrong = 1; wrong <= bench.Lock.Keys.Length; wrong++)
            {
                if (wrong == answer[at]) continue;
                int[] swapped = [.. answer.Take(at), wrong, .. answer.Skip(at + 1)];
                int[] inserted = [.. answer.Take(at), wrong, .. answer.Skip(at)];
                Assert.Equal(-1, bench.PressAll(swapped));
                bench.Reset();
                // A press slipped in can only open where what follows is the whole answer again.
                Assert.Equal(FirstAnswerEnd(inserted, answer), bench.PressAll(inserted));
                bench.Reset();
            }
    }

    [Theory]
    [MemberData(nameof(LockIndexes))]
    public void The_answer_pressed_ten_times_a_second_opens_with_a_look_and_a_sound_for_every_press(int index)
    {
        var bench = new Bench(Locks[index]);
        var answer = bench.Lock.Answer;
        var looks = bench.Lock.Looks.Select(bench.Game.Find).ToArray();
        var resting = looks.Select(o => o.Image).ToArray();
        bool[] wasUp = new bool[looks.Length];
        int looksShown = 0, sounds = bench.Sounds;

        void Frame()
        {
            bench.Game.Host.Frame(1f / 60);
            for (int i = 0; i < looks.Length; i++)
            {
                // A button-pass picture is up while it shows a key; a Tika look while it is shown.
                bool up = looks.Length == 1 ? !ReferenceEquals(looks[i].Image, resting[i]) : looks[i].ActiveSelf;
                if (up && !wasUp[i]) looksShown++;
                wasUp[i] = up;
            }
        }

        for (int i = 0; i < answer.Length; i++)
        {
            bench.Press(answer[i]);
            for (int f = 0; f < 5; f++) Frame();
        }
        for (int f = 0; f < 150; f++) Frame();

        Assert.True(bench.Opened, $"{bench.Lock.View}: quick presses did not open it");
        Assert.Equal(answer.Length, bench.Sounds - sounds);
        Assert.Equal(answer.Length, looksShown);
        Assert.Equal(bench.Lock.Opened, bench.Move.CurrentView);
    }

    [Fact]
    public void Presses_still_waiting_to_show_are_abandoned_by_going_back()
    {
        var bench = new Bench(Locks[0]);
        int sounds = bench.Sounds;
        bench.Press(1);
        bench.Press(1);
        bench.Press(2);
        bench.Game.Tap("BackButton");
        bench.Game.Run(1);

        Assert.Equal(1, bench.Sounds - sounds);
        Assert.Equal(0, bench.Puzzles.buttonNo);
        Assert.Equal("WALL_LEFT", bench.Move.CurrentView);
    }
}
