namespace WellGarden.Engine.Storage;

/// <summary>The persistent store of named 32-bit integers. A set is an in-memory update; keeping it on disk is the store's own business.</summary>
public interface ISaveStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    void DeleteAll();
}

/// <summary>A store that lives only in memory (tests, and the fallback when the disk cannot be used).</summary>
public class MemoryStore : ISaveStore
{
    protected readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);

    /// <summary>Counts changes so a writer knows when there is something to save.</summary>
    public long Version { get; private set; }

    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool existed);
        if (existed && slot == value) return;
        slot = value;
        Version++;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Version++;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public int Count => Values.Count;
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(Values, StringComparer.Ordinal);

    protected void Replace(IReadOnlyDictionary<string, int> values)
    {
        Values.Clear();
        foreach (var (k, v) in values) Values[k] = v;
    }
}
