namespace WellGarden.Engine.Scenes;

/// <summary>
/// One arrangement of a screen for one window shape: the canvas it is drawn on, and where its containers
/// sit, how large they are drawn and which art they show. Only containers move: what the controllers place
/// inside them keeps the positions the controllers give it.
/// </summary>
public sealed class SceneLayout(string name, Vec2 size, IReadOnlyList<SceneLayout.Placement> placements)
{
    public const string Portrait = "portrait", Landscape = "landscape";

    /// <summary>What a layout sets on one object; null leaves the object's own value.</summary>
    public sealed record Placement(SceneObject Object, Vec2? Position, float? Scale, Vec2? Size, ImageRef? Image);

    public string Name { get; } = name;

    /// <summary>The canvas in screen units, origin at its centre.</summary>
    public Vec2 Size { get; } = size;

    public IReadOnlyList<Placement> Placements { get; } = placements;
}
