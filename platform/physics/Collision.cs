using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>What a contact event tells the receiver about the other side.</summary>
/// <remarks>A value, so that contact events allocate nothing and a handler may keep it as it is.</remarks>
public readonly struct Collision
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

    /// <summary>Where the two first touched, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other side toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other side's velocity minus the receiver's, when they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
