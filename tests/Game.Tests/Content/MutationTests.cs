/*
 * Damages a temporary copy of the real content, one file per round for forty rounds, and loads the
 * settings and both scenes from it. A round passes if loading succeeds or ends in a
 * ContentException or ArtException that says what is wrong; any other exception fails the test.
 * The constructor makes the copy, each round restores the file it damaged, and Dispose deletes the
 * folder.
 */
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Content;

/// <summary>The real content, corrupted at random one file at a time: loading must end in a clear content error or succeed, never crash.</summary>
public sealed class MutationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wg-mutate-").FullName;

    public MutationTests()
    {
        foreach (var file in Directory.GetFiles(RealGame.Content, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(RealGame.Content, file);
            var target = Path.Combine(_root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Random_corruptions_give_content_errors_never_crashes()
    {
        // A new seed each run tries other damage; it is part of the failure message so that the
        // draws can be repeated.
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        var jsons = Directory.GetFiles(_root, "*.json", SearchOption.AllDirectories);
        var svgs = Directory.GetFiles(_root, "*.svg", SearchOption.AllDirectories);
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        for (int round = 0; round < 40; round++)
        {
            // About one round in four damages a picture, the others a JSON file.
            bool art = rng.Next(4) == 0;
            var file = art ? svgs[rng.Next(svgs.Length)] : jsons[rng.Next(jsons.Length)];
            // Kept as bytes, so that the finally block restores the file exactly, even after
            // deletion or a failed assertion.
            var original = File.ReadAllBytes(file);
            var text = File.ReadAllText(file);
            string how;
            switch (rng.Next(5))
            {
                // The cut is always shorter than the text and can be 0, which leaves an empty
                // file.
                case 0: how = "truncated"; File.WriteAllText(file, text[..rng.Next(text.Length)]); break;
                case 1: how = "deleted"; File.Delete(file); break;
                // A file without this text stays as it was, which is one reason why a round may
                // simply succeed.
                case 2: how = "op renamed"; File.WriteAllText(file, text.Replace("Manager.A", "Manager.Zz")); break;
                // Only digits straight after a bracket are replaced: [12, 5] becomes ["x", 5],
                // while [1351.111, 760] becomes ["x".111, 760], which is not even valid JSON.
                case 3: how = "number made text"; File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(text, "\\[(\\d+)", "[\"x\"")); break;
                default: how = "bytes flipped"; var b = (byte[])original.Clone(); for (int i = 0; i < 8 && b.Length > 0; i++) b[rng.Next(b.Length)] ^= 0x5A; File.WriteAllBytes(file, b); break;
            }
            var where = $"seed {seed}, round {round}: {Path.GetRelativePath(_root, file)} {how}";
            try
            {
                var settings = SettingsLoader.Load(_root);
                var loader = GameSetup.Loader(_root, settings, RealGame.Sounds);
                loader.Build("TitleScene");
                loader.Build("GameScene");
                // A damaged picture is also parsed directly, unless the round deleted it.
                if (art && File.Exists(file)) raster.Load(file).Dispose();
            }
            catch (ContentException e) { Assert.NotEmpty(e.Problems); }
            catch (ArtException e) { Assert.Contains(Path.GetFileName(file), e.Message); }
            catch (Exception e) { Assert.Fail($"{where}: crashed with {e.GetType().Name}: {e.Message}"); }
            finally { File.WriteAllBytes(file, original); }
        }
    }
}
