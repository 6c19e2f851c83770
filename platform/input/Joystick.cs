using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Input;

/// <summary>
/// The on-screen joystick: a base circle of <see cref="RadiusCanvas"/> around <see cref="CenterCanvas"/> and a handle
/// that follows the pointer holding it. A pointer that goes down inside the circle takes the stick; its drags set
/// <see cref="Horizontal"/> and <see cref="Vertical"/> (-1..1, clamped to the circle, zero inside the dead zone);
/// its up event, or an up event with empty data, lets go and both read 0. The axes are also written to the
/// <see cref="InputSystem"/>'s virtual sources named <see cref="horizontalAxisName"/> and <see cref="verticalAxisName"/>,
/// so game code reads them in one place.
/// </summary>
/// <remarks>
/// The UI layer owns where the control is drawn: it sets <see cref="CenterCanvas"/> and <see cref="RadiusCanvas"/> from
/// its layout, routes pointer events to the three handlers on the game thread, and draws the handle at
/// <see cref="CenterCanvas"/> + <see cref="HandleOffsetCanvas"/>. The handlers never throw and must not be called from
/// another thread.
/// </remarks>
public sealed class Joystick : Component
{
    /// <summary>Deflection below this share of the radius reads as centred, so a resting thumb does not creep.</summary>
    public const float DefaultDeadZone = 0.1f;

    /// <summary>The virtual axis fed by sideways drags (right positive).</summary>
    public string horizontalAxisName = "Horizontal";

    /// <summary>The virtual axis fed by vertical drags (up on screen positive).</summary>
    public string verticalAxisName = "Vertical";

    /// <summary>Centre of the base circle in reference-canvas units (y down); the UI layer sets it.</summary>
    public Vector2 CenterCanvas;

    /// <summary>Radius of the base circle in canvas units; the handle travels at most this far.</summary>
    public float RadiusCanvas = 100f;

    /// <summary>Share of the radius (0..1) inside which the axes read 0.</summary>
    public float deadZone = DefaultDeadZone;

    /// <summary>The base circle's object, for the UI layer to draw; the joystick only keeps the reference.</summary>
    public GameObject? baseCircle;

    /// <summary>The handle's object, for the UI layer to move by <see cref="HandleOffsetCanvas"/>.</summary>
    public GameObject? handle;

    private InputSystem? _input;
    private int _pointerId;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Horizontal { get; private set; }

    /// <summary>-1 (down) to 1 (up).</summary>
    public float Vertical { get; private set; }

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The pointer holding the stick, or null.</summary>
    public int? PointerId => IsHeld ? _pointerId : null;

    /// <summary>Where the handle sits relative to the centre, in canvas units (y down), clamped to the circle.</summary>
    public Vector2 HandleOffsetCanvas { get; private set; }

    protected override void Awake() => _input = InputSystem.Of(Engine);

    /// <summary>A pointer went down. Inside the circle, and while no other pointer holds the stick, it takes the stick.</summary>
    public void OnPointerDown(PointerData data)
    {
        if (data.IsEmpty || IsHeld || !isActiveAndEnabled || !(RadiusCanvas > 0f))
        {
            return;
        }
        if (Vector2.DistanceSquared(data.Position, CenterCanvas) > RadiusCanvas * RadiusCanvas)
        {
            return;
        }
        IsHeld = true;
        _pointerId = data.PointerId;
        MoveHandle(data.Position);
    }

    /// <summary>The pointer holding the stick moved; other pointers are ignored.</summary>
    public void OnDrag(PointerData data)
    {
        if (!IsHeld || data.IsEmpty || data.PointerId != _pointerId)
        {
            return;
        }
        MoveHandle(data.Position);
    }

    /// <summary>The pointer holding the stick went up, or an empty event came: the stick recentres and both axes read 0.</summary>
    public void OnPointerUp(PointerData data)
    {
        if (!data.IsEmpty && (!IsHeld || data.PointerId != _pointerId))
        {
            return;
        }
        Release();
    }

    /// <summary>Recentres the stick and lets go of its pointer.</summary>
    public void Release()
    {
        IsHeld = false;
        HandleOffsetCanvas = Vector2.Zero;
        SetAxes(0f, 0f);
    }

    // A hidden stick holds no thumb: release it so the form it drove stops.
    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        if (Horizontal != 0f || Vertical != 0f)
        {
            Release();
        }
    }

    private void MoveHandle(Vector2 position)
    {
        if (!(RadiusCanvas > 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }
        var offset = position - CenterCanvas;
        float len = offset.Length();
        if (len > RadiusCanvas)
        {
            offset *= RadiusCanvas / len;
            len = RadiusCanvas;
        }
        HandleOffsetCanvas = offset;
        if (len < Math.Clamp(deadZone, 0f, 1f) * RadiusCanvas)
        {
            SetAxes(0f, 0f);
            return;
        }
        // Canvas y grows downwards; pushing the stick up means forward.
        SetAxes(Math.Clamp(offset.X / RadiusCanvas, -1f, 1f), Math.Clamp(-offset.Y / RadiusCanvas, -1f, 1f));
    }

    private void SetAxes(float h, float v)
    {
        Horizontal = h;
        Vertical = v;
        var input = _input ?? (IsAlive ? InputSystem.Of(Engine) : null);
        if (input is null)
        {
            return;
        }
        if (!string.IsNullOrEmpty(horizontalAxisName))
        {
            input.SetAxis(horizontalAxisName, h);
        }
        if (!string.IsNullOrEmpty(verticalAxisName))
        {
            input.SetAxis(verticalAxisName, v);
        }
    }
}
