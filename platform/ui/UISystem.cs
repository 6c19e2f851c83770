using System.Numerics;
using System.Runtime.CompilerServices;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>
/// The UI of one scene: finds its canvases, lays them out, lists what to draw in order and routes pointers,
/// keys and presses by name to the widgets. Made on first use by <see cref="Of"/>; everything runs on the
/// game thread. Layout is never cached between calls: every query lays the scene out as it is at that moment, so a
/// widget shown in this frame can be pressed in this frame and a widget moved by code is hit where it now is.
/// </summary>
/// <remarks>
/// Draw order: canvases by <see cref="Canvas.sortOrder"/> (equal orders in the order they first became active),
/// then each canvas depth first, a parent before its children and later siblings on top, and on one object its
/// graphics in the order they were added. Touches go to the topmost enabled graphic with
/// <see cref="Graphic.raycastTarget"/> under the pointer, then up to the nearest object with a
/// <see cref="Button"/>, an <see cref="IPointerHandler"/> or the input layer's <see cref="Joystick"/>. The joystick is
/// also told its circle (the largest that fits its rectangle) at each layout, its handle is moved to its offset, and
/// while the joystick's own image is switched off the whole stick, handle included, neither draws nor takes touches.
/// </remarks>
public sealed partial class UISystem : ISceneSystem
{
    private sealed class ScreenBox
    {
        public Vector2 Size = Canvas.DefaultReferenceResolution;
        public float UiScale = 1f;
    }

    /// <summary>The range of the player's UI scale.</summary>
    public const float MinUiScale = 0.5f, MaxUiScale = 2f;

    // The window size belongs to the engine, not to one scene: the next scene's UI starts at the size the last one saw.
    private static readonly ConditionalWeakTable<Engine, ScreenBox> Screens = new();

    private readonly Scene _scene;
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<float> _canvasScales = [];
    // Room for what a level's screen shows at its fullest (the HUD, every control set, a full map): the list grew in
    // the middle of the fight each time more was shown at once than before, as the map's icons came into view.
    private const int DrawListRoom = 256;
    private readonly List<UIDrawItem> _drawList = new(DrawListRoom);
    private readonly ScreenBox _screen;

    // The product of the CanvasGroup alphas above the object being visited.
    private float _groupAlpha = 1f;

    private UISystem(Scene scene)
    {
        _scene = scene;
        _screen = Screens.GetValue(scene.Engine, static _ => new ScreenBox());
        // Canvases on objects that survive a scene load arrive without waking again; find them when they land.
        scene.Engine.SceneLoaded += OnSceneLoaded;
        RegisterExisting();
        UIInputBridge.Attach(scene.Engine);
    }

    /// <summary>The UI system of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static UISystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new UISystem(s));
    }

    /// <summary>Runs after the scene's other after-frame systems, so layout receivers see the frame's final layout.</summary>
    public int Order => 100;

    public Scene Scene => _scene;

    /// <summary>The window size in pixels; 1280x720 until the backend sets it.</summary>
    public Vector2 ScreenSize => _screen.Size;

    /// <summary>The active root canvases in draw order, as of the latest layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal static Vector2 ScreenSizeOf(Engine engine) => Screens.GetValue(engine, static _ => new ScreenBox()).Size;

    /// <summary>Sets the window size in pixels. The backend calls it at start and whenever the window changes size;
    /// it holds for every scene of this engine.</summary>
    public void SetScreenSize(int width, int height) => SetScreenSize(_scene.Engine, width, height);

    /// <summary>Sets the window size for every scene of <paramref name="engine"/>, before any scene has a UI if need be.</summary>
    public static void SetScreenSize(Engine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (width <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "the screen needs a positive width");
        }
        if (height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "the screen needs a positive height");
        }
        Screens.GetValue(engine, static _ => new ScreenBox()).Size = new Vector2(width, height);
    }

    /// <summary>The player's UI scale for every scene of <paramref name="engine"/>: widgets grow by it around their anchors.</summary>
    public static void SetUiScale(Engine engine, float scale)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "the UI scale must be finite");
        }
        Screens.GetValue(engine, static _ => new ScreenBox()).UiScale = Math.Clamp(scale, MinUiScale, MaxUiScale);
    }

    /// <summary>The player's UI scale (1 unless set).</summary>
    public static float UiScaleOf(Engine engine) => Screens.GetValue(engine, static _ => new ScreenBox()).UiScale;

    /// <summary>
    /// Lays out every active canvas and returns what to draw, bottom first. The backend calls it once per frame
    /// after <see cref="Engine.Step"/>; the list is reused by the next call, so read it before asking again.
    /// Allocates nothing in steady state.
    /// </summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        Rebuild();
        return _drawList;
    }

    /// <summary>Once per frame after the after-frame updates: lays the UI out so layout receivers (the joystick) know their rectangles.</summary>
    void ISceneSystem.LateUpdate(float dt) => Rebuild();

    void ISceneSystem.Unload()
    {
        _scene.Engine.SceneLoaded -= OnSceneLoaded;
        ReleaseAllPointers();
        _registered.Clear();
        _canvases.Clear();
        _canvasScales.Clear();
        _drawList.Clear();
    }

    /// <summary>Called by a canvas when it becomes active: the system lists only what registered, so it never scans the scene.</summary>
    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas))
        {
            _registered.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);

    private void OnSceneLoaded(Scene scene)
    {
        if (scene == _scene)
        {
            RegisterExisting();
        }
    }

    private void RegisterExisting()
    {
        var objects = _scene.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var canvas = objects[i].GetComponent<Canvas>();
            if (canvas is not null)
            {
                Register(canvas);
            }
        }
    }

    private void CollectCanvases()
    {
        _canvases.Clear();
        for (int i = _registered.Count - 1; i >= 0; i--)
        {
            var c = _registered[i];
            if (!c.IsAlive || c.gameObject.Scene != _scene)
            {
                _registered.RemoveAt(i);
            }
        }
        for (int i = 0; i < _registered.Count; i++)
        {
            var canvas = _registered[i];
            var go = canvas.gameObject;
            if (!canvas.enabled || !go.ActiveInHierarchy || !IsRootCanvas(go))
            {
                continue;
            }
            // Stable insertion by sort order: the lists are short and this allocates nothing.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].sortOrder > canvas.sortOrder)
            {
                at--;
            }
            _canvases.Insert(at, canvas);
        }
    }

    private static bool IsRootCanvas(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }
        return true;
    }

    private void Rebuild()
    {
        CollectCanvases();
        _canvasScales.Clear();
        _drawList.Clear();
        var screen = _screen.Size;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            float scale = Canvas.ComputeScale(screen, canvas.referenceResolution, canvas.matchWidthOrHeight) * _screen.UiScale;
            _canvasScales.Add(scale);
            var full = new Rect(0f, 0f, screen.X / scale, screen.Y / scale);
            _groupAlpha = 1f;
            Visit(canvas.gameObject, canvas, scale, full, UIMap.Identity, Rect.Empty, clipped: false, isRoot: true);
        }
    }

    private void Visit(GameObject go, Canvas canvas, float scale, Rect parent, UIMap parentMap, Rect clip, bool clipped, bool isRoot)
    {
        Rect local = parent;
        UIMap map = parentMap;
        var components = go.Components;
        if (!isRoot)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectTransform rt && rt.IsAlive)
                {
                    UILayout.Layout(rt, parent, parentMap, out local, out map);
                    break;
                }
            }
        }
        var rect = map.Apply(local);
        bool masks = false;
        bool stick = false;
        Graphic? own = null;
        float outerAlpha = _groupAlpha;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsAlive: true, enabled: true } group)
            {
                _groupAlpha *= Math.Clamp(group.alpha, 0f, 1f);
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c is Graphic g)
            {
                own ??= g;
                if (g.enabled)
                {
                    var colour = g.DrawColor;
                    if (_groupAlpha < 1f)
                    {
                        colour = colour with { A = colour.A * _groupAlpha };
                    }
                    _drawList.Add(new UIDrawItem(g, rect, colour, clip, clipped, canvas, scale));
                }
            }
            if (!c.enabled)
            {
                continue;
            }
            if (c is RectMask)
            {
                masks = true;
            }
            else if (c is Joystick joystick)
            {
                stick = true;
                PlaceJoystick(joystick, rect);
            }
            if (c is IUILayoutReceiver receiver)
            {
                try
                {
                    receiver.OnUILayout(rect, canvas);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    c.Log.Error($"'{go.Name}' {c.GetType().Name}.OnUILayout failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        if (masks)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }
        if (stick && own is not null && !own.enabled)
        {
            // A stick with its image off is hidden whole (see IsDormantJoystick).
            _groupAlpha = outerAlpha;
            return;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsAlive && child.ActiveSelf)
            {
                Visit(child, canvas, scale, local, map, clip, clipped, isRoot: false);
            }
        }
        _groupAlpha = outerAlpha;
    }

    /// <summary>
    /// The stick's circle is the largest that fits its object's rectangle; its handle (anchored at the stick's centre)
    /// is moved to the stick's offset, so the backend draws both as plain images.
    /// </summary>
    private static void PlaceJoystick(Joystick stick, Rect rect)
    {
        stick.CenterCanvas = rect.Center;
        stick.RadiusCanvas = MathF.Max(0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var handle = stick.handle?.GetComponent<RectTransform>();
        if (handle is not null && handle.IsAlive && handle.gameObject != stick.gameObject)
        {
            handle.anchoredPosition = stick.HandleOffsetCanvas;
        }
    }

    /// <summary>
    /// A stick whose own image is switched off is one widget switched off: its handle and base neither draw nor take
    /// touches, which is how a transformation hides the stick without deactivating its object.
    /// </summary>
    internal static bool IsDormantJoystick(GameObject? go)
    {
        if (go is null)
        {
            return false;
        }
        bool stick = false;
        Graphic? own = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Joystick && c.IsAlive && c.enabled)
            {
                stick = true;
            }
            else if (c is Graphic g && g.IsAlive && own is null)
            {
                own = g;
            }
        }
        return stick && own is not null && !own.enabled;
    }

    /// <summary>The topmost touchable graphic under a screen point, from the latest layout.</summary>
    private bool Raycast(Vector2 screen, out UIDrawItem hit)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (!item.Graphic.raycastTarget)
            {
                continue;
            }
            var p = screen / item.Scale;
            if (item.Rect.Contains(p) && (!item.IsClipped || item.Clip.Contains(p)))
            {
                hit = item;
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>The object under a screen point that would take a touch there, or null when the touch would reach the 3D scene.</summary>
    public GameObject? RaycastObject(Vector2 screenPosition)
    {
        Rebuild();
        return Raycast(screenPosition, out var hit) ? hit.Graphic.gameObject : null;
    }

    /// <summary>True when a touch at <paramref name="screenPosition"/> would land on the UI.</summary>
    public bool IsOverUI(Vector2 screenPosition) => RaycastObject(screenPosition) is not null;
}
