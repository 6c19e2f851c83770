namespace Ironshift.Platform.Storage;

/// <summary>
/// The persistent store of whole numbers by text key that keeps the player's progress between runs.
/// A key that was never written reads as the default (0 unless given). Game thread only.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it is durable when the call returns (when the store can write).</summary>
    void SetInt(string key, int value);

    /// <summary>Removes every key.</summary>
    void DeleteAll();
}

/// <summary>A store that can list what it holds (for the run report); not part of what the game itself uses.</summary>
public interface IStoreSnapshot
{
    /// <summary>Every stored key and value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
