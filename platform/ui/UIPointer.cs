using System.Numerics;

namespace Ironshift.Platform.UI;

/// <summary>
/// One pointer event as a widget sees it. Positions are in canvas units (y down) of the canvas the pointer
/// went down on; <see cref="Delta"/> is the movement since the previous event of the same pointer.
/// </summary>
public readonly record struct UIPointer(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, Vector2 ScreenPosition);

/// <summary>
/// A component that follows a pointer from the moment it goes down on its object (or on a child with no handler
/// of its own) until it goes up, wherever the pointer moves meanwhile: the on-screen joystick, a slider.
/// Called on the game thread from <see cref="UISystem"/>'s pointer calls; a handler must not remove its own object
/// synchronously (use <c>Destroy</c>, which waits for the end of the frame).
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(UIPointer pointer);
    void OnDrag(UIPointer pointer);
    void OnPointerUp(UIPointer pointer);
}

/// <summary>
/// A component that takes drags that begin on it or on its children (a scroll area). A drag begins once the pointer
/// has moved <see cref="UISystem.DragThreshold"/> canvas units; a button under the pointer then lets the press go
/// without a click, so a swipe across level buttons scrolls instead of choosing one.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(UIPointer pointer);
    void OnDragMove(UIPointer pointer);
    void OnEndDrag(UIPointer pointer);
}

/// <summary>A component told its rectangle (canvas units) each time the UI system lays its canvas out, once a frame or more.
/// Must not change the layout or the hierarchy from the call.</summary>
public interface IUILayoutReceiver
{
    void OnUILayout(Rect rect, Canvas canvas);
}
