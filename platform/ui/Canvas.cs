using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// The root of a UI tree: its children are laid out on a reference canvas (1280x720 by default) that is scaled
/// to fill the window at any size and aspect. The scale is a blend, in log space, of the width ratio and the
/// height ratio (<see cref="matchWidthOrHeight"/> 0 follows the width, 1 the height, 0.5 both equally), so the
/// canvas keeps the window's aspect and its size in canvas units changes with it; anchors keep widgets on
/// their edges. Canvases draw in <see cref="sortOrder"/> order, lowest first.
/// </summary>
/// <remarks>Coordinates are canvas units with y down; (0, 0) is the window's top-left corner.</remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);
    public const float DefaultMatch = 0.5f;

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match = DefaultMatch;

    /// <summary>Canvases draw in this order, lowest first; equal orders draw in the order they first became active.</summary>
    public int sortOrder;

    /// <summary>Whether the keyboard and pad move a focus among its buttons. Off for a play HUD, whose buttons have
    /// keys of their own and whose arrows and Space belong to the game.</summary>
    public bool navigable = true;

    /// <summary>The canvas size the layout is written for.</summary>
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution needs a positive width and height");
            }
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio; values between blend them. Clamped to 0..1.</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultMatch;
    }

    /// <summary>The window size in pixels, as the backend last set it (<see cref="UISystem.SetScreenSize(Engine, int, int)"/>).</summary>
    public Vector2 ScreenSize => UISystem.ScreenSizeOf(Engine);

    /// <summary>Screen pixels per canvas unit at the current window size.</summary>
    public float ScaleFactor => ComputeScale(ScreenSize, _referenceResolution, _match) * UISystem.UiScaleOf(Engine);

    /// <summary>The whole window in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>The rectangle children of the canvas are laid out in: the whole window, from (0, 0).</summary>
    public Rect FullRect
    {
        get
        {
            var size = Size;
            return new Rect(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>Joins the scene's UI when it first becomes active. It stays listed while inactive or disabled (and then
    /// neither draws nor takes touches), so showing it again needs no search; removal takes it off.</summary>
    protected override void OnEnable() => UISystem.Of(gameObject.Scene).Register(this);

    protected override void OnDestroy() => gameObject.Scene.GetSystem<UISystem>()?.Unregister(this);

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    public Rect CanvasToScreen(Rect canvas)
    {
        float s = ScaleFactor;
        return new Rect(canvas.X * s, canvas.Y * s, canvas.Width * s, canvas.Height * s);
    }

    internal static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
