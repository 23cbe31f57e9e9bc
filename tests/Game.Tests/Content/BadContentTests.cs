/*
 * Feeds broken scenes, art and settings to the loaders and checks that each fails with its own
 * exception type and a message that points to the fault. Write puts a file into a temporary
 * content folder, and Problems builds scene S from that folder and returns what the loader
 * complained of. xUnit creates a new instance of the class for each test case, so a case starts
 * with an empty folder and Dispose removes it afterwards. The last test looks at web addresses and
 * uses no files.
 */
using WellGarden.Art;
using WellGarden.Engine.Content;
using WellGarden.Engine.Services;
using WellGarden.Game;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Content;

/// <summary>Broken content never crashes the loader: it stops with messages naming the file, the element and the problem.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wg-content-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The folder starts out empty, so the parent directories of `rel` are created first;
    /// WriteAllText would fail without them.
    /// </summary>
    private void Write(string rel, string text)
    {
        var p = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\"><rect width=\"10\" height=\"10\" fill=\"#000\"/></svg>";

    private IReadOnlyList<string> Problems(string scene)
    {
        var loader = new SceneLoader(_root, GameSetup.Components(), null, new Settings(), new HashSet<string> { "GAME", "push2", "song1" });
        // Assert.Throws accepts this exact type only. A null reference or a bare parser exception
        // escaping from the loader therefore fails the test, as does a scene that builds.
        var e = Assert.Throws<ContentException>(() => loader.Build("S"));
        return e.Problems;
    }

    /// <summary>
    /// Each scene is paired with a fragment of the message it must cause. Several also contain a
    /// TitleManager object, because the lookup has to find that controller before it can complain
    /// of a missing operation or field; with 'Nobody' it stops at the controller. Such a scene can
    /// raise further problems, since a TitleManager without a Fadewall is itself a fault.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "objects": [ { "name": "a", "image": "ui/missing.svg" } ] }""", "S.json: a: art file 'ui/missing.svg' does not exist" },
        { """{ "objects": [ { "name": "b", "wiring": ["TitleManager.NoSuchOp"] }, { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "has no public operation 'NoSuchOp'" },
        { """{ "objects": [ { "name": "b", "wiring": ["Nobody.PushNewGame"] } ] }""", "no controller 'Nobody'" },
        { """{ "objects": [ { "name": "c", "components": [{ "type": "NotAController" }] } ] }""", "unknown component 'NotAController'" },
        { """{ "objects": [ { "name": "d", "pos": "left" } ] }""", "S.json: d: 'pos' must be 2 numbers" },
        { """{ "objects": [ { "name": "e" }, { "name": "e" } ] }""", "two objects are named 'e'" },
        { """{ "objects": [ { "name": "f", "image": "@NoSet:0" } ] }""", "sprites/NoSet.json: file does not exist" },
        { """{ "objects": [ { "name": "g", "image": "../../etc/passwd" } ] }""", "leaves the art folder" },
        { """{ "objects": [ { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "TitleManager.Fadewall: no object named 'Fadewall'" },
        { """{ "objects": [ { "name": "h" """, "S.json(1): malformed JSON" },
        { """{ "objects": 5 }""", "needs an \"objects\" list" },
        { """{ "objects": [ { "name": "s", "shownWhile": ["TitleManager.Date3 = 1"] }, { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "S.json: s: shownWhile 'TitleManager.Date3 = 1': TitleManager has no public int field 'Date3'" },
        { """{ "objects": [ { "name": "s", "shownWhile": ["TitleManager.Date2 is 1"] }, { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "S.json: s: shownWhile 'TitleManager.Date2 is 1' is not" },
        { """{ "objects": [ { "name": "s", "shownWhile": ["TitleManager.GAME"] }, { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "TitleManager has no public int field 'GAME'" },
        { """{ "objects": [ { "name": "s", "shownWhile": ["Nobody.x = 1"] } ] }""", "S.json: s: shownWhile 'Nobody.x = 1': no controller 'Nobody'" },
        { """{ "objects": [ { "name": "s", "shownWhile": [] } ] }""", "S.json: s: shownWhile must be a condition or a non-empty list" },
        { """{ "objects": [ { "name": "Fadewall", "shownWhile": "TitleManager.Date2" }, { "name": "TitleManager", "components": [{ "type": "TitleManager" }] } ] }""", "S.json: Fadewall: shownWhile: its controller shows and hides 'Fadewall' itself" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_fault_is_reported_with_its_place(string scene, string expected)
    {
        // Build("S") reads the scene from this path, so the name here and in Problems must agree.
        Write("scenes/S.json", scene);
        var problems = Problems("S");
        // One matching problem is enough, because the loader can report several for the same
        // scene.
        Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void A_malformed_svg_is_an_error_naming_the_file()
    {
        // The text breaks off inside a tag, so it is not well-formed XML.
        Write("art/ui/bad.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=");
        // The fonts come from the real content, as the temporary folder has none.
        var raster = new SvgRasterizer(Path.Combine(RealGame.Content, "fonts"));
        var e = Assert.Throws<ArtException>(() => raster.Load(Path.Combine(_root, "art/ui/bad.svg")));
        // Only the file name is checked, so the parser's own wording may change freely.
        Assert.Contains("bad.svg", e.Message);
    }

    /// <summary>
    /// Each row spoils one setting and keeps the others valid, so the expected fragment can only
    /// come from that setting. A fade time of exactly 0 is refused, being the edge of "greater than
    /// 0".
    /// </summary>
    [Theory]
    [InlineData("""{ "privacyPolicyAddress": "file:///etc/passwd", "storePageAddress": "https://example.org/", "adUnits": {}, "fadeTimes": {} }""", "privacyPolicyAddress")]
    [InlineData("""{ "privacyPolicyAddress": "https://example.org/", "storePageAddress": "javascript:alert(1)", "adUnits": {}, "fadeTimes": {} }""", "storePageAddress")]
    [InlineData("""{ "privacyPolicyAddress": "https://example.org/", "storePageAddress": "https://example.org/", "adUnits": {}, "fadeTimes": { "Fadewall": 0 } }""", "greater than 0")]
    public void Settings_refuse_unsafe_addresses_and_zero_fades(string json, string expected)
    {
        Write("settings.json", json);
        var e = Assert.Throws<ContentException>(() => SettingsLoader.Load(_root));
        Assert.Contains(e.Problems, p => p.Contains(expected));
    }

    [Theory]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("https://example.org/$(rm -rf ~)", false)]
    [InlineData("https://example.org/a;b|c`d`", true)]
    [InlineData("https://exa mple.org", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("", false)]
    public void Only_plain_web_addresses_are_opened(string address, bool opened)
    {
        var urls = new RecordingUrlOpener();
        urls.Open(address);
        // Open is called once, so a count of 1 means the address was accepted. A refused one must
        // be dropped quietly, since an exception would fail the test.
        Assert.Equal(opened, urls.Opened.Count == 1);
    }
}
