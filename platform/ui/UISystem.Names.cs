using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>A key or gamepad control that presses the UI button of a name while it is held (Space → "Fire").</summary>
public readonly record struct UIKeyBinding(string Control, string ButtonName);

public sealed partial class UISystem
{
    // Cannot clash with a control name, which is a printable key name.
    private const string ScriptSource = "\0script";

    private readonly List<UIKeyBinding> _keyBindings = [];
    private readonly List<UIKeyBinding> _deviceBindings = [];
    private GameObject? _found;

    /// <summary>The keys bound to buttons by <see cref="BindKey"/>, in the order they were bound.</summary>
    public IReadOnlyList<UIKeyBinding> KeyBindings => _keyBindings;

    /// <summary>The bindings taken from the input layer's table (see <see cref="UIInputBridge"/>), replaced when it changes.</summary>
    public IReadOnlyList<UIKeyBinding> DeviceBindings => _deviceBindings;

    /// <summary>
    /// Taps the topmost active, pressable UI object named <paramref name="name"/>: a press and a release over it, so a
    /// button clicks and fires its press and release bindings. Returns false (and does nothing) when there is none.
    /// Scripts and tests call it at any point of a frame.
    /// </summary>
    public bool Tap(string name)
    {
        var slot = PressNamed(name, ScriptSource);
        if (slot is null)
        {
            return false;
        }
        Finish(slot, slot.LastPosition * slot.Scale, allowClick: true);
        return true;
    }

    /// <summary>Presses and holds the topmost active, pressable object named <paramref name="name"/> until <see cref="Release"/>.
    /// False when there is none.</summary>
    public bool Press(string name)
    {
        var target = FindPressable(name);
        if (target is null)
        {
            return false;
        }
        // Pressing what this hand already holds changes nothing and takes no second pointer.
        return HeldBy(target, ScriptSource) is not null || PressObject(target, ScriptSource) is not null;
    }

    /// <summary>Lets go the latest hold that <see cref="Press"/> took on an object named <paramref name="name"/>; a button
    /// clicks if it is still interactable. False when no such hold is left.</summary>
    public bool Release(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        PointerSlot? newest = null;
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Source == ScriptSource && slot.PressObject?.Name == name && (newest is null || slot.Id < newest.Id))
            {
                newest = slot;
            }
        }
        if (newest is null)
        {
            return false;
        }
        Finish(newest, newest.LastPosition * newest.Scale, allowClick: true);
        return true;
    }

    /// <summary>Binds <paramref name="control"/> (a key or gamepad button name from the input layer) to the button
    /// <paramref name="buttonName"/>. A control bound to several names presses the topmost of them that is pressable
    /// when it goes down, so Esc bound to "Pause" and "Resume" resumes on the pause panel and pauses elsewhere.</summary>
    public void BindKey(string control, string buttonName)
    {
        ArgumentException.ThrowIfNullOrEmpty(control);
        ArgumentException.ThrowIfNullOrEmpty(buttonName);
        var binding = new UIKeyBinding(control, buttonName);
        if (!_keyBindings.Contains(binding))
        {
            _keyBindings.Add(binding);
        }
    }

    /// <summary>A bound control went down: presses its button (see <see cref="BindKey"/>). Returns true when a button took it.
    /// Repeats while held change nothing. Called by the input layer at the start of a frame.</summary>
    public bool KeyDown(string control)
    {
        ArgumentException.ThrowIfNullOrEmpty(control);
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Source == control)
            {
                return true;
            }
        }
        var target = FindPressableForControl(control);
        return target is not null && PressObject(target, control) is not null;
    }

    /// <summary>Replaces the bindings that come from the input layer's table. The bridge calls it when the table or the scene changes.</summary>
    internal void SetDeviceBindings(IEnumerable<UIKeyBinding> bindings)
    {
        _deviceBindings.Clear();
        foreach (var b in bindings)
        {
            if (!_deviceBindings.Contains(b))
            {
                _deviceBindings.Add(b);
            }
        }
    }

    /// <summary>True when some binding, made here or taken from the input layer, names <paramref name="control"/>.</summary>
    public bool IsBound(string control)
    {
        foreach (var b in _keyBindings)
        {
            if (b.Control == control)
            {
                return true;
            }
        }
        foreach (var b in _deviceBindings)
        {
            if (b.Control == control)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A bound control went up: releases (and so clicks) what it pressed.</summary>
    public void KeyUp(string control)
    {
        ArgumentException.ThrowIfNullOrEmpty(control);
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Source == control)
            {
                Finish(slot, slot.LastPosition * slot.Scale, allowClick: true);
            }
        }
    }

    /// <summary>
    /// The topmost active object named <paramref name="name"/> that a touch could press now: it carries an interactable
    /// button or a pointer handler, it or an active descendant has an enabled touch-target graphic, and nothing drawn
    /// over it takes the touch at its centre (a panel over the HUD). Null when none.
    /// </summary>
    public GameObject? FindPressable(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Rebuild();
        _found = null;
        foreach (var canvas in _canvases)
        {
            FindLastPressable(canvas.gameObject, name);
        }
        var found = _found;
        _found = null;
        return found;
    }

    /// <summary>Adds the names of the visible panels, bottom first: objects marked <see cref="Panel"/> and objects with
    /// an enabled image and no button placed directly on a canvas, all active. For the run report.</summary>
    public void GetVisiblePanels(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        CollectCanvases();
        foreach (var canvas in _canvases)
        {
            CollectPanels(canvas.gameObject, depth: 0, into);
        }
    }

    /// <summary>Adds the names of the buttons a touch could press now (not hidden under a panel), bottom first, each name
    /// once. For the run report.</summary>
    public void GetVisibleButtons(List<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Rebuild();
        foreach (var canvas in _canvases)
        {
            CollectButtons(canvas.gameObject, into);
        }
    }

    /// <summary>The window pixel at the centre of <paramref name="go"/>, from a fresh layout, where a pointer would press
    /// it; null when it is on no active canvas.</summary>
    public Vector2? ScreenCentre(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Rebuild();
        var canvas = UILayout.FindRootCanvas(go);
        if (canvas is null || !_canvases.Contains(canvas) || !UILayout.Resolve(go, out var local, out var map))
        {
            return null;
        }
        return map.Apply(local).Center * ScaleOf(go);
    }

    private float ScaleOf(GameObject go)
    {
        var canvas = UILayout.FindRootCanvas(go);
        int index = canvas is null ? -1 : _canvases.IndexOf(canvas);
        return index >= 0 ? _canvasScales[index] : 1f;
    }

    private PointerSlot? HeldBy(GameObject target, string source)
    {
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Source == source && slot.PressObject == target)
            {
                return slot;
            }
        }
        return null;
    }

    /// <summary>
    /// True when a touch at the centre of <paramref name="go"/> would land on something drawn over it that is not part
    /// of it: a panel over the HUD hides the buttons under it from keys and names as it hides them from pointers.
    /// Reads the latest layout. Something drawn under it (a clipped list's background) does not cover it.
    /// </summary>
    private bool IsCovered(GameObject go)
    {
        int own = -1;
        for (int i = _drawList.Count - 1; i >= 0 && own < 0; i--)
        {
            if (IsWithin(_drawList[i].Graphic.gameObject, go))
            {
                own = i;
            }
        }
        if (own < 0 || !UILayout.Resolve(go, out var local, out var map))
        {
            return false;
        }
        var screen = map.Apply(local).Center * _drawList[own].Scale;
        for (int i = _drawList.Count - 1; i > own; i--)
        {
            var item = _drawList[i];
            if (!item.Graphic.raycastTarget)
            {
                continue;
            }
            var p = screen / item.Scale;
            if (item.Rect.Contains(p) && (!item.IsClipped || item.Clip.Contains(p)) && !IsWithin(item.Graphic.gameObject, go))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    private PointerSlot? PressNamed(string name, string source)
    {
        var target = FindPressable(name);
        return target is null ? null : PressObject(target, source);
    }

    /// <summary>The topmost pressable object whose name some binding of <paramref name="control"/> gives, or null.</summary>
    private GameObject? FindPressableForControl(string control)
    {
        if (!IsBound(control))
        {
            return null;
        }
        Rebuild();
        _found = null;
        foreach (var canvas in _canvases)
        {
            FindLastPressableForControl(canvas.gameObject, control);
        }
        var found = _found;
        _found = null;
        return found;
    }

    private void FindLastPressableForControl(GameObject go, string control)
    {
        if (NamedBy(go.Name, control) && IsPressable(go) && !IsCovered(go))
        {
            _found = go;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                FindLastPressableForControl(child, control);
            }
        }
    }

    private bool NamedBy(string name, string control)
    {
        foreach (var b in _keyBindings)
        {
            if (b.Control == control && b.ButtonName == name)
            {
                return true;
            }
        }
        foreach (var b in _deviceBindings)
        {
            if (b.Control == control && b.ButtonName == name)
            {
                return true;
            }
        }
        return false;
    }

    private PointerSlot? PressObject(GameObject target, string source)
    {
        var slot = Allocate();
        if (slot is null)
        {
            return null;
        }
        Rebuild();
        float scale = ScaleOf(target);
        var rect = UILayout.Resolve(target, out var local, out var map) ? map.Apply(local) : Rect.Empty;
        slot.Id = _nextVirtualId;
        _nextVirtualId = _nextVirtualId == int.MinValue ? -1 : _nextVirtualId - 1;
        slot.Source = source;
        slot.Scale = scale;
        slot.PressObject = target;
        slot.PressPosition = rect.Center;
        slot.LastPosition = rect.Center;
        Begin(slot, rect.Center * scale);
        return slot;
    }

    private void FindLastPressable(GameObject go, string name)
    {
        if (go.Name == name && IsPressable(go) && !IsCovered(go))
        {
            _found = go;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                FindLastPressable(child, name);
            }
        }
    }

    private static bool IsPressable(GameObject go)
    {
        var button = go.GetComponent<Button>();
        bool pressable = button is not null && button.enabled ? button.interactable : HasUsableHandler(go);
        return pressable && IsTouchable(go);
    }

    /// <summary>A pointer handler that does something when pressed: a display bar (a slider that is not interactable) does not.</summary>
    private static bool HasUsableHandler(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.enabled)
            {
                continue;
            }
            if (c is Slider slider ? slider.interactable : c is IPointerHandler || c is Input.Joystick)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsTouchable(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { raycastTarget: true } g && g.IsAlive && g.enabled)
            {
                return true;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf && IsTouchable(child))
            {
                return true;
            }
        }
        return false;
    }

    private static void CollectPanels(GameObject go, int depth, List<string> into)
    {
        var panel = go.GetComponent<Panel>();
        bool isPanel = panel is not null && panel.enabled;
        if (!isPanel && depth == 1 && go.GetComponent<Button>() is null)
        {
            var image = go.GetComponent<Image>();
            isPanel = image is not null && image.enabled;
        }
        if (isPanel && !into.Contains(go.Name))
        {
            into.Add(go.Name);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                CollectPanels(child, depth + 1, into);
            }
        }
    }

    private void CollectButtons(GameObject go, List<string> into)
    {
        var button = go.GetComponent<Button>();
        if (button is not null && button.enabled && button.interactable && IsTouchable(go) && !into.Contains(go.Name) && !IsCovered(go))
        {
            into.Add(go.Name);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                CollectButtons(child, into);
            }
        }
    }
}
