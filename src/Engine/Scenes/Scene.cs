namespace WellGarden.Engine.Scenes;

/// <summary>A loaded screen: its object tree (roots in draw order) and its components.</summary>
public sealed class Scene
{
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new();

    public Scene(string name) => Name = name;

    public string Name { get; }
    public int Id { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    public void AddRoot(SceneObject root) => _roots.Add(root);

    /// <summary>Registers an object's name; names are unique within a scene.</summary>
    public void Register(SceneObject obj)
    {
        if (!_byName.TryAdd(obj.Name, obj))
            throw new InvalidOperationException($"two objects are named '{obj.Name}'");
    }

    public SceneObject? Find(string name) => _byName.TryGetValue(name, out var o) ? o : null;

    public IEnumerable<SceneObject> AllObjects() => _roots.SelectMany(r => r.SelfAndDescendants());

    public IEnumerable<Component> AllComponents() => AllObjects().SelectMany(o => o.Components);
}
