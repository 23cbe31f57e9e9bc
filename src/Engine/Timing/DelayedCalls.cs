using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using WellGarden.Engine.Scenes;

namespace WellGarden.Engine.Timing;

/// <summary>
/// Pending calls of components' own operations by name. A call runs once, in the first frame at or
/// after its due time, in due order; none is ever cancelled; a scene's calls go with the scene.
/// </summary>
public sealed class DelayedCalls
{
    private readonly record struct Pending(double Due, long Seq, Component Target, string Name, Action Call, int SceneId);

    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private long _seq;

    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> Operations = new();

    public int Count => _pending.Count;

    /// <summary>Builds (once per type) the map of parameterless operations a delayed call may name.</summary>
    public static IReadOnlyDictionary<string, MethodInfo> OperationsOf([DynamicallyAccessedMembers(Component.Kept)] Type type)
    {
        lock (Operations)
        {
            if (Operations.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsSpecialName)
                        map.TryAdd(m.Name, m);
            Operations[type] = map;
            return map;
        }
    }

    public void Schedule(double now, Component target, string name, float delay)
    {
        var made = target.Operations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!made.TryGetValue(name, out var call))
        {
            if (!OperationsOf(target.GetType()).TryGetValue(name, out var method))
                throw new InvalidOperationException($"{target.GetType().Name} has no operation named '{name}' to call later");
            made[name] = call = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        }
        _pending.Add(new Pending(now + delay, _seq++, target, name, call, target.Owner?.SceneId ?? 0));
    }

    /// <summary>Runs every call due by <paramref name="now"/> that was pending when the frame began; calls asked for meanwhile wait for a later frame.</summary>
    public void RunDue(double now)
    {
        _due.Clear();
        foreach (var p in _pending)
            if (p.Due <= now) _due.Add(p);
        if (_due.Count == 0) return;
        _due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var p in _due) _pending.Remove(p);
        foreach (var p in _due) p.Call();
    }

    /// <summary>Drops the calls of a scene that has ended.</summary>
    public void DropScene(int sceneId) => _pending.RemoveAll(p => p.SceneId == sceneId);

    public IEnumerable<(string Name, double Due)> PendingCalls() => _pending.Select(p => (p.Name, p.Due));
}
