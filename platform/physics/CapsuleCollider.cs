using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Ironshift.Platform.Physics;

/// <summary>
/// A capsule of <see cref="radius"/> and total <see cref="height"/> (hemispheres included) along the local axis
/// <see cref="direction"/> (0 X, 1 Y, 2 Z), around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinRadius = 1e-3f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' capsule radius must be 0 or more, got {value}", nameof(value));
            }
            _radius = value;
            Refresh();
        }
    }

    /// <summary>End to end, hemispheres included; a height below twice the radius makes a sphere.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' capsule height must be 0 or more, got {value}", nameof(value));
            }
            _height = value;
            Refresh();
        }
    }

    /// <summary>The capsule's axis in local space: 0 X, 1 Y (upright, the default), 2 Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"'{name}' capsule direction must be 0, 1 or 2");
            }
            _direction = value;
            Refresh();
        }
    }

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' capsule center must be finite, got {value}", nameof(value));
            }
            _center = value;
            Refresh();
        }
    }

    internal override void GetLocalFrame(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = _center;
        turn = _direction switch
        {
            0 => MathUtil.FromEuler(0f, 0f, 90f),
            2 => MathUtil.FromEuler(90f, 0f, 0f),
            _ => Quaternion.Identity,
        };
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose)
    {
        // Jitter's capsule runs along Y; the other axes turn it, and the scale follows the axes it spans.
        float axisScale = _direction switch { 0 => pose.Scale.X, 2 => pose.Scale.Z, _ => pose.Scale.Y };
        float radialScale = _direction switch
        {
            0 => MathF.Max(pose.Scale.Y, pose.Scale.Z),
            2 => MathF.Max(pose.Scale.X, pose.Scale.Y),
            _ => MathF.Max(pose.Scale.X, pose.Scale.Z),
        };
        float r = MathF.Max(_radius * radialScale, MinRadius);
        float length = MathF.Max(_height * axisScale - 2f * r, 0f);
        GetLocalFrame(out _, out var turn);
        AddConvex(into, pose, pose.Place(_center), turn, new ColliderCapsuleShape(this, r, length), () => new CapsuleShape(r, length));
    }
}
