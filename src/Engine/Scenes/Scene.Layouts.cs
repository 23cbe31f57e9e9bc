namespace WellGarden.Engine.Scenes;

public sealed partial class Scene
{
    private readonly Dictionary<string, SceneLayout> _layouts = new(StringComparer.Ordinal);
    private readonly List<SceneLayout.Placement> _asBuilt = new();
    private SceneLayout? _layout;

    public IReadOnlyDictionary<string, SceneLayout> Layouts => _layouts;

    /// <summary>The arrangement in use; a scene without layouts has only its own, on its first root's canvas.</summary>
    public string LayoutName => _layout?.Name ?? SceneLayout.Portrait;

    public Vec2 CanvasSize => _layout?.Size ?? (_roots.Count > 0 && _roots[0].Size.X > 0 ? _roots[0].Size : new Vec2(400, 760));

    /// <summary>Adds a layout. The first one added is the scene as it was built, and is in use from the start.</summary>
    public void AddLayout(SceneLayout layout)
    {
        // The as-built values of just what this layout sets: the rest of an object stays the controllers'.
        foreach (var p in layout.Placements)
        {
            var o = p.Object;
            int i = _asBuilt.FindIndex(b => ReferenceEquals(b.Object, o));
            var b = i >= 0 ? _asBuilt[i] : new SceneLayout.Placement(o, null, null, null, null);
            b = new SceneLayout.Placement(o,
                b.Position ?? (p.Position != null ? o.LocalPosition : null),
                b.Scale ?? (p.Scale != null ? o.Scale : null),
                b.Size ?? (p.Size != null ? o.Size : null),
                b.Image ?? (p.Image != null ? o.Image : null));
            if (i >= 0) _asBuilt[i] = b; else _asBuilt.Add(b);
        }
        _layouts[layout.Name] = layout;
        _layout ??= layout;
    }

    /// <summary>
    /// The layout for a window of this shape: landscape when it is wider than tall and the scene has one,
    /// else portrait.
    /// </summary>
    public string LayoutFor(int width, int height) =>
        width > height && _layouts.ContainsKey(SceneLayout.Landscape) ? SceneLayout.Landscape : SceneLayout.Portrait;

    /// <summary>Switches to a layout by name: every object a layout touches first goes back to how it was built.</summary>
    public bool UseLayout(string name)
    {
        if (!_layouts.TryGetValue(name, out var layout)) return false;
        if (ReferenceEquals(layout, _layout)) return true;
        foreach (var b in _asBuilt) Apply(b);
        foreach (var p in layout.Placements) Apply(p);
        _layout = layout;
        return true;
    }

    private static void Apply(SceneLayout.Placement p)
    {
        var o = p.Object;
        if (p.Position is { } pos) o.LocalPosition = pos;
        if (p.Scale is { } s) o.Scale = s;
        if (p.Size is { } size) o.Size = size;
        if (p.Image != null) o.Image = p.Image;
    }
}
