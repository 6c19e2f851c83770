using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>
/// A component that follows a pointer from the moment it goes down on its object (or on a child with no handler
/// of its own) until it goes up, wherever the pointer moves meanwhile: a slider, a touch area. Events carry the input
/// layer's <see cref="PointerData"/> (the type its joystick takes): the position in canvas units (y down) of the canvas
/// the pointer went down on, and the movement since the previous event of the same pointer.
/// Called on the game thread from <see cref="UISystem"/>'s pointer calls; a handler must not remove its own object
/// synchronously (use <c>Destroy</c>, which waits for the end of the frame).
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerData pointer);
    void OnDrag(PointerData pointer);
    void OnPointerUp(PointerData pointer);
}

/// <summary>
/// A component that takes drags that begin on it or on its children (a scroll area). A drag begins once the pointer
/// has moved <see cref="UISystem.DragThreshold"/> canvas units; a button under the pointer then lets the press go
/// without a click, so a swipe across level buttons scrolls instead of choosing one.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerData pointer);
    void OnDragMove(PointerData pointer);
    void OnEndDrag(PointerData pointer);
}

/// <summary>A component told its rectangle (canvas units) each time the UI system lays its canvas out, once a frame or more.
/// Must not change the layout or the hierarchy from the call.</summary>
public interface IUILayoutReceiver
{
    void OnUILayout(Rect rect, Canvas canvas);
}
