using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

public sealed partial class UISystem
{
    /// <summary>Canvas units a pointer moves before a drag begins (and a button under it lets go without a click).</summary>
    public const float DragThreshold = 10f;

    /// <summary>Pointers and named presses held at once; touch screens report at most ten fingers.</summary>
    public const int MaxPointers = 16;

    private sealed class PointerSlot
    {
        public bool InUse;
        public int Id;
        public string? Source;
        public Graphic? Hit;
        public GameObject? PressObject;
        public Button? Button;
        public int ButtonGeneration = -1;
        public GameObject? DragObject;
        public bool Dragging;
        public float Scale = 1f;
        public Vector2 PressPosition;
        public Vector2 LastPosition;

        public void Clear()
        {
            InUse = false;
            Source = null;
            Hit = null;
            PressObject = null;
            Button = null;
            ButtonGeneration = -1;
            DragObject = null;
            Dragging = false;
        }
    }

    private readonly PointerSlot[] _slots = CreateSlots();
    private int _nextVirtualId = -1;
    private bool _slotsFullLogged;

    private static PointerSlot[] CreateSlots()
    {
        var slots = new PointerSlot[MaxPointers];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new PointerSlot();
        }
        return slots;
    }

    /// <summary>
    /// A pointer (mouse button or finger, id 0 or more) went down at a screen position. Goes to the topmost touchable
    /// graphic there; returns true when the UI took it (so the game should not use it for the 3D view), even when what
    /// it hit is a plain panel that does nothing. Called by the backend at the start of a frame.
    /// </summary>
    public bool PointerDown(int pointerId, Vector2 screenPosition)
    {
        ValidateId(pointerId);
        if (FindSlot(pointerId) is { } stale)
        {
            // The up of an earlier touch with this id was lost (focus change); finish it where it is.
            Finish(stale, stale.LastPosition * stale.Scale, allowClick: false);
        }
        Rebuild();
        if (!Raycast(screenPosition, out var hit))
        {
            return false;
        }
        var slot = Allocate();
        if (slot is null)
        {
            return true;
        }
        var hitObject = hit.Graphic.gameObject;
        slot.Id = pointerId;
        slot.Hit = hit.Graphic;
        slot.Scale = hit.Scale;
        slot.PressPosition = screenPosition / hit.Scale;
        slot.LastPosition = slot.PressPosition;
        slot.PressObject = FindPressObject(hitObject);
        slot.DragObject = FindDragObject(hitObject);
        Begin(slot, screenPosition);
        return true;
    }

    /// <summary>A held pointer moved. Goes to what it went down on (pointer handlers follow it anywhere), or starts and
    /// feeds a drag. Returns false when the UI does not hold this pointer.</summary>
    public bool PointerDrag(int pointerId, Vector2 screenPosition)
    {
        ValidateId(pointerId);
        var slot = FindSlot(pointerId);
        if (slot is null)
        {
            return false;
        }
        if (slot.Hit is { } hit && (!hit.IsAlive || !hit.isActiveAndEnabled || !hit.raycastTarget || IsDormantJoystick(slot.PressObject)))
        {
            // What the pointer went down on stopped taking touches (the joystick's image was switched off): let it go.
            Finish(slot, screenPosition, allowClick: false);
            return true;
        }
        var pos = screenPosition / slot.Scale;
        var data = new PointerData(pointerId, pos, pos - slot.LastPosition);
        slot.LastPosition = pos;
        bool captured = HasPointerHandler(slot.PressObject);
        if (captured)
        {
            DeliverPointer(slot.PressObject!, data, PointerPhase.Drag);
        }
        if (!slot.Dragging && slot.DragObject is { IsAlive: true } dragObject
            && (dragObject == slot.PressObject || !captured)
            && Vector2.Distance(pos, slot.PressPosition) >= DragThreshold)
        {
            slot.Dragging = true;
            if (slot.Button is not null && dragObject != slot.PressObject)
            {
                // A swipe that started on a button scrolls its area instead: the button lets go without a click.
                slot.Button.EndPress(slot.ButtonGeneration, over: false);
                slot.Button = null;
            }
            DeliverDrag(dragObject, data, DragPhase.Begin);
        }
        if (slot.Dragging && slot.DragObject is { IsAlive: true } target)
        {
            DeliverDrag(target, data, DragPhase.Move);
        }
        return true;
    }

    /// <summary>A held pointer went up. A button pressed by it clicks when the pointer is still over it. Returns false
    /// when the UI does not hold this pointer.</summary>
    public bool PointerUp(int pointerId, Vector2 screenPosition)
    {
        ValidateId(pointerId);
        var slot = FindSlot(pointerId);
        if (slot is null)
        {
            return false;
        }
        Finish(slot, screenPosition, allowClick: true);
        return true;
    }

    /// <summary>True while the UI holds this pointer (it went down on the UI and has not gone up).</summary>
    public bool IsPointerOverUI(int pointerId) => FindSlot(pointerId) is not null;

    /// <summary>Lets every held pointer and named press go without clicks (focus lost, scene unloading).</summary>
    public void ReleaseAllPointers()
    {
        foreach (var slot in _slots)
        {
            if (slot.InUse)
            {
                Finish(slot, slot.LastPosition * slot.Scale, allowClick: false);
            }
        }
    }

    /// <summary>An object that a tap could press went down under a pointer, a bound key or a named press (the stick,
    /// which works the named axes, is left out). For the run recorder, which writes what the player did.</summary>
    public event Action<GameObject>? Pressed;

    /// <summary>What <see cref="Pressed"/> told of was let go; the flag says whether a button under it clicked.</summary>
    public event Action<GameObject, bool>? Released;

    private void Begin(PointerSlot slot, Vector2 screenPosition)
    {
        var data = new PointerData(slot.Id, slot.PressPosition, Vector2.Zero);
        if (slot.PressObject is null)
        {
            return;
        }
        if (Pressed is not null && !IsStick(slot.PressObject))
        {
            Pressed(slot.PressObject);
        }
        DeliverPointer(slot.PressObject, data, PointerPhase.Down);
        var button = slot.PressObject.GetComponent<Button>();
        if (button is not null && button.enabled)
        {
            int generation = button.BeginPress();
            if (generation >= 0)
            {
                slot.Button = button;
                slot.ButtonGeneration = generation;
            }
        }
    }

    private void Finish(PointerSlot slot, Vector2 screenPosition, bool allowClick)
    {
        var pos = screenPosition / slot.Scale;
        var data = new PointerData(slot.Id, pos, pos - slot.LastPosition);
        var press = slot.PressObject;
        var button = slot.Button;
        int generation = slot.ButtonGeneration;
        var drag = slot.Dragging ? slot.DragObject : null;
        bool named = slot.Source is not null;
        // Free the slot first: a handler may start another press in its callback.
        slot.Clear();
        if (press is { IsAlive: true })
        {
            DeliverPointer(press, data, PointerPhase.Up);
        }
        if (drag is { IsAlive: true })
        {
            DeliverDrag(drag, data, DragPhase.End);
        }
        bool clicked = false;
        if (button is not null)
        {
            // A named release counts as over the button; a pointer must still be on it.
            bool over = allowClick && (named || (press is not null && PressObjectAt(screenPosition) == press));
            button.EndPress(generation, over);
            clicked = over;
        }
        if (Released is not null && press is not null && !IsStick(press))
        {
            Released(press, clicked);
        }
    }

    private static bool IsStick(GameObject go) => go.GetComponent<Joystick>() is not null;

    private GameObject? PressObjectAt(Vector2 screenPosition)
    {
        Rebuild();
        return Raycast(screenPosition, out var hit) ? FindPressObject(hit.Graphic.gameObject) : null;
    }

    private PointerSlot? FindSlot(int id)
    {
        foreach (var slot in _slots)
        {
            if (slot.InUse && slot.Id == id)
            {
                return slot;
            }
        }
        return null;
    }

    private PointerSlot? Allocate()
    {
        foreach (var slot in _slots)
        {
            if (!slot.InUse)
            {
                slot.Clear();
                slot.InUse = true;
                return slot;
            }
        }
        if (!_slotsFullLogged)
        {
            _slotsFullLogged = true;
            _scene.Engine.Log.Warning($"UI holds {MaxPointers} pointers already; further touches are ignored until one lets go");
        }
        return null;
    }

    private static void ValidateId(int pointerId)
    {
        if (pointerId < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pointerId), pointerId, "pointer ids are 0 or more");
        }
    }

    /// <summary>From the hit object up to its canvas: the first object with an enabled button or pointer handler.</summary>
    private static GameObject? FindPressObject(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.enabled && (c is Button || c is IPointerHandler || c is Joystick))
                {
                    return go;
                }
            }
            if (go.GetComponent<Canvas>() is not null && IsRootCanvas(go))
            {
                break;
            }
        }
        return null;
    }

    private static GameObject? FindDragObject(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.enabled && c is IDragHandler)
                {
                    return go;
                }
            }
        }
        return null;
    }

    private static bool HasPointerHandler(GameObject? go)
    {
        if (go is null)
        {
            return false;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c is IPointerHandler || c is Joystick) && c.IsAlive && c.enabled)
            {
                return true;
            }
        }
        return false;
    }

    private enum PointerPhase { Down, Drag, Up }

    private enum DragPhase { Begin, Move, End }

    private static void DeliverPointer(GameObject go, PointerData data, PointerPhase phase)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.enabled)
            {
                continue;
            }
            try
            {
                if (c is IPointerHandler handler)
                {
                    switch (phase)
                    {
                        case PointerPhase.Down: handler.OnPointerDown(data); break;
                        case PointerPhase.Drag: handler.OnDrag(data); break;
                        default: handler.OnPointerUp(data); break;
                    }
                }
                else if (c is Joystick stick)
                {
                    switch (phase)
                    {
                        case PointerPhase.Down: stick.OnPointerDown(data); break;
                        case PointerPhase.Drag: stick.OnDrag(data); break;
                        default: stick.OnPointerUp(data); break;
                    }
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                c.Log.Error($"'{go.Name}' {c.GetType().Name} pointer {phase} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static void DeliverDrag(GameObject go, PointerData data, DragPhase phase)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IDragHandler handler || !c.IsAlive || !c.enabled)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case DragPhase.Begin: handler.OnBeginDrag(data); break;
                    case DragPhase.Move: handler.OnDragMove(data); break;
                    default: handler.OnEndDrag(data); break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                c.Log.Error($"'{go.Name}' {c.GetType().Name} drag {phase} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
