using System.Numerics;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>Which way a slider's fill grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar showing a value within <see cref="minValue"/>..<see cref="maxValue"/>. The value is always kept inside the
/// range, so a time bar set below its minimum shows empty. The slider keeps its <see cref="fillRect"/>'s anchors at the
/// normalised value along <see cref="direction"/> (and moves <see cref="handleRect"/> there), so the backend draws the
/// fill like any image. When <see cref="interactable"/>, pressing or dragging on it sets the value.
/// </summary>
public sealed class Slider : Core.Component, IPointerHandler, IFocusAdjustable
{
    /// <summary>How far one press of an arrow key moves an interactable slider, as a part of its range.</summary>
    public float keyStep = 0.1f;

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>The fill's rect transform, a child stretched over the bar; its anchors along the direction are set here.</summary>
    public RectTransform? fillRect;

    /// <summary>An optional knob; its anchors are put at the value.</summary>
    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Lets pointers set the value. Off for display bars (health, time, points).</summary>
    public bool interactable;

    /// <summary>Fires with the new value whenever <see cref="value"/> changes.</summary>
    public readonly UIEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _min;
        set
        {
            _min = Finite(value, _min);
            Reclamp();
        }
    }

    /// <summary>The top of the range; a maximum below the minimum reads as the minimum.</summary>
    public float maxValue
    {
        get => MathF.Max(_max, _min);
        set
        {
            _max = Finite(value, _max);
            Reclamp();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Reclamp();
        }
    }

    /// <summary>The value, clamped into the range (and rounded when <see cref="wholeNumbers"/>); NaN is ignored.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get
        {
            float range = maxValue - _min;
            return range > 0f ? (_value - _min) / range : 0f;
        }
        set => this.value = _min + (maxValue - _min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sets the value without firing <see cref="onValueChanged"/> (loading saved state).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void Awake() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }
        float clamped = Clamp(v);
        bool changed = clamped != _value;
        _value = clamped;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(this, clamped);
        }
    }

    private void Reclamp() => Set(_value, notify: true);

    private float Clamp(float v)
    {
        float c = Math.Clamp(v, _min, maxValue);
        return _wholeNumbers ? MathF.Round(c) : c;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>Puts the fill's and the handle's anchors at the value along the direction.</summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.anchorMin.X = 0f; fillRect.anchorMax.X = n; break;
                case SliderDirection.RightToLeft: fillRect.anchorMin.X = 1f - n; fillRect.anchorMax.X = 1f; break;
                case SliderDirection.BottomToTop: fillRect.anchorMin.Y = 1f - n; fillRect.anchorMax.Y = 1f; break;
                default: fillRect.anchorMin.Y = 0f; fillRect.anchorMax.Y = n; break;
            }
        }
        if (handleRect is not null)
        {
            float at = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - n : n;
            if (direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft)
            {
                handleRect.anchorMin.X = at;
                handleRect.anchorMax.X = at;
            }
            else
            {
                handleRect.anchorMin.Y = at;
                handleRect.anchorMax.Y = at;
            }
        }
    }

    void IFocusAdjustable.Adjust(int direction)
    {
        if (interactable && isActiveAndEnabled)
        {
            // Snap to the step's grid, so ten presses from any value reach an end exactly.
            float steps = MathF.Round(normalizedValue / keyStep) + Math.Sign(direction);
            normalizedValue = steps * keyStep;
        }
    }

    void IPointerHandler.OnPointerDown(PointerData pointer) => SetFromPointer(pointer.Position);

    void IPointerHandler.OnDrag(PointerData pointer) => SetFromPointer(pointer.Position);

    void IPointerHandler.OnPointerUp(PointerData pointer) { }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return;
        }
        // The fill's parent is the area the value spans; the slider itself when the fill sits directly on it.
        var area = fillRect?.transform.Parent?.GameObject.GetComponent<RectTransform>()?.Rect
            ?? GetComponent<RectTransform>()?.Rect ?? Rect.Empty;
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }
        float n = direction switch
        {
            SliderDirection.LeftToRight => (canvasPoint.X - area.X) / area.Width,
            SliderDirection.RightToLeft => (area.xMax - canvasPoint.X) / area.Width,
            SliderDirection.BottomToTop => (area.yMax - canvasPoint.Y) / area.Height,
            _ => (canvasPoint.Y - area.Y) / area.Height,
        };
        normalizedValue = n;
    }
}
