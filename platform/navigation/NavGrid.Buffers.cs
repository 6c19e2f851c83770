using System.Numerics;

namespace Ironshift.Platform.Navigation;

public sealed partial class NavGrid
{
    private const int CacheSize = 32;

    private readonly CacheEntry[] _cache = CreateCache();
    private int _cacheNext;

    // ---- Reuse ---------------------------------------------------------------------------------

    // Agents often share a start and goal cell (copies spawned at one point heading for one patrol point): such a
    // request reuses the last straightened path when its first and last legs are still clear from the new ends.
    private bool TryCached(int start, int goal, Vector3 from, Vector3 end, NavPath path)
    {
        foreach (var e in _cache)
        {
            if (e.Start != start || e.Goal != goal || e.Path.Count == 0)
            {
                continue;
            }
            var corners = e.Path.Corners;
            if (corners.Length == 1)
            {
                // A straight run last time: still straight if the new ends see each other.
                if (!LineOfSight(from.X, from.Z, end.X, end.Z))
                {
                    return false;
                }
                path.Add(end);
                return true;
            }
            var first = corners[0];
            var beforeEnd = corners[^2];
            if (!LineOfSight(from.X, from.Z, first.X, first.Z) || !LineOfSight(beforeEnd.X, beforeEnd.Z, end.X, end.Z))
            {
                return false;
            }
            for (int i = 0; i < corners.Length - 1; i++)
            {
                path.Add(corners[i]);
            }
            path.Add(end);
            return true;
        }
        return false;
    }

    private void Remember(int start, int goal, NavPath path)
    {
        var e = _cache[_cacheNext];
        _cacheNext = (_cacheNext + 1) % CacheSize;
        e.Start = start;
        e.Goal = goal;
        e.Path.CopyFrom(path);
    }

    private static CacheEntry[] CreateCache()
    {
        var cache = new CacheEntry[CacheSize];
        for (int i = 0; i < cache.Length; i++)
        {
            cache[i] = new CacheEntry();
        }
        return cache;
    }

    private sealed class CacheEntry
    {
        public int Start = -1;
        public int Goal = -1;
        public readonly NavPath Path = new();
    }

    private sealed class SearchBuffers(int cells)
    {
        public readonly float[] G = new float[cells];
        public readonly int[] Parent = new int[cells];
        public readonly int[] Seen = new int[cells];
        public readonly int[] Closed = new int[cells];
        public readonly int[] CellPath = new int[cells];
        // Room for the open cells of a search across a whole city block and round it (the longest searches of a
        // level's patrols reached 2,048): the heap grew in the middle of a fight at each new longest search.
        private const int HeapRoom = 4096;
        private int[] _heapCell = new int[HeapRoom];
        private float[] _heapKey = new float[HeapRoom];
        private int _stamp;
        public int HeapCount;

        public int NextStamp()
        {
            if (_stamp == int.MaxValue)
            {
                Array.Clear(Seen);
                Array.Clear(Closed);
                _stamp = 0;
            }
            return ++_stamp;
        }

        public void Push(int cell, float key)
        {
            if (HeapCount == _heapCell.Length)
            {
                // Grows during the first long searches only; later searches reuse the larger heap.
                Array.Resize(ref _heapCell, HeapCount * 2);
                Array.Resize(ref _heapKey, HeapCount * 2);
            }
            int i = HeapCount++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_heapKey[parent] <= key)
                {
                    break;
                }
                _heapCell[i] = _heapCell[parent];
                _heapKey[i] = _heapKey[parent];
                i = parent;
            }
            _heapCell[i] = cell;
            _heapKey[i] = key;
        }

        public int Pop()
        {
            int top = _heapCell[0];
            int n = --HeapCount;
            if (n == 0)
            {
                return top;
            }
            int cell = _heapCell[n];
            float key = _heapKey[n];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= n)
                {
                    break;
                }
                if (child + 1 < n && _heapKey[child + 1] < _heapKey[child])
                {
                    child++;
                }
                if (_heapKey[child] >= key)
                {
                    break;
                }
                _heapCell[i] = _heapCell[child];
                _heapKey[i] = _heapKey[child];
                i = child;
            }
            _heapCell[i] = cell;
            _heapKey[i] = key;
            return top;
        }
    }
}
