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

    /// <summary>
    /// Groups the writes of one game step (a power with its count and its notice, a win's points with its unlock):
    /// they reach the disk together when the returned scope is disposed, so a crash or a kill leaves all of them or
    /// none. Scopes nest; the outermost commits. Reads inside see the group's own writes.
    /// </summary>
    IDisposable BeginTransaction() => NoTransaction.Instance;

    /// <summary>A sentence to show the player while their progress is not being saved (another copy of the game
    /// holds it); null while all is well.</summary>
    string? Notice => null;
}

/// <summary>The scope of a store that keeps nothing on disk, where every group is all or none by nature.</summary>
internal sealed class NoTransaction : IDisposable
{
    public static readonly NoTransaction Instance = new();

    public void Dispose()
    {
    }
}

/// <summary>A store that can list what it holds (for the run report); not part of what the game itself uses.</summary>
public interface IStoreSnapshot
{
    /// <summary>Every stored key and value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
