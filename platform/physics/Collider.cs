using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>
/// The base of every collider. The physics world owns the shape behind it; enabling, disabling or
/// making it a trigger takes effect at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter and exit but never pushes anything.</summary>
    public virtual bool IsTrigger { get; set; }
}

/// <summary>What a contact event tells the receiver about the other side.</summary>
public sealed class Collision
{
    public Collision(GameObject gameObject, Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject = gameObject;
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The hit object: the object of the other body when the collider belongs to one, else the collider's own object.</summary>
    public GameObject GameObject { get; }

    /// <summary>The other collider that was touched.</summary>
    public Collider Collider { get; }

    public Transform Transform => GameObject.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
