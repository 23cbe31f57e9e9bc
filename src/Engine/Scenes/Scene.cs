namespace WellGarden.Engine.Scenes;

/// <summary>A loaded screen: its object tree (roots in draw order) and its components.</summary>
public sealed partial class Scene
{
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new();
    private readonly List<StateFollower> _followers = new();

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

    /// <summary>Objects that show or hide with the controllers' fields.</summary>
    public IReadOnlyList<StateFollower> Followers => _followers;

    public void AddFollower(StateFollower f) => _followers.Add(f);

    /// <summary>Shows each following object exactly while its conditions hold.</summary>
    public void ApplyFollowers()
    {
        for (int i = 0; i < _followers.Count; i++) _followers[i].Apply();
    }

    public IEnumerable<SceneObject> AllObjects() => _roots.SelectMany(r => r.SelfAndDescendants());

    public IEnumerable<Component> AllComponents() => AllObjects().SelectMany(o => o.Components);
}
