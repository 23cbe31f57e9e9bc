using System.Reflection;
using SkiaSharp;
using WellGarden.Art;
using WellGarden.Engine.Audio;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;
using WellGarden.Game;
using WellGarden.Game.Views;
using WellGarden.Tools;

// render [OUT_DIR] [--lenient]: every view (as the game shows it, with its objects, in a fresh game),
// the title screen, the game screen, the item bar with items, the sprite sets, the hint cards; and contact sheets of them.
// render OUT_DIR --step N|NAME [--save FILE]: every view as it stands after step N of the walkthrough
//   (0 = a new game); with --save, also the game's save of that moment, to continue from in the real window.
// render OUT_DIR --changes: a before-and-after sheet for each row of content/CHANGES.md.
var outDir = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--")) ?? "out/art");
bool lenient = args.Contains("--lenient");
var content = GameSetup.FindContent();
int stepAt = Array.IndexOf(args, "--step");
int saveAt = Array.IndexOf(args, "--save");
if (stepAt >= 0) return StateRender.Step(content, outDir, stepAt + 1 < args.Length ? args[stepAt + 1] : "0", saveAt >= 0 && saveAt + 1 < args.Length ? args[saveAt + 1] : null);
if (args.Contains("--changes")) return StateRender.Changes(content, outDir);
var settings = SettingsLoader.Load(content);
var sounds = SoundBank.Load(content);
var loader = GameSetup.Loader(content, settings, sounds, strict: !lenient);
var host = GameSetup.Host(loader, new MemoryStore(), new RecordingAudio(), new LocalAdService(), new RecordingUrlOpener(), settings);
using var renderer = new SceneRenderer(content);
Directory.CreateDirectory(Path.Combine(outDir, "views"));
Directory.CreateDirectory(Path.Combine(outDir, "sprites"));

host.Start("TitleScene");
host.Run(2.6, 1f / 30);
Save(renderer.Render(host.DrawRoots(), 0, 0, 400, 760, 2), "title.png");

host.LoadScene("GameScene");
host.Frame(1f / 60);
host.Frame(1f / 60);
Save(renderer.Render(host.DrawRoots(), 0, 0, 400, 760, 2), "game.png");

// The item bar with items: every first-tier item, then every later one (slot 3 selected).
var items = host.FindObject("ItemManager")!.GetComponent<WellGarden.Game.Inventory.ItemManager>()!;
foreach (var (name, from, to) in new[] { ("items-first.png", 1, 10), ("items-later.png", 11, 21) })
{
    for (int n = 1; n <= 30; n++) typeof(WellGarden.Game.Inventory.ItemManager).GetField($"haveItem{n}")!.SetValue(items, n >= from && n <= to ? 1 : 0);
    items.item_Flame_Set = 3;
    host.Frame(1f / 60);
    Save(renderer.Render(host.DrawRoots(), 0, -299, 400, 162, 2), name);
}
for (int n = 1; n <= 30; n++) typeof(WellGarden.Game.Inventory.ItemManager).GetField($"haveItem{n}")!.SetValue(items, 0);
items.item_Flame_Set = 0;
host.Frame(1f / 60);

var mm = host.FindObject("MoveManager")!.GetComponent<MoveManager>()!;
var wallNo = typeof(MoveManager).GetField("wallNo", BindingFlags.Instance | BindingFlags.NonPublic)!;
var display = typeof(MoveManager).GetMethod("Display", BindingFlags.Instance | BindingFlags.NonPublic)!;
var thumbs = new List<(string Label, SKBitmap Bmp)>();
foreach (var view in MoveManager.Views.OrderBy(v => v.Value.Row).ThenBy(v => v.Value.Col).Select(v => v.Key))
{
    wallNo.SetValue(mm, view);
    display.Invoke(mm, null);
    host.Frame(1f / 60);
    // The view window at full cell resolution.
    var bmp = renderer.Render(host.DrawRoots(), 0, 148.5714f, 400, 342.857f, 1.75f);
    Save(bmp, Path.Combine("views", view + ".png"), keep: true);
    thumbs.Add((view, bmp));
}
Sheet(thumbs, "views-sheet.png", 10, 280, 240);

var sets = new List<(string, SKBitmap)>();
var raster = new SvgRasterizer(Path.Combine(content, "fonts"));
foreach (var file in Directory.GetFiles(Path.Combine(content, "sprites"), "*.json").Order())
{
    var name = Path.GetFileNameWithoutExtension(file);
    using var doc = Json.Parse(File.ReadAllText(file));
    int i = 0;
    foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
    {
        var path = e.GetString()!;
        if (!path.EndsWith("unused.svg"))
        {
            try { sets.Add(($"{name}[{i}]", raster.Render(Path.Combine(content, "art", path), 120, 120))); }
            catch (ArtException ex) { Console.Error.WriteLine(ex.Message); }
        }
        i++;
    }
}
Sheet(sets, "sprites-sheet.png", 16, 120, 120);

// The hint cards as the game draws them from hints.json and the strings file: there are no card files to open.
var cards = new List<(string, SKBitmap)>();
Directory.CreateDirectory(Path.Combine(outDir, "hints"));
foreach (var step in WellGarden.Game.Hints.HintCatalogue.Shared?.Steps ?? [])
    for (int t = 1; t <= WellGarden.Game.Hints.HintCatalogue.TierCount; t++)
    {
        using var pic = MadeArt.Find(step.Card(t))!(raster);
        var card = SvgRasterizer.Render(pic, 720, 704);
        Save(card, Path.Combine("hints", $"{step.Id}_{t}.png"), keep: true);
        cards.Add(($"{step.Id} {t}", card));
    }
Sheet(cards, "hints-sheet.png", 9, 270, 264);
Console.WriteLine($"rendered into {outDir}");
return 0;

void Save(SKBitmap bmp, string rel, bool keep = false)
{
    SvgRasterizer.SavePng(bmp, Path.Combine(outDir, rel));
    if (!keep) bmp.Dispose();
}

// One contact sheet maker for the tool: each picture keeps its shape in its cell.
void Sheet(List<(string Label, SKBitmap Bmp)> items, string rel, int cols, int w, int h) =>
    StateRender.Sheet(content, items, Path.Combine(outDir, rel), cols, w, h);
