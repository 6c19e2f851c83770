using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle (or the canvas), in canvas units with y growing downward:
/// an anchor or pivot of (0, 0) is the parent's top-left corner and (1, 1) its bottom-right; a positive
/// <see cref="anchoredPosition"/> y moves the object down. The object's <see cref="Transform.LocalScale"/> x and y
/// scale it (and its children) about its pivot; rotation is ignored.
/// </summary>
/// <remarks>
/// The layout is the usual anchor model: the anchors mark two points in the parent rectangle; the object's
/// size is the distance between them plus <see cref="sizeDelta"/>; its pivot sits between the anchors at
/// <see cref="pivot"/>, moved by <see cref="anchoredPosition"/>. Equal anchors give a fixed-size object
/// pinned to that point of the parent; anchors at 0 and 1 stretch it with the parent.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower anchor, 0..1 of the parent rectangle (top-left corner of the anchor box).</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper anchor, 0..1 of the parent rectangle (bottom-right corner of the anchor box).</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the object that is placed, 0..1 of its own size; (0.5, 0.5) is its centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down).</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the distance between the anchors: the full size when the anchors meet.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// The object's rectangle on its canvas, in canvas units, after the scales of the object and its ancestors.
    /// Computed from the current values whenever it is read, so it is right even in the middle of a frame;
    /// <see cref="Rect.Empty"/> when the object is not under a canvas.
    /// </summary>
    public Rect Rect => UILayout.Resolve(gameObject, out var local, out var map) ? map.Apply(local) : Rect.Empty;

    /// <summary>The pivot on the canvas, in canvas units: what a scroller compares when it measures distances.</summary>
    public Vector2 Position
    {
        get
        {
            if (!UILayout.Resolve(gameObject, out var local, out var map))
            {
                return anchoredPosition;
            }
            return map.Apply(local.Min + local.Size * pivot);
        }
    }

    /// <summary>The size before any scale: the anchor distance plus <see cref="sizeDelta"/>.</summary>
    public Vector2 Size => UILayout.Resolve(gameObject, out var local, out _) ? local.Size : sizeDelta;

    /// <summary>The root canvas this object is drawn on, or null.</summary>
    public Canvas? Canvas => UILayout.FindRootCanvas(gameObject);

    /// <summary>Pins the object at one point of its parent (anchors and pivot there) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Sets both anchors; a stretched axis keeps <see cref="sizeDelta"/> as an inset.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        return this;
    }
}

/// <summary>A scale-then-offset mapping from a node's layout space to canvas units (no rotation in the UI).</summary>
internal readonly record struct UIMap(Vector2 Scale, Vector2 Offset)
{
    public static readonly UIMap Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Rect Apply(Rect r) => Rect.FromCorners(Apply(r.Min), Apply(r.Max));

    public Vector2 Inverse(Vector2 p) => new(Div(p.X - Offset.X, Scale.X), Div(p.Y - Offset.Y, Scale.Y));

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}

/// <summary>The anchor layout, shared by on-demand reads and the UI system's once-a-frame pass.</summary>
internal static class UILayout
{
    /// <summary>
    /// Lays out <paramref name="rt"/> inside the parent's layout rectangle <paramref name="parent"/> (in the parent's
    /// space) mapped to the canvas by <paramref name="parentMap"/>. Gives the object's layout rectangle in that same
    /// space and the mapping for its own content and children, which adds its scale about the pivot.
    /// </summary>
    public static void Layout(RectTransform rt, Rect parent, UIMap parentMap, out Rect local, out UIMap map)
    {
        var min = parent.Min + rt.anchorMin * parent.Size;
        var max = parent.Min + rt.anchorMax * parent.Size;
        var size = max - min + rt.sizeDelta;
        var pivotAt = min + (max - min) * rt.pivot + rt.anchoredPosition;
        local = new Rect(pivotAt.X - size.X * rt.pivot.X, pivotAt.Y - size.Y * rt.pivot.Y, size.X, size.Y);
        var s3 = rt.gameObject.Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        map = new UIMap(parentMap.Scale * s, parentMap.Apply(pivotAt * (Vector2.One - s)));
    }

    /// <summary>
    /// Resolves an object's layout by walking up to its root canvas. False when no canvas is above it.
    /// Objects without a <see cref="RectTransform"/> take their parent's rectangle unchanged.
    /// </summary>
    public static bool Resolve(GameObject go, out Rect local, out UIMap map)
    {
        var parent = go.Transform.Parent;
        if (parent is not null && Resolve(parent.GameObject, out var p, out var pm))
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                local = p;
                map = pm;
            }
            else
            {
                Layout(rt, p, pm, out local, out map);
            }
            return true;
        }
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null)
        {
            local = canvas.FullRect;
            map = UIMap.Identity;
            return true;
        }
        local = Rect.Empty;
        map = UIMap.Identity;
        return false;
    }

    /// <summary>The highest <see cref="Canvas"/> on the object or its ancestors: nested canvases lay out as part of it.</summary>
    public static Canvas? FindRootCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }
        return found;
    }
}
