using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.UI;

/// <summary>
/// A frame-shaped glow: clear inside a rounded rectangle <see cref="Inset"/> in from every edge of a picture, and
/// from that rectangle outwards growing with the distance from it, to the whole of <see cref="Colour"/> at the
/// picture's edges (and out in its corners). A sprite painted from one says so (<see cref="Sprite.Gradient"/>), so a
/// renderer may draw the shape itself, shaded across a few triangles round the frame, instead of blending the
/// texels of the whole picture: stretched over the screen, as the warning of a hit is, that is far fewer pixels
/// and no texture to read for any of them.
/// </summary>
public sealed class FrameGradient
{
    public FrameGradient(Color colour, float inset, float cornerRadius)
    {
        if (!float.IsFinite(inset) || inset <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(inset), inset, "a frame gradient's inset must be a positive number of pixels");
        }
        if (!float.IsFinite(cornerRadius) || cornerRadius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, "a frame gradient's corner radius must be zero or more");
        }
        Colour = colour;
        Inset = inset;
        CornerRadius = cornerRadius;
    }

    /// <summary>The colour at full strength, at the picture's edges.</summary>
    public Color Colour { get; }

    /// <summary>How far in from each edge the clear middle starts, in the picture's pixels; the glow fades over it.</summary>
    public float Inset { get; }

    /// <summary>The rounding of the clear middle's corners, in the picture's pixels.</summary>
    public float CornerRadius { get; }

    /// <summary>True when a picture of this size has a clear middle at all (the insets leave room between them).</summary>
    public bool FitsIn(float width, float height) => width * 0.5f - Inset > 0f && height * 0.5f - Inset > 0f;

    /// <summary>The rounding of the clear middle in a picture of this size: no more than half its shorter side.</summary>
    public float RadiusIn(float width, float height) =>
        MathF.Max(0f, MathF.Min(CornerRadius, MathF.Min(width * 0.5f - Inset, height * 0.5f - Inset)));

    /// <summary>The glow's strength, 0 to 1, at <paramref name="p"/> (pixels, y down) of a <paramref name="width"/> by
    /// <paramref name="height"/> picture: 0 in the clear middle, growing with the distance out of it over <see cref="Inset"/>.</summary>
    public float StrengthAt(Vector2 p, float width, float height)
    {
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var half = Vector2.Max(centre - new Vector2(Inset), Vector2.Zero);
        float r = RadiusIn(width, height);
        // The signed distance to the rounded rectangle: negative inside, the straight distance out past a side, the
        // distance from the corner's circle out past a corner.
        var q = Vector2.Abs(p - centre) - (half - new Vector2(r));
        float distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        return Math.Clamp(distance / Inset, 0f, 1f);
    }
}
