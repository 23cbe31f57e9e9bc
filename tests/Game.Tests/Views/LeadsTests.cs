using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;
using WellGarden.Tests.Playthrough;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Views;

/// <summary>
/// The views the game declares for each operation (what the desktop draws ahead) hold every view a tap
/// really brings up: the walkthrough and random play are watched, and each change of view must be one that
/// a recent tap's operations declare from the view it was pressed in.
/// </summary>
public class LeadsTests
{
    // Long enough for the slowest chain a tap sets going: the handles, then the fade's midpoint.
    private const double Reach = 1.5;

    private sealed class Watch
    {
        private readonly RealGame _game;
        private readonly List<(double Time, string From, string[] Ops)> _taps = new();
        private MoveManager? _move;
        private string _view = "";
        private double _lastSeen;
        public readonly List<string> Faults = new();
        public int Changes;

        public Watch(RealGame game)
        {
            _game = game;
            game.Host.Tapped += at =>
            {
                Check();
                if (HitTest.Topmost(game.Host.DrawRoots(), at) is { } b)
                    _taps.Add((game.Host.Time, _view, b.Operations.Select(o => o.Text).ToArray()));
            };
        }

        /// <summary>Compares the view now with the one seen at the last look.</summary>
        public void Check()
        {
            var move = _game.Host.FindObject(nameof(MoveManager))?.GetComponent<MoveManager>();
            var view = move?.CurrentView ?? "";
            if (!ReferenceEquals(move, _move)) { _move = move; _view = view; _taps.Clear(); return; }
            // The view changed somewhere between the last look and now: any tap since shortly before the last look may have done it.
            double since = _lastSeen - Reach;
            _lastSeen = _game.Host.Time;
            if (view == _view) return;
            Changes++;
            var recent = _taps.Where(t => t.Time >= since).ToList();
            var declared = new List<string>();
            foreach (var (_, from, ops) in recent)
                foreach (var op in ops) MoveManager.Leads(from, op, declared);
            if (!declared.Contains(view))
                Faults.Add($"{_view} -> {view} after {string.Join("; ", recent.Select(t => $"{t.From}: {string.Join(", ", t.Ops)}"))}");
            _view = view;
        }
    }

    [Fact]
    public void The_walkthrough_only_goes_where_its_taps_declare()
    {
        var p = new Player();
        var watch = new Watch(p.Game);
        Walkthrough.NewGame(p);
        foreach (var (_, run) in Walkthrough.Room.Concat(Walkthrough.Garden)) run(p);
        watch.Check();
        Assert.Empty(watch.Faults);
        Assert.True(watch.Changes > 150, $"only {watch.Changes} changes of view seen");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_taps_only_go_where_their_taps_declare(int seed)
    {
        var rng = new Random(seed);
        var game = new RealGame();
        var watch = new Watch(game);
        for (int tap = 0; tap < 3000; tap++)
        {
            var visible = new List<Button>();
            foreach (var r in game.Host.DrawRoots())
                foreach (var o in r.SelfAndDescendants())
                    if (o is Button b && b.ActiveInHierarchy && b.InsideClips(b.WorldPosition)
                        && b.Operations.All(op => op.Text is not ("TitleManager.AAPush_Puraibasi" or "MoveManager.AAPush_Review")))
                        visible.Add(b);
            if (visible.Count > 0) game.Host.Tap(visible[rng.Next(visible.Count)].WorldPosition);
            int frames = rng.Next(4) == 0 ? rng.Next(10, 90) : rng.Next(1, 6);
            for (int f = 0; f < frames; f++) { game.Host.Frame(1f / 60); watch.Check(); }
        }
        Assert.Empty(watch.Faults);
    }

    [Fact]
    public void Declared_views_are_real_views()
    {
        var into = new List<string>();
        foreach (var from in MoveManager.Views.Keys)
            foreach (var op in typeof(MoveManager).GetMethods().Where(m => m.GetParameters().Length == 0 && m.ReturnType == typeof(void)))
                MoveManager.Leads(from, "MoveManager." + op.Name, into);
        Assert.NotEmpty(into);
        Assert.All(into, v => Assert.True(MoveManager.Views.ContainsKey(v), v));
    }

    [Theory]
    // Deep in the study: each Back up to the wall, then the walls on either side, then the one opposite.
    [InlineData("XBOOKOPEN", "BOOK HONDANAPASSOPEN WALL_RIGHT WALL_BACK WALL_FRONT WALL_LEFT")]
    [InlineData("GIZAPASSOPEN", "TORANKU CLOSEOPEN WALL_LEFT WALL_FRONT WALL_BACK WALL_RIGHT")]
    // A wall: the other three, its neighbours first.
    [InlineData("WALL_FRONT", "WALL_RIGHT WALL_LEFT WALL_BACK")]
    // The garden has no walls: the way back ends at its first view.
    [InlineData("LAMPNEZI", "LAMP SOTODESK NIWA1 NIWAUP NIWA")]
    [InlineData("NIWA", "")]
    public void The_way_back_climbs_to_the_wall_and_takes_the_other_walls(string from, string expected)
    {
        var into = new List<string>();
        MoveManager.WayBack(from, into);
        Assert.Equal(expected, string.Join(' ', into));
    }
}
