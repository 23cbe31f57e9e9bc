using WellGarden.Art;
using WellGarden.Engine.Audio.Synth;
using WellGarden.Engine.Content;
using WellGarden.Game;
using WellGarden.Game.Hints;

namespace WellGarden.Desktop;

/// <summary>
/// --check: everything the game reads, read and checked as the game does, without a window: the settings,
/// the sounds made, both scenes loaded strictly (every controller field and button operation bound by name)
/// and every art file drawn once. What a trimmed or natively compiled build could lose shows here.
/// </summary>
public static partial class ContentCheck
{
    public static int Run(string content)
    {
        var problems = new List<string>();
        int scenes = 0, art = 0;
        try
        {
            var settings = SettingsLoader.Load(content);
            var sounds = SoundBank.Load(content);
            var loader = GameSetup.Loader(content, settings, sounds, strict: true);
            foreach (var name in new[] { "TitleScene", "GameScene" }) { loader.Build(name); scenes++; }
        }
        catch (ContentException e) { problems.AddRange(e.Problems); }

        var raster = new SvgRasterizer(Path.Combine(content, "fonts"));
        foreach (var file in Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(content, file);
            try
            {
                using var bmp = raster.Render(file, 48, 48);
                bool drawn = false;
                for (int y = 0; y < bmp.Height && !drawn; y++)
                    for (int x = 0; x < bmp.Width && !drawn; x++) drawn = bmp.GetPixel(x, y).Alpha != 0;
                // An empty face is one see-through shape; anything more that draws nothing has lost its drawing.
                if (!drawn && Shapes().Count(File.ReadAllText(file)) > 1) problems.Add($"{rel}: draws nothing");
                art++;
            }
            catch (ArtException e) { problems.Add(e.Message); }
        }
        // The hint cards are drawn by the game, from the hints and the strings, rather than read from files.
        foreach (var step in HintCatalogue.Shared?.Steps ?? [])
            for (int t = 1; t <= HintCatalogue.TierCount; t++)
            {
                try
                {
                    using var pic = MadeArt.Find(step.Card(t))!(raster);
                    SvgRasterizer.Render(pic, 48, 47).Dispose();
                    art++;
                }
                catch (ArtException e) { problems.Add(e.Message); }
            }
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"check: {scenes} scenes bound, {art} art files drawn: sound"
            : $"check: {problems.Count} problems");
        return problems.Count == 0 ? 0 : 3;
    }

    [System.Text.RegularExpressions.GeneratedRegex("<(path|rect|circle|ellipse|polygon|polyline|line|text|use|image)\\b")]
    private static partial System.Text.RegularExpressions.Regex Shapes();
}
