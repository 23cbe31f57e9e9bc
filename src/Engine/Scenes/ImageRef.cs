namespace WellGarden.Engine.Scenes;

/// <summary>
/// One image of the scene data. Compared by reference: two entries that name the same art file
/// are still different images unless the data makes them the same entry.
/// </summary>
public sealed class ImageRef(string artPath, string label)
{
    /// <summary>Path of the art file under content/art.</summary>
    public string ArtPath { get; } = artPath;

    /// <summary>Where the image comes from, for messages ("Change1_Sp[3]").</summary>
    public string Label { get; } = label;

    public override string ToString() => Label;
}
