using System.Buffers;

namespace Ironshift.Platform.Core;

/// <summary>
/// A copy of a list taken before handlers run over it (they may add, remove or re-parent as they go), kept in a
/// pooled array so that taking it allocates nothing once the pool is warm. Dispose it to give the array back.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public Snapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++)
        {
            _items[i] = source[i];
        }
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        if (Count > 0)
        {
            // Cleared so the pooled array keeps no removed object alive.
            Array.Clear(_items, 0, Count);
            ArrayPool<T>.Shared.Return(_items);
        }
    }
}
