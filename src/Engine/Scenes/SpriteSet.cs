namespace WellGarden.Engine.Scenes;

/// <summary>An ordered list of images, indexed from 0.</summary>
public sealed class SpriteSet
{
    private readonly ImageRef?[] _entries;

    public SpriteSet(int length, string name = "")
    {
        _entries = new ImageRef?[length];
        Name = name;
    }

    public SpriteSet(string name, IReadOnlyList<ImageRef> entries)
    {
        Name = name;
        _entries = entries.ToArray();
    }

    public string Name { get; }
    public int Length => _entries.Length;

    /// <summary>Entry i, or null when the set has no image there (reading past the end gives null, never throws).</summary>
    public ImageRef? this[int i] => i >= 0 && i < _entries.Length ? _entries[i] : null;

    /// <summary>Index of the first entry among 0..count-1 that is this very image, or -1.</summary>
    public int IndexOf(ImageRef? image, int count)
    {
        if (image is null) return -1;
        int n = Math.Min(count, _entries.Length);
        for (int i = 0; i < n; i++)
            if (ReferenceEquals(_entries[i], image)) return i;
        return -1;
    }
}
