namespace Ironshift.Platform.Storage;

/// <summary>A store that lives only as long as the process: for tests and for runs that must not touch the disk.</summary>
public sealed class MemoryStore : IKeyValueStore, IStoreSnapshot
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void DeleteAll() => _values.Clear();

    /// <summary>Every stored key and value, sorted by key (for reports).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => [.. _values.OrderBy(p => p.Key, StringComparer.Ordinal)];
}
