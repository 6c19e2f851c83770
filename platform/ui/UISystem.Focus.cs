using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

public sealed partial class UISystem
{
    /// <summary>One widget the focus can stop at, with its rectangle in screen pixels and whether it is a back or skip button.</summary>
    internal readonly record struct FocusStop(GameObject Target, Rect ScreenRect, int CanvasIndex, FocusRoles Roles)
    {
        public Vector2 Centre => ScreenRect.Center;
    }

    /// <summary>Lays the UI out as it is now; the focus pass then reads the draw list without laying out again.</summary>
    internal void LayOut() => Rebuild();

    /// <summary>
    /// Adds every widget a pointer could press now, in tree order (canvases in draw order): interactable buttons and
    /// sliders whose centre is not covered by something else. Covered widgets are left out, so a dialog's shade keeps
    /// the focus inside the dialog as it keeps touches. Skip buttons are listed from every canvas; the rest only from
    /// navigable ones. Call <see cref="LayOut"/> first.
    /// </summary>
    internal void CollectFocusStops(List<FocusStop> into)
    {
        for (int c = 0; c < _canvases.Count; c++)
        {
            CollectStops(_canvases[c].gameObject, c, _canvases[c].navigable, into);
        }
    }

    /// <summary>The screen rectangle, in pixels, of <paramref name="target"/>'s first graphic as of the last layout
    /// (<see cref="BuildDrawList"/>); false when it was not drawn.</summary>
    public bool TryGetScreenRect(GameObject target, out Rect rect)
    {
        foreach (var item in _drawList)
        {
            if (item.Graphic.gameObject == target)
            {
                rect = item.ScreenRect;
                return true;
            }
        }
        rect = Rect.Empty;
        return false;
    }

    /// <summary>True when a pointer at <paramref name="screen"/> would press something (a button, a slider, a stick).</summary>
    internal bool IsPressableAt(Vector2 screen) =>
        Raycast(screen, out var hit) && FindPressObject(hit.Graphic.gameObject) is { } press && IsPressable(press);

    /// <summary>Presses <paramref name="target"/> as the control <paramref name="source"/> would; the control's release lets it go.</summary>
    internal bool PressAs(GameObject target, string source) => PressObject(target, source) is not null;

    /// <summary>True while the control <paramref name="source"/> holds a press.</summary>
    internal bool IsHeldBy(string source)
    {
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Source == source)
            {
                return true;
            }
        }
        return false;
    }

    private void CollectStops(GameObject go, int canvasIndex, bool navigable, List<FocusStop> into)
    {
        var hint = go.GetComponent<NavigationHint>();
        var roles = hint is { IsAlive: true, enabled: true } ? hint.roles : FocusRoles.None;
        if ((navigable || (roles & FocusRoles.Skip) != 0) && IsFocusable(go) && TryGetScreenRect(go, out var rect)
            && Raycast(rect.Center, out var hit) && FindPressObject(hit.Graphic.gameObject) == go)
        {
            into.Add(new FocusStop(go, rect, canvasIndex, roles));
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                CollectStops(child, canvasIndex, navigable, into);
            }
        }
    }

    private static bool IsFocusable(GameObject go)
    {
        var button = go.GetComponent<Button>();
        if (button is not null && button.IsAlive && button.enabled)
        {
            return button.interactable && IsTouchable(go);
        }
        var slider = go.GetComponent<Slider>();
        return slider is { IsAlive: true, enabled: true, interactable: true } && IsTouchable(go);
    }
}
