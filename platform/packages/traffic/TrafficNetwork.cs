using System.Numerics;

namespace Ironshift.Platform.Packages.Traffic;

/// <summary>
/// The roads traffic drives on: crossings (nodes) joined by two-way roads. Every road carries one lane each way,
/// kept to the right of its direction by <see cref="LaneOffset"/> and ending <see cref="CrossingHalfSize"/> short of
/// each crossing, where cars turn onto the next lane. Built once by the scene, before the spawner starts; the
/// spawner only reads it.
/// </summary>
public sealed class TrafficNetwork
{
    private readonly List<Vector3> _nodes = [];
    private readonly List<Lane> _lanes = [];
    private readonly List<List<int>> _outgoing = [];

    /// <param name="laneOffset">Distance of each lane's centre line to the right of its road's centre line.</param>
    /// <param name="crossingHalfSize">How far before a crossing's centre a lane ends.</param>
    public TrafficNetwork(float laneOffset, float crossingHalfSize)
    {
        if (!(laneOffset >= 0f) || !float.IsFinite(laneOffset))
        {
            throw new ArgumentException($"lane offset must be 0 or more, got {laneOffset}", nameof(laneOffset));
        }
        if (!(crossingHalfSize >= 0f) || !float.IsFinite(crossingHalfSize))
        {
            throw new ArgumentException($"crossing half size must be 0 or more, got {crossingHalfSize}", nameof(crossingHalfSize));
        }
        LaneOffset = laneOffset;
        CrossingHalfSize = crossingHalfSize;
    }

    public float LaneOffset { get; }
    public float CrossingHalfSize { get; }

    public int NodeCount => _nodes.Count;
    public int LaneCount => _lanes.Count;

    /// <summary>One direction of a road, from the end of one crossing to the start of the next.</summary>
    public readonly record struct Lane(int From, int To, Vector3 Start, Vector3 End, Vector3 Direction, float Length, int Reverse)
    {
        /// <summary>The point <paramref name="distance"/> along the lane from its start.</summary>
        public Vector3 At(float distance) => Start + Direction * distance;
    }

    /// <summary>Adds a crossing at <paramref name="position"/> and returns its index.</summary>
    public int AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"a crossing needs a finite position, got {position}", nameof(position));
        }
        _nodes.Add(position);
        _outgoing.Add([]);
        return _nodes.Count - 1;
    }

    /// <summary>Joins crossings <paramref name="a"/> and <paramref name="b"/> by a two-way road. The road must be longer
    /// than the two crossings it joins.</summary>
    public void AddRoad(int a, int b)
    {
        if ((uint)a >= (uint)_nodes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(a), a, $"the network has {_nodes.Count} crossings");
        }
        if ((uint)b >= (uint)_nodes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(b), b, $"the network has {_nodes.Count} crossings");
        }
        if (a == b)
        {
            throw new ArgumentException($"a road needs two different crossings, got {a} twice", nameof(b));
        }
        var flat = _nodes[b] - _nodes[a];
        flat.Y = 0f;
        float length = flat.Length() - 2f * CrossingHalfSize;
        if (!(length > 0f))
        {
            throw new ArgumentException($"the road from crossing {a} to {b} is no longer than its crossings", nameof(b));
        }
        int forward = _lanes.Count;
        _lanes.Add(MakeLane(a, b, length, forward + 1));
        _lanes.Add(MakeLane(b, a, length, forward));
        _outgoing[a].Add(forward);
        _outgoing[b].Add(forward + 1);
    }

    public Vector3 GetNode(int index) => _nodes[index];

    public Lane GetLane(int index) => _lanes[index];

    /// <summary>How many lanes leave crossing <paramref name="node"/>.</summary>
    public int OutgoingCount(int node) => _outgoing[node].Count;

    /// <summary>Lane number <paramref name="k"/> of those leaving crossing <paramref name="node"/>.</summary>
    public int Outgoing(int node, int k) => _outgoing[node][k];

    /// <summary>The lane whose centre line passes nearest to <paramref name="position"/>, with the distance along it;
    /// -1 in an empty network.</summary>
    public int NearestLane(Vector3 position, out float distance)
    {
        int best = -1;
        float bestSq = float.PositiveInfinity;
        distance = 0f;
        for (int i = 0; i < _lanes.Count; i++)
        {
            var lane = _lanes[i];
            var rel = position - lane.Start;
            float along = Math.Clamp(Vector3.Dot(rel, lane.Direction), 0f, lane.Length);
            var offset = rel - lane.Direction * along;
            offset.Y = 0f;
            float sq = offset.LengthSquared();
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
                distance = along;
            }
        }
        return best;
    }

    private Lane MakeLane(int from, int to, float length, int reverse)
    {
        var a = _nodes[from];
        var b = _nodes[to];
        var dir = b - a;
        dir.Y = 0f;
        dir = Vector3.Normalize(dir);
        // Right of the direction of travel (Y up): traffic keeps to the right.
        var right = Vector3.Cross(Vector3.UnitY, dir);
        var start = a + dir * CrossingHalfSize + right * LaneOffset;
        var end = b - dir * CrossingHalfSize + right * LaneOffset;
        // Traffic drives on the level: a lane keeps its start's height.
        end.Y = start.Y;
        return new Lane(from, to, start, end, dir, length, reverse);
    }
}
