/*
 * Checks the game's content without playing it and reports through the exit code, 0 for none and 1
 * for any problem. Settings and sounds load first because the scene loader needs them, and a
 * ContentException there ends the checks. After that, failures are caught one scene, drawing or
 * card at a time, so a single run lists as many as it can.
 */
using WellGarden.Art;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Game;

// validate [--lenient] [--art]: loads both scenes from content/ and lists every problem; --art also parses every SVG.
bool lenient = args.Contains("--lenient");
bool art = args.Contains("--art");
var content = GameSetup.FindContent();
int problems = 0;
try
{
    var settings = SettingsLoader.Load(content);
    var sounds = SoundBank.Load(content);
    var loader = GameSetup.Loader(content, settings, sounds, strict: !lenient);
    foreach (var scene in new[] { "TitleScene", "GameScene" })
    {
        try { loader.Build(scene); Console.WriteLine($"{scene}: loads"); }
        catch (ContentException e) { problems += e.Problems.Count; foreach (var p in e.Problems) Console.WriteLine(p); }
    }
    // Warnings are printed but not counted, so they leave the exit code alone.
    foreach (var w in loader.Warnings) Console.WriteLine("warning: " + w);
    if (art)
    {
        var raster = new SvgRasterizer(Path.Combine(content, "fonts"));
        foreach (var file in Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories).Order())
        {
            try { raster.Load(file).Dispose(); }
            catch (ArtException e) { problems++; Console.WriteLine(e.Message); }
        }
        // Hint cards are made by code, not read from art files, so the search above cannot reach
        // them.
        foreach (var step in WellGarden.Game.Hints.HintCatalogue.Shared?.Steps ?? [])
            for (int t = 1; t <= WellGarden.Game.Hints.HintCatalogue.TierCount; t++)
            {
                try { MadeArt.Find(step.Card(t))!(raster).Dispose(); }
                catch (ArtException e) { problems++; Console.WriteLine(e.Message); }
            }
    }
}
catch (ContentException e) { problems += e.Problems.Count; foreach (var p in e.Problems) Console.WriteLine(p); }
Console.WriteLine(problems == 0 ? "content: no problems" : $"content: {problems} problems");
return problems == 0 ? 0 : 1;
