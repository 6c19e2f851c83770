using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>. It fills its object's
/// <see cref="RectTransform"/> (or the parent's rectangle when the object has none). A graphic that is not
/// <see cref="Component.enabled"/> neither draws nor takes touches while its object stays active.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The colour the graphic is drawn with (multiplied with its sprite).</summary>
    public Color color = Color.White;

    /// <summary>The touch flag: when set, pointers that land on the graphic stop here (and go to the nearest
    /// button or pointer handler on it or its ancestors) instead of reaching what lies under it.</summary>
    public bool raycastTarget = true;

    /// <summary>The tint a <see cref="Button"/> lays over its target graphic (pressed, disabled); white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>The object's rect transform, or null when the graphic fills its parent's rectangle.</summary>
    public RectTransform? rectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive)
            {
                _rect = GetComponent<RectTransform>();
            }
            return _rect;
        }
    }

    /// <summary>A graphic added after its button still shows the button's state.</summary>
    protected override void OnEnable() => GetComponent<Button>()?.RefreshTint();

    /// <summary>The graphic's rectangle on its canvas now, in canvas units.</summary>
    public Rect Rect => UILayout.Resolve(gameObject, out var local, out var map) ? map.Apply(local) : Rect.Empty;
}
