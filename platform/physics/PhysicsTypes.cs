using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum: velocity changes by the vector divided by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a dynamic body is kept from passing through thin things.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Continuous detection switches itself on in a step where the body would move more than half its
    /// own smallest size (a bullet), and off again when it slows down.</summary>
    Automatic,

    /// <summary>Only the positions at the end of each step are tested: cheapest, fast bodies can pass through walls.</summary>
    Discrete,

    /// <summary>Always sweeps the body's motion against what it could hit.</summary>
    Continuous,
}

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What a ray or sphere cast struck.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The struck collider.</summary>
    public Collider Collider { get; }

    /// <summary>The body the struck collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.Body;

    /// <summary>The struck collider's own object (the hit object of a particle hit).</summary>
    public GameObject GameObject => Collider.gameObject;

    /// <summary>The transform of the struck body when there is one, else of the collider's object.</summary>
    public Transform Transform => (Collider.Body?.gameObject ?? Collider.gameObject).Transform;

    /// <summary>Where the cast met the surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, facing the caster; the reversed cast direction when the cast started inside.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the cast direction to the hit; 0 when it started inside.</summary>
    public float Distance { get; }

    public override string ToString() => $"RaycastHit({Collider}, {Point}, d={Distance:0.###})";
}

/// <summary>Summed <see cref="System.Diagnostics.Stopwatch"/> ticks of a world's steps: our work before the solver
/// (structure, poses in), Jitter's solver itself, our guard that runs inside it after each substep, and our work after
/// it (poses out, repairs, events).</summary>
public readonly record struct StepTimings(long Steps, long Before, long Solver, long Guard, long After)
{
    /// <summary>Everything the steps took, ours and the solver's.</summary>
    public long Total => Before + Solver + Guard + After;

    /// <summary>What our layer adds to the solver.</summary>
    public long Ours => Before + Guard + After;

    /// <summary>Microseconds a step of <paramref name="ticks"/> summed over <see cref="Steps"/>.</summary>
    public double MicrosecondsPerStep(long ticks) => Steps == 0 ? 0 : ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / Steps;

    public static StepTimings operator -(StepTimings a, StepTimings b) =>
        new(a.Steps - b.Steps, a.Before - b.Before, a.Solver - b.Solver, a.Guard - b.Guard, a.After - b.After);
}
