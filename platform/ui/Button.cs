using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// A pressable widget. A pointer that goes down on it (or on a child with no handler of its own) presses it;
/// going up over it again clicks it; sliding off and going up elsewhere only releases it. A button that is not
/// <see cref="interactable"/> looks disabled (tinted with <see cref="disabledColor"/>) and ignores presses,
/// while its image still stops touches from reaching what lies under it.
/// </summary>
/// <remarks>
/// Several pointers (or a key and a pointer) may hold the button at once: <see cref="onPress"/> fires when the first
/// takes it and <see cref="onRelease"/> when the last lets go, so a fire button held by two fingers fires once.
/// A held button that is hidden or disabled releases at once (without a click), so nothing stays firing.
/// </remarks>
public sealed class Button : Component
{
    public static readonly Color DefaultPressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public static readonly Color DefaultDisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _interactable = true;
    private int _holders;
    private int _generation;

    /// <summary>The graphic that shows the button's state; the <see cref="Image"/> on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = DefaultPressedColor;
    public Color disabledColor = DefaultDisabledColor;

    /// <summary>Fires when a press is let go over the button while it is interactable.</summary>
    public readonly UIEvent onClick = new();

    /// <summary>Fires when the button is first held.</summary>
    public readonly UIEvent onPress = new();

    /// <summary>Fires when the last holder lets go, over the button or not, and when a held button is hidden or disabled.</summary>
    public readonly UIEvent onRelease = new();

    internal override void PrepareToWake()
    {
        onClick.PrepareCalls();
        onPress.PrepareCalls();
        onRelease.PrepareCalls();
    }

    /// <summary>Whether presses count. Changing it changes the tint at once; a press already held still releases.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshTint();
        }
    }

    /// <summary>True while some pointer or key holds the button.</summary>
    public bool IsPressed => _holders > 0;

    /// <summary>Interactable, enabled and on an active object: what a press needs.</summary>
    public bool IsPressable => _interactable && isActiveAndEnabled;

    /// <summary>Binds a click to an operation by name (<c>Transformation</c> with 2, <c>SelectLevel</c> with 12). Build time.</summary>
    public Button AddClickCall(Component target, string operation, object? argument = null)
    {
        onClick.AddCall(target, operation, argument);
        return this;
    }

    /// <summary>Binds a hold: <paramref name="operation"/> is called with true on press and false on release (fire buttons). Build time.</summary>
    public Button AddHoldCall(Component target, string operation)
    {
        onPress.AddCall(target, operation, true);
        onRelease.AddCall(target, operation, false);
        return this;
    }

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        if (_holders > 0)
        {
            // Holders are forgotten: their later let-go belongs to an old generation and is ignored.
            _holders = 0;
            _generation++;
            onRelease.Invoke(this);
        }
        RefreshTint();
    }

    /// <summary>Takes a hold. Returns the press generation to hand back to <see cref="EndPress"/>, or -1 when the button ignores presses now.</summary>
    internal int BeginPress()
    {
        if (!IsPressable)
        {
            return -1;
        }
        _holders++;
        if (_holders == 1)
        {
            RefreshTint();
            onPress.Invoke(this);
        }
        return _generation;
    }

    /// <summary>Lets a hold go; clicks when <paramref name="over"/> is set (the pointer went up on the button) and it is the last holder.</summary>
    internal void EndPress(int generation, bool over)
    {
        if (generation != _generation || _holders == 0)
        {
            return;
        }
        _holders--;
        if (_holders > 0)
        {
            return;
        }
        RefreshTint();
        onRelease.Invoke(this);
        if (over && IsPressable)
        {
            onClick.Invoke(this);
        }
    }

    internal void RefreshTint()
    {
        var g = targetGraphic ?? GetComponent<Image>();
        if (g is null)
        {
            return;
        }
        g.Tint = !_interactable ? disabledColor : _holders > 0 ? pressedColor : normalColor;
    }
}
