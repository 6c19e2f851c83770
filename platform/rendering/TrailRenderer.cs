using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>One recorded point of a trail, in world space, with the game time it was laid down.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// A ribbon behind a moving object (a missile, a bullet, a dashing beast) that narrows and fades as it ages.
/// It records its object's position after every frame's movement, at most every <see cref="minVertexDistance"/>
/// metres, and forgets points older than <see cref="time"/> seconds of game time. The renderer only reads it.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxPoints = 128;

    private readonly TrailPoint[] _points = new TrailPoint[MaxPoints];
    private int _first;
    private int _count;
    private Vector3 _lastLaid;
    private bool _hasLaid;

    /// <summary>Seconds a point lives.</summary>
    public float time = 0.4f;

    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>A new point is laid down once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>While false no new points are laid down; the old ones still fade.</summary>
    public bool emitting = true;

    public EffectBlend blend = EffectBlend.Additive;

    /// <summary>How many points are recorded (the object's own position is drawn as one more, the head).</summary>
    public int PointCount => _count;

    /// <summary>The point at <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"trail of '{name}' has {_count} points");
        }
        return _points[(_first + index) % MaxPoints];
    }

    /// <summary>0 for a point laid down now, 1 for one about to be forgotten.</summary>
    public float AgeOf(TrailPoint point) => time > 0f ? Math.Clamp((float)((Time.time - point.Time) / time), 0f, 1f) : 1f;

    /// <summary>Forgets every point (a pooled missile fired again must not draw a line from where it was).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasLaid = false;
    }

    protected override void OnEnable() => Clear();

    protected override void LateUpdate()
    {
        double now = Time.time;
        while (_count > 0 && now - _points[_first].Time >= time)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        if (!emitting)
        {
            return;
        }
        var position = transform.Position;
        // Measured from the last point laid, even once it has faded, so an object at rest leaves no trail.
        if (_hasLaid && Vector3.DistanceSquared(_lastLaid, position) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        _lastLaid = position;
        _hasLaid = true;
        if (_count == MaxPoints)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }
        _points[(_first + _count) % MaxPoints] = new TrailPoint(position, now);
        _count++;
    }
}
