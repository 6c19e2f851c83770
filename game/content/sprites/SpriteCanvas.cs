using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Content;

/// <summary>
/// A small vector painter for UI sprites. Every shape is a signed distance field evaluated at each pixel's
/// centre; the pixel's coverage is how far inside the edge it lies (clamped to one pixel's width), which gives
/// anti-aliased edges at any size. Coordinates are in pixels, x right and y down from the top-left corner.
/// Colours are kept premultiplied while painting so layers blend without dark fringes.
/// </summary>
internal sealed class SpriteCanvas
{
    private readonly float[] _rgba;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A signed distance (negative inside) from a pixel-space point to a shape's edge.</summary>
    public delegate float Shape(Vector2 p);

    /// <summary>Paints <paramref name="shape"/> in <paramref name="colour"/> over what is there.</summary>
    public SpriteCanvas Fill(Shape shape, Color colour) => Fill(shape, _ => colour);

    /// <summary>Paints <paramref name="shape"/> with a colour that varies across the sprite (a gradient).</summary>
    public SpriteCanvas Fill(Shape shape, Func<Vector2, Color> colour)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Coverage(shape(p));
                if (cover <= 0f)
                {
                    continue;
                }
                var c = colour(p);
                float a = c.A * cover;
                int i = (y * Width + x) * 4;
                float keep = 1f - a;
                _rgba[i] = c.R * a + _rgba[i] * keep;
                _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
                _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
                _rgba[i + 3] = a + _rgba[i + 3] * keep;
            }
        }
        return this;
    }

    /// <summary>Cuts <paramref name="shape"/> out of what is painted (a keyhole, a visor slit).</summary>
    public SpriteCanvas Cut(Shape shape)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float cover = Coverage(shape(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover <= 0f)
                {
                    continue;
                }
                int i = (y * Width + x) * 4;
                float keep = 1f - cover;
                for (int k = 0; k < 4; k++)
                {
                    _rgba[i + k] *= keep;
                }
            }
        }
        return this;
    }

    /// <summary>The painted picture as a sprite (straight, not premultiplied, RGBA bytes).</summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            if (a <= 0f)
            {
                continue;
            }
            bytes[i] = ToByte(_rgba[i] / a);
            bytes[i + 1] = ToByte(_rgba[i + 1] / a);
            bytes[i + 2] = ToByte(_rgba[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return new Sprite(name, Width, Height, bytes);
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---- Shapes ---------------------------------------------------------------------------------------

    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring of <paramref name="radius"/> (to the middle of the band) and full band <paramref name="thickness"/>.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f;

    /// <summary>Part of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 is right, angles grow clockwise on screen), with round ends.</summary>
    public static Shape Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        float a0 = fromDegrees * MathUtil.Deg2Rad;
        float a1 = toDegrees * MathUtil.Deg2Rad;
        var e0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
        var e1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        return p =>
        {
            var d = p - centre;
            float a = MathF.Atan2(d.Y, d.X);
            while (a < a0)
            {
                a += MathF.Tau;
            }
            if (a <= a1)
            {
                return MathF.Abs(d.Length() - radius) - thickness / 2f;
            }
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness / 2f;
        };
    }

    /// <summary>A rectangle from <paramref name="min"/> to <paramref name="max"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedRect(Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - centre) - (half - new Vector2(r));
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/> with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness / 2f;
    };

    /// <summary>A closed polygon (any winding; self-overlaps count by the even-odd rule).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs at least three points", nameof(points));
        }
        return p =>
        {
            float d = Vector2.DistanceSquared(p, points[0]);
            float sign = 1f;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                var e = points[j] - points[i];
                var w = p - points[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= points[i].Y;
                bool c2 = p.Y < points[j].Y;
                bool c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    sign = -sign;
                }
            }
            return sign * MathF.Sqrt(d);
        };
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>The shape grown outwards by <paramref name="amount"/> (negative shrinks), keeping its corners round.</summary>
    public static Shape Grow(Shape shape, float amount) => p => shape(p) - amount;

    /// <summary>Only the outline of a shape, <paramref name="thickness"/> wide, centred on its edge.</summary>
    public static Shape Outline(Shape shape, float thickness) => p => MathF.Abs(shape(p)) - thickness / 2f;

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
