using WellGarden.Engine.Scenes;

namespace WellGarden.Game.Title;

/// <summary>Takes its overlay from opaque to transparent over <see cref="fadetime"/> seconds, from when it is first shown; never clamps or stops.</summary>
public sealed class fadein : Component
{
    private SceneObject image = null!;
    private float time;
    public float fadetime = 1;

    public override void Start()
    {
        time = fadetime;
        image = Owner;
    }

    public override void Update(float dt)
    {
        time -= dt;
        var c = image.Color;
        image.Color = c with { A = time / fadetime };
    }
}
