using System.Numerics;

namespace Ironshift.Platform.UI;

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>Drawn whole; the fill amount is kept but not shown.</summary>
    None,
    /// <summary>Grows from the left (<see cref="Image.FillOriginLeft"/>) or right edge.</summary>
    Horizontal,
    /// <summary>Grows from the bottom (<see cref="Image.FillOriginBottom"/>) or top edge.</summary>
    Vertical,
    /// <summary>A pie sweeping round the centre from the bottom, right, top or left.</summary>
    Radial360,
}

/// <summary>
/// Draws a sprite (or a plain rectangle of <see cref="Graphic.color"/> when there is none) over its rectangle.
/// A filled image shows the part given by <see cref="fillAmount"/>, which is always kept within 0..1, so code
/// may add to it freely and test for exactly 1 to know it is full.
/// </summary>
public sealed class Image : Graphic
{
    public const int FillOriginLeft = 0;
    public const int FillOriginRight = 1;
    public const int FillOriginBottom = 0;
    public const int FillOriginTop = 1;
    public const int RadialOriginBottom = 0;
    public const int RadialOriginRight = 1;
    public const int RadialOriginTop = 2;
    public const int RadialOriginLeft = 3;

    /// <summary>Most points <see cref="GetRadialFill"/> writes: the centre, the start, four corners and the end.</summary>
    public const int RadialFillMaxPoints = 7;

    private float _fillAmount = 1f;

    public Sprite? sprite;

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a lock mark over a power button).</summary>
    public Sprite? overrideSprite;

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Where the fill starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise on screen when set, counter-clockwise otherwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's aspect, fitted and centred inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Draws the sprite as nine slices by its <see cref="Sprite.Border"/> (panels and buttons of any size).</summary>
    public bool sliced;

    /// <summary>The part shown, clamped to 0..1 on every write (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn now: the override when there is one.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>The rectangle the sprite covers inside <paramref name="rect"/>: the whole of it, or the centred fit of the sprite's aspect.</summary>
    public Rect GetDrawRect(Rect rect)
    {
        var s = activeSprite;
        if (!preserveAspect || s is null || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        float aspect = s.Aspect;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>
    /// For no fill and the horizontal and vertical fills: the part of <paramref name="rect"/> to draw and the
    /// matching part of the sprite (<paramref name="uv"/> in 0..1, y down). For radial fills use <see cref="GetRadialFill"/>.
    /// </summary>
    public void GetLinearFill(Rect rect, out Rect drawn, out Rect uv)
    {
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * f;
                bool fromRight = fillOrigin == FillOriginRight;
                drawn = new Rect(fromRight ? rect.xMax - w : rect.X, rect.Y, w, rect.Height);
                uv = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
                return;
            case FillMethod.Vertical:
                float h = rect.Height * f;
                bool fromTop = fillOrigin == FillOriginTop;
                drawn = new Rect(rect.X, fromTop ? rect.Y : rect.yMax - h, rect.Width, h);
                uv = new Rect(0f, fromTop ? 0f : 1f - f, 1f, f);
                return;
            default:
                drawn = rect;
                uv = new Rect(0f, 0f, 1f, 1f);
                return;
        }
    }

    /// <summary>
    /// The radial fill of <paramref name="rect"/> as a triangle fan: <paramref name="points"/>[0] is the centre, the
    /// rest run along the edge in sweep order. Returns how many points were written (0 when the fill is empty);
    /// <paramref name="points"/> needs room for <see cref="RadialFillMaxPoints"/>. The sprite's uv of a point is its
    /// position relative to the rectangle. Allocates nothing.
    /// </summary>
    public int GetRadialFill(Rect rect, Span<Vector2> points)
    {
        if (points.Length < RadialFillMaxPoints)
        {
            throw new ArgumentException($"a radial fill needs room for {RadialFillMaxPoints} points", nameof(points));
        }
        float sweep = _fillAmount * 360f;
        if (sweep <= 0f)
        {
            return 0;
        }
        // Screen angles with y down: 0 is right and angles grow clockwise, so a bottom origin starts at 90.
        float start = (fillOrigin & 3) switch
        {
            RadialOriginRight => 0f,
            RadialOriginTop => 270f,
            RadialOriginLeft => 180f,
            _ => 90f,
        };
        float dir = fillClockwise ? 1f : -1f;
        int n = 0;
        points[n++] = rect.Center;
        points[n++] = EdgePoint(rect, start);
        // Corners sit at 45 + 90k degrees; walk the ones the sweep passes, in its direction.
        float firstCorner = fillClockwise ? Mod(45f - start, 90f) : Mod(start - 45f, 90f);
        if (firstCorner == 0f)
        {
            firstCorner = 90f;
        }
        for (float rel = firstCorner; rel < sweep && n < RadialFillMaxPoints - 1; rel += 90f)
        {
            points[n++] = EdgePoint(rect, start + dir * rel);
        }
        points[n++] = EdgePoint(rect, start + dir * sweep);
        return n;
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    private static Vector2 EdgePoint(Rect rect, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad);
        float dy = MathF.Sin(rad);
        // On the unit square's edge, then stretched to the rectangle, so the sweep is even in the sprite's space.
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        var c = rect.Center;
        return new Vector2(c.X + dx / m * rect.Width * 0.5f, c.Y + dy / m * rect.Height * 0.5f);
    }
}
