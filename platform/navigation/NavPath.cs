using System.Numerics;

namespace Ironshift.Platform.Navigation;

/// <summary>How a path meets what was asked.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no grid, or the start is off it.</summary>
    Invalid,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is blocked or cut off; the path ends at the nearest point that can be reached.</summary>
    Partial,
}

/// <summary>
/// A path as straight legs between corners on the ground plane, the last corner being where it ends. The start point
/// is not a corner. Buffers are kept and reused, so refilling a path allocates nothing once it has held a path as long.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    // _tail[i]: length of the path from corner i to the end, so the distance left needs one subtraction per frame.
    private float[] _tail = new float[16];

    public int Count { get; private set; }

    public NavPathStatus Status { get; internal set; }

    /// <summary>Where the path was planned from.</summary>
    public Vector3 Start { get; internal set; }

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    public Vector3 this[int index] => (uint)index < (uint)Count
        ? _corners[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"the path has {Count} corners");

    /// <summary>The end of the path (the last corner); the start when there are none.</summary>
    public Vector3 End => Count > 0 ? _corners[Count - 1] : Start;

    /// <summary>Length from the start through every corner.</summary>
    public float Length => Count == 0 ? 0f : Vector3.Distance(Start, _corners[0]) + _tail[0];

    /// <summary>Length from corner <paramref name="index"/> to the end.</summary>
    internal float TailLength(int index) => _tail[index];

    public void Clear()
    {
        Count = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Begin(Vector3 start)
    {
        Count = 0;
        Start = start;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
            Array.Resize(ref _tail, Count * 2);
        }
        _corners[Count++] = corner;
    }

    /// <summary>Replaces the last corner (a destination that moved within sight).</summary>
    internal void SetEnd(Vector3 end) => _corners[Count - 1] = end;

    /// <summary>Drops corners from <paramref name="count"/> on.</summary>
    internal void Truncate(int count) => Count = Math.Min(count, Count);

    /// <summary>Works out the tail lengths once the corners are in place.</summary>
    internal void Finish(NavPathStatus status)
    {
        Status = status;
        float sum = 0f;
        for (int i = Count - 1; i >= 0; i--)
        {
            _tail[i] = sum;
            if (i > 0)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
        }
    }

    internal void CopyFrom(NavPath other)
    {
        Begin(other.Start);
        for (int i = 0; i < other.Count; i++)
        {
            Add(other._corners[i]);
        }
        Finish(other.Status);
    }
}
