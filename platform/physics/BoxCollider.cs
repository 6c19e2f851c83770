using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironshift.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="center"/>, both in the object's local space.</summary>
/// <remarks>A box added without a size to an object that draws meshes (itself or its children) takes their bounds when it wakes.</remarks>
public sealed class BoxCollider : Collider
{
    private const float MinSize = 1e-3f;

    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private bool _sizeSet;

    /// <summary>Full edge lengths in local units; scaled by the object's scale.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' box size must be finite, got {value}", nameof(value));
            }
            _size = value;
            _sizeSet = true;
            Refresh();
        }
    }

    /// <summary>The box's center in local units.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{name}' box center must be finite, got {value}", nameof(value));
            }
            _center = value;
            Refresh();
        }
    }

    protected override void Awake()
    {
        // A box put on a visible object without a size fits what is drawn (the object's mesh and its children's),
        // as the car receivers expect.
        if (!_sizeSet && DrawnBounds(out var min, out var max))
        {
            _size = max - min;
            _center = (max + min) * 0.5f;
        }
    }

    /// <summary>The bounds of the meshes drawn by the object and its children, in the object's local space.</summary>
    private bool DrawnBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        var root = transform;
        foreach (var renderer in gameObject.GetComponentsInChildren<Rendering.MeshRenderer>())
        {
            if (renderer.mesh is not { } mesh)
            {
                continue;
            }
            var t = renderer.transform;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var local = t == root ? corner : root.InverseTransformPoint(t.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                any = true;
            }
        }
        return any;
    }

    internal override void GetLocalFrame(out Vector3 localCenter, out Quaternion turn)
    {
        localCenter = _center;
        turn = Quaternion.Identity;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose)
    {
        var s = Vector3.Max(JitterMath.Abs(_size * pose.Scale), new Vector3(MinSize));
        var js = s.ToJ();
        AddConvex(into, pose, pose.Place(_center), Quaternion.Identity, new ColliderBoxShape(this, js), () => new BoxShape(js));
    }
}
