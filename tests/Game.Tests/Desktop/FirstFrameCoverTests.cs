using WellGarden.Desktop;
using WellGarden.Engine.Scenes;
using WellGarden.Tests.Support;

namespace WellGarden.Tests.Desktop;

/// <summary>
/// What a frame may leave undrawn: the art under an opaque fill that covers every pixel of the window (the title's
/// fade-in wall at its start). The first frame skips drawing and uploading exactly that art, so anything that
/// could still show through (a wall not quite opaque, bars beside the canvas, a hidden wall) must skip nothing.
/// </summary>
public sealed class FirstFrameCoverTests : IDisposable
{
    private readonly TextureCache _textures = new(RealGame.Content);

    public void Dispose() => _textures.Dispose();

    // A title-like screen: a picture and a button under a black wall, a gear over it in a second root.
    private static List<SceneObject> Screen(Vec2 canvas, float wallAlpha, bool wallShown)
    {
        var root = new SceneObject("Root") { Size = canvas, Clip = true };
        root.AddChild(new SceneObject("Art") { Size = canvas, Image = new ImageRef("ui/TitleArt.svg", "art") });
        root.AddChild(new SceneObject("Button") { Size = new Vec2(280, 72), Image = new ImageRef("ui/ButtonNewGame.svg", "button") });
        var wall = new SceneObject("Wall") { Size = canvas, Fill = true, Color = new Rgba(0, 0, 0, wallAlpha) };
        wall.SetActive(wallShown);
        root.AddChild(wall);
        var gear = new SceneObject("Gear") { LocalPosition = new Vec2(150, -330), Size = new Vec2(48, 48), Image = new ImageRef("ui/ButtonGear.svg", "gear") };
        return [root, gear];
    }

    public static TheoryData<string, int, int, float, float, bool, int> Cases => new()
    {
        // window, canvas, wall: the art before the wall (2 wants) is covered, or nothing is.
        { "portrait window, opaque wall", 474, 901, 400, 1, true, 2 },
        { "fullscreen 1920x1080, the wide canvas a hair narrower than the window", 1920, 1080, 1351.111f, 1, true, 2 },
        { "the wall's first step of the fade", 1920, 1080, 1351.111f, 0.99f, true, 0 },
        { "bars beside the canvas", 800, 800, 400, 1, true, 0 },
        { "a hidden wall", 474, 901, 400, 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_art_an_opaque_fill_hides_from_the_whole_window_is_left_for_later(string what, int windowW, int windowH, float canvasW, float wallAlpha, bool wallShown, int covered)
    {
        var size = new Vec2(canvasW, 760);
        var roots = Screen(size, wallAlpha, wallShown);
        var renderer = new Renderer(_textures);
        var wants = new List<TextureCache.Want>();

        renderer.CollectFrame(roots, new Canvas(windowW, windowH, size), wants, null);

        Assert.True(covered == renderer.CoveredWants, $"{what}: {renderer.CoveredWants} wants covered, expected {covered}");
        // The gear over the wall is always wanted, and never among the covered.
        Assert.Equal("ui/ButtonGear.svg", wants[^1].Art);
        Assert.Equal(3, wants.Count);
    }
}
