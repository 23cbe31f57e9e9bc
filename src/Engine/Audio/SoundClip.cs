namespace WellGarden.Engine.Audio;

/// <summary>A sound of the scene data, by name; one clip per name, shared by every controller that names it.</summary>
public sealed class SoundClip(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}
