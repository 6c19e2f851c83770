using System.Numerics;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>
/// A scroll area: drags that begin on it or on its children (level buttons included) slide <see cref="content"/>
/// by the pointer's movement along the allowed axes. It has no inertia or snapping of its own; a scroller component
/// snaps between drags, told by <see cref="onBeginDrag"/> and <see cref="onEndDrag"/>. Put a <see cref="RectMask"/>
/// on the viewport so content slid out of view is clipped.
/// </summary>
public sealed class ScrollRect : Core.Component, IDragHandler
{
    /// <summary>The rect transform that slides; its anchored position is what a drag changes.</summary>
    public RectTransform? content;

    public bool horizontal = true;
    public bool vertical;

    /// <summary>Fires when a drag of the area begins (the pointer moved past the drag threshold).</summary>
    public readonly UIEvent onBeginDrag = new();

    /// <summary>Fires when that drag ends (the pointer went up).</summary>
    public readonly UIEvent onEndDrag = new();

    /// <summary>True between a drag's begin and end.</summary>
    public bool IsDragging { get; private set; }

    void IDragHandler.OnBeginDrag(PointerData pointer)
    {
        IsDragging = true;
        onBeginDrag.Invoke(this);
    }

    void IDragHandler.OnDragMove(PointerData pointer)
    {
        if (content is null || !content.IsAlive)
        {
            return;
        }
        // The pointer moves in canvas units; the content moves in its parent's units, which a scaled parent shrinks.
        var scale = content.transform.Parent?.LossyScale ?? System.Numerics.Vector3.One;
        var d = new Vector2(horizontal ? Div(pointer.Delta.X, scale.X) : 0f, vertical ? Div(pointer.Delta.Y, scale.Y) : 0f);
        content.anchoredPosition += d;
    }

    void IDragHandler.OnEndDrag(PointerData pointer)
    {
        IsDragging = false;
        onEndDrag.Invoke(this);
    }

    protected override void OnDisable() => IsDragging = false;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;
}
