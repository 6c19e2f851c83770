using System.Numerics;

namespace Ironshift.Platform.Input;

/// <summary>
/// A pointer event handed to input controls such as <see cref="Joystick"/>: which pointer (mouse or finger id), where
/// it is in reference-canvas units (1280x720, y down) and how far it moved since its previous event.
/// <c>default</c> is the empty event: it names no pointer, and an up event with empty data releases a control
/// whatever pointer holds it.
/// </summary>
public readonly record struct PointerData
{
    public PointerData(int pointerId, Vector2 position, Vector2 delta = default)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        HasPointer = true;
    }

    /// <summary>The empty event.</summary>
    public static PointerData Empty => default;

    public int PointerId { get; }

    /// <summary>Reference-canvas units, y down.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the previous event of the same pointer, in canvas units.</summary>
    public Vector2 Delta { get; }

    /// <summary>True for the empty event, which carries no pointer.</summary>
    public bool IsEmpty => !HasPointer;

    private bool HasPointer { get; }
}
