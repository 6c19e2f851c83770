using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ironshift.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full lengths) around <see cref="center"/>, both in the object's local space.</summary>
/// <remarks>A box added to an object with a mesh takes the mesh's bounds when it wakes, unless a size was set.</remarks>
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
        // A box put on a visible object fits what is drawn, as the car receivers expect.
        if (!_sizeSet && GetComponent<Rendering.MeshRenderer>()?.mesh is { } mesh)
        {
            _size = mesh.BoundsMax - mesh.BoundsMin;
            _center = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f;
        }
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
