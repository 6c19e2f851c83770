using System.Numerics;

namespace Ironshift.Platform.Navigation;

public sealed partial class NavSystem
{
    // The hash wraps every HashDim cells, so a 5 x 5 block of cells never meets itself; far agents that share a
    // bucket are dropped by the distance test.
    private const float HashCellSize = 4f;
    private const int HashDim = 64;
    private const int MaxQueryCells = 5;

    /// <summary>Seconds ahead that an agent looks for a neighbour it would run into.</summary>
    private const float AvoidHorizon = 1.5f;

    /// <summary>Room kept between bodies beyond touching.</summary>
    private const float AvoidMargin = 0.3f;

    /// <summary>How hard a coming collision turns the heading, as a share of the agent's speed.</summary>
    private const float AvoidGain = 1.5f;

    /// <summary>Push speed per unit of overlap between two bodies.</summary>
    private const float SeparationGain = 4f;

    private readonly int[] _bucketHead = new int[HashDim * HashDim];
    private int[] _next = new int[64];
    private Vector2[] _hashPos = new Vector2[64];
    private Vector2[] _hashVel = new Vector2[64];
    private float[] _hashRadius = new float[64];
    private int _hashCount;
    private float _maxRadius;

    private void BuildHash(int count)
    {
        Array.Fill(_bucketHead, -1);
        if (_next.Length < count)
        {
            int n = Math.Max(count, _next.Length * 2);
            Array.Resize(ref _next, n);
            Array.Resize(ref _hashPos, n);
            Array.Resize(ref _hashVel, n);
            Array.Resize(ref _hashRadius, n);
        }
        _hashCount = 0;
        _maxRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.TakesPartInAvoidance)
            {
                a.HashIndex = -1;
                continue;
            }
            int k = _hashCount++;
            a.HashIndex = k;
            var p = a.PlanarPosition;
            _hashPos[k] = p;
            _hashVel[k] = a.PlanarVelocity;
            _hashRadius[k] = a.radius;
            _maxRadius = MathF.Max(_maxRadius, a.radius);
            int b = Bucket(Cell(p.X), Cell(p.Y));
            _next[k] = _bucketHead[b];
            _bucketHead[b] = k;
        }
    }

    /// <summary>
    /// Steering for agent <paramref name="self"/> (its hash index) wanting to move at <paramref name="desired"/>: a turn
    /// away from neighbours it would meet within <see cref="AvoidHorizon"/> (a head-on meeting passes on the right),
    /// and <paramref name="push"/>, a push out of any body it already overlaps.
    /// </summary>
    internal Vector2 Avoid(int self, float radius, Vector2 desired, out Vector2 push)
    {
        push = Vector2.Zero;
        var steer = Vector2.Zero;
        if (self < 0)
        {
            return steer;
        }
        var pos = _hashPos[self];
        float speed = desired.Length();
        float reach = MathF.Min(radius + _maxRadius + AvoidMargin + speed * AvoidHorizon, HashCellSize * (MaxQueryCells - 1) * 0.5f);
        float reach2 = reach * reach;
        int cx0 = Cell(pos.X - reach), cx1 = Cell(pos.X + reach);
        int cz0 = Cell(pos.Y - reach), cz1 = Cell(pos.Y + reach);
        var dir = speed > 1e-4f ? desired / speed : Vector2.Zero;
        for (int cz = cz0; cz <= cz1; cz++)
        {
            for (int cx = cx0; cx <= cx1; cx++)
            {
                for (int j = _bucketHead[Bucket(cx, cz)]; j >= 0; j = _next[j])
                {
                    if (j == self)
                    {
                        continue;
                    }
                    var rel = _hashPos[j] - pos;
                    float d2 = rel.LengthSquared();
                    if (d2 > reach2)
                    {
                        continue;
                    }
                    float rr = radius + _hashRadius[j];
                    float dist = MathF.Sqrt(d2);
                    if (dist < rr)
                    {
                        // Two bodies on one spot split along a fixed axis, each its own way.
                        var away = dist > 1e-4f ? -rel / dist : new Vector2(self < j ? 1f : -1f, 0f);
                        push += away * ((rr - dist) * SeparationGain);
                    }
                    if (speed <= 1e-4f)
                    {
                        continue;
                    }
                    var relVel = _hashVel[j] - desired;
                    float vv = relVel.LengthSquared();
                    if (vv < 1e-6f)
                    {
                        continue;
                    }
                    float t = -Vector2.Dot(rel, relVel) / vv;
                    if (!(t > 0f && t < AvoidHorizon))
                    {
                        continue;
                    }
                    var closest = rel + relVel * t;
                    float cd = closest.Length();
                    float room = rr + AvoidMargin;
                    if (cd >= room)
                    {
                        continue;
                    }
                    // Straight at each other: both turn to their own right (+X is right of +Z), so they pass.
                    var turn = cd > 1e-3f ? -closest / cd : new Vector2(dir.Y, -dir.X);
                    float urgency = (1f - t / AvoidHorizon) * (1f - 0.5f * cd / room);
                    steer += turn * (speed * urgency * AvoidGain);
                }
            }
        }
        return steer;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / HashCellSize);

    private static int Bucket(int cx, int cz) => (cx & (HashDim - 1)) | ((cz & (HashDim - 1)) * HashDim);
}
