/*
 * Holds a sphere's radius and centre and turns them into a simulation shape in BuildShapes, using
 * the pose it is handed. Both setters validate first, then store, then call Refresh, so a rejected
 * value leaves the collider unchanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironshift.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinRadius = 1e-3f;

    private float _radius = 0.5f;
    private Vector3 _center;

    /// <summary>Radius in local units; scaled by the largest axis of the object's scale.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too; zero passes.
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' sphere radius must be 0 or more, got {value}", nameof(value));
            }
            _radius = value;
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
                throw new ArgumentException($"'{name}' sphere center must be finite, got {value}", nameof(value));
            }
            _center = value;
            Refresh();
        }
    }

    internal override void GetLocalFrame(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = _center;
        turn = Quaternion.Identity;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose)
    {
        float scale = MathF.Max(pose.Scale.X, MathF.Max(pose.Scale.Y, pose.Scale.Z));
        // The floor applies after scaling: radius 0.5 at scale (1, 3, 2) gives 1.5, while radius 0
        // gives 0.001, so the shape never has zero size.
        float r = MathF.Max(_radius * scale, MinRadius);
        AddConvex(into, pose, pose.Place(_center), Quaternion.Identity, new ColliderSphereShape(this, r), () => new SphereShape(r));
    }
}
