using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Game.Inventory;
using WellGarden.Game.Puzzles;
using WellGarden.Game.Save;
using WellGarden.Game.Views;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Reliability;

/// <summary>
/// Random taps on whatever a player can see, for a long time, checking after every tap that the
/// game is still sound: no exception, a real view, flags 0 or 1 that only rise, a known result
/// code, and a store that matches the controllers after each frame. Shards are seeded; the seed is
/// in the failure message. WG_RANDOM_TAPS, WG_RANDOM_SHARDS and WG_RANDOM_FIRST size the run (CI
/// runs a million taps in parallel processes).
/// </summary>
public class RandomPlayTests
{
    private static readonly int TapsPerShard =
        int.TryParse(Environment.GetEnvironmentVariable("WG_RANDOM_TAPS"), out var n) ? n : 4000;

    public static TheoryData<int> Shards()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("WG_RANDOM_SHARDS"), out var s) ? s : 8;
        int first = int.TryParse(Environment.GetEnvironmentVariable("WG_RANDOM_FIRST"), out var f) ? f : 1;
        var d = new TheoryData<int>();
        for (int i = first; i < first + count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shards))]
    public void Random_taps_keep_the_game_sound(int shard)
    {
        int seed = 7919 * shard;
        var rng = new Random(seed);
        var game = new RealGame();
        var buttons = new List<Button>();
        var floor = new Dictionary<string, int>(StringComparer.Ordinal);
        string? lastScene = null;
        for (int tap = 0; tap < TapsPerShard; tap++)
        {
            string step = "";
            try
            {
                var scene = game.Host.Current!;
                if (scene.Name != lastScene)
                {
                    lastScene = scene.Name;
                    buttons.Clear();
                    foreach (var r in game.Host.DrawRoots()) foreach (var o in r.SelfAndDescendants()) if (o is Button b) buttons.Add(b);
                }
                // A tap where some visible button lies: the hit test decides what it reaches.
                var visible = buttons.Where(b => b.ActiveInHierarchy && b.InsideClips(b.WorldPosition)).ToList();
                if (visible.Count == 0) { game.Host.Frame(0.1f); continue; }
                var target = visible[rng.Next(visible.Count)];
                var hit = HitTest.Topmost(game.Host.DrawRoots(), target.WorldPosition);
                step = hit?.Name ?? "(nothing)";
                if (scene.Name == "TitleScene" && hit?.Name == "NewGameButton") floor.Clear();
                if (scene.Name == "TitleScene" && hit?.Name == "YesButton") floor.Clear();
                if (hit?.Name is "PrivacyButton" or "ReviewButton") { game.Host.Frame(1f / 60); continue; }
                game.Host.Tap(target.WorldPosition);
                int frames = rng.Next(4) == 0 ? rng.Next(10, 60) : rng.Next(1, 4);
                for (int f = 0; f < frames; f++) game.Host.Frame(1f / 60);
                Check(game, floor);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, tap {tap} on '{step}' in view '{game.Host.FindObject("MoveManager")?.GetComponent<MoveManager>()?.CurrentView}': {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private static void Check(RealGame game, Dictionary<string, int> floor)
    {
        if (game.Host.Current!.Name != "GameScene") return;
        var mm = game.Controller<MoveManager>("MoveManager");
        var im = game.Controller<ItemManager>("ItemManager");
        var bpm = game.Controller<ButtonPassManager>("ButtonPassManager");
        if (!MoveManager.Views.ContainsKey(mm.CurrentView)) throw new Exception($"view '{mm.CurrentView}' is not one of the 99");
        if (bpm.buttonNo is < 0 or > 6) throw new Exception($"buttonNo is {bpm.buttonNo}");
        void Field(object owner, string field, string key)
        {
            int v = (int)owner.GetType().GetField(field)!.GetValue(owner)!;
            if (v is not (0 or 1)) throw new Exception($"{field} holds {v}");
            if (floor.TryGetValue(key, out var was) && v < was) throw new Exception($"{field} fell from {was} to {v}");
            floor[key] = v;
            if (game.Store.GetInt(key, -1) != v) throw new Exception($"the store holds {game.Store.GetInt(key, -1)} for {key}, the field {v}");
        }
        for (int i = 0; i < SaveKeys.MoveFields.Length; i++) Field(mm, SaveKeys.MoveFields[i], SaveKeys.Move[i]);
        for (int i = 0; i < SaveKeys.ItemFields.Length; i++) Field(im, SaveKeys.ItemFields[i], SaveKeys.Item[i]);
    }
}
