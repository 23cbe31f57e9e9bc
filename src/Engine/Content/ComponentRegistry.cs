using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Content;

/// <summary>The component types scene data may name, by their type name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);

    public ComponentRegistry Add<T>() where T : Component, new()
    {
        _factories[typeof(T).Name] = () => new T();
        return this;
    }

    public bool TryCreate(string typeName, out Component component)
    {
        if (_factories.TryGetValue(typeName, out var f)) { component = f(); return true; }
        component = null!;
        return false;
    }

    public IEnumerable<string> Names => _factories.Keys;
}
