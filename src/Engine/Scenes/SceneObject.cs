namespace WellGarden.Engine.Scenes;

/// <summary>One element of a scene: a node of the tree with position, size, visibility, image and colour.</summary>
public class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();

    public SceneObject(string name) => Name = name;

    public string Name { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Centre of the object in its parent's units.</summary>
    public Vec2 LocalPosition { get; set; }
    public Vec2 Size { get; set; }
    public float Scale { get; set; } = 1;

    /// <summary>Shown or hidden by itself; drawn and touchable only while the whole parent chain is shown.</summary>
    public bool ActiveSelf { get; private set; } = true;

    public ImageRef? Image { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A text drawn in the object's rectangle instead of an image, if any.</summary>
    public Text.SceneText? Text { get; set; }

    /// <summary>Draw a plain rectangle of <see cref="Color"/> (the black overlays) instead of an image.</summary>
    public bool Fill { get; set; }

    /// <summary>Clips children to this object's rectangle, for drawing and for touches.</summary>
    public bool Clip { get; set; }

    /// <summary>Name of the music loop this object plays while it is shown, if any.</summary>
    public string? Music { get; set; }

    /// <summary>Set by the scene; 0 for objects that survive loads.</summary>
    public int SceneId { get; internal set; }

    public void SetActive(bool value) => ActiveSelf = value;

    public void SetLocalPosition(float x, float y, float z = 0) => LocalPosition = new Vec2(x, y);

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.ActiveSelf) return false;
            return true;
        }
    }

    public void AddChild(SceneObject child)
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
    }

    public void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Owner = this;
        _components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public float WorldScale
    {
        get
        {
            float s = 1;
            for (var o = this; o != null; o = o.Parent) s *= o.Scale;
            return s;
        }
    }

    /// <summary>Centre in root (canvas) units.</summary>
    public Vec2 WorldPosition
    {
        get
        {
            if (Parent == null) return LocalPosition;
            return Parent.WorldPosition + LocalPosition * Parent.WorldScale;
        }
    }

    /// <summary>World rectangle as (left, bottom, right, top).</summary>
    public (float L, float B, float R, float T) WorldRect
    {
        get
        {
            var c = WorldPosition;
            var s = WorldScale;
            float hw = Size.X * s / 2, hh = Size.Y * s / 2;
            return (c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
        }
    }

    public bool ContainsWorldPoint(Vec2 p)
    {
        var r = WorldRect;
        return p.X >= r.L && p.X <= r.R && p.Y >= r.B && p.Y <= r.T;
    }

    /// <summary>True when no clipping ancestor cuts the point away.</summary>
    public bool InsideClips(Vec2 p)
    {
        for (var o = Parent; o != null; o = o.Parent)
            if (o.Clip && !o.ContainsWorldPoint(p)) return false;
        return true;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => Name;
}
