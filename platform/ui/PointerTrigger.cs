using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>
/// Calls bindings when a pointer goes down or up on its object, and when a drag of it begins or ends: scene data
/// that reacts to touches on something that is not a button. Like a button it follows a pointer from down to up
/// wherever it moves.
/// </summary>
public sealed class PointerTrigger : Core.Component, IPointerHandler, IDragHandler
{
    public readonly UIEvent onPointerDown = new();
    public readonly UIEvent onPointerUp = new();
    public readonly UIEvent onBeginDrag = new();
    public readonly UIEvent onEndDrag = new();

    internal override void PrepareToWake()
    {
        onPointerDown.PrepareCalls();
        onPointerUp.PrepareCalls();
        onBeginDrag.PrepareCalls();
        onEndDrag.PrepareCalls();
    }

    void IPointerHandler.OnPointerDown(PointerData pointer) => onPointerDown.Invoke(this);

    void IPointerHandler.OnDrag(PointerData pointer) { }

    void IPointerHandler.OnPointerUp(PointerData pointer) => onPointerUp.Invoke(this);

    void IDragHandler.OnBeginDrag(PointerData pointer) => onBeginDrag.Invoke(this);

    void IDragHandler.OnDragMove(PointerData pointer) { }

    void IDragHandler.OnEndDrag(PointerData pointer) => onEndDrag.Invoke(this);
}
