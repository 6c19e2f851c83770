using System.Numerics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Content;

/// <summary>Meshes the unit primitives do not cover, made once and shared.</summary>
public static class Shapes
{
    private const int RingSegments = 40;

    /// <summary>Segments of the low round shapes: a wheel or a pole a metre or less across reads as round with ten.</summary>
    private const int LowSegments = 10;
    private const int LowSphereSegments = 12;
    private const int LowSphereRings = 7;
    private const int TinySphereSegments = 8;
    private const int TinySphereRings = 5;

    /// <summary>A flat ring in the XZ plane, outer diameter 1 and inner diameter 0.8, seen from both sides.</summary>
    public static Mesh Ring { get; } = MakeRing("Ring", 0.4f, 0.5f);

    /// <summary>A thick flat ring (inner diameter 0.5), for shock waves that must read from above.</summary>
    public static Mesh WideRing { get; } = MakeRing("WideRing", 0.25f, 0.5f);

    /// <summary>A flat disc of diameter 1 in the XZ plane, seen from both sides (shadows, scorch marks).</summary>
    public static Mesh Disc { get; } = MakeRing("Disc", 0f, 0.5f);

    /// <summary>
    /// A cylinder of diameter 1 and height 1 along Y with caps, like the unit primitive but with ten sides instead of
    /// sixteen: 40 triangles instead of 64, for wheels, poles and barrels, which are small on screen and many.
    /// </summary>
    public static Mesh LowCylinder { get; } = MakeCylinder("LowCylinder", LowSegments, 0.5f);

    /// <summary>A cone of base diameter 1 and height 1 along Y, base at -0.5, with ten sides (20 triangles).</summary>
    public static Mesh LowCone { get; } = MakeCylinder("LowCone", LowSegments, 0f);

    /// <summary>A sphere of diameter 1 with 12 segments and 7 rings and fans at the poles (144 triangles against the
    /// primitive's 256), for joints and leafy crowns a metre or two across.</summary>
    public static Mesh LowSphere { get; } = MakeSphere("LowSphere", LowSphereSegments, LowSphereRings);

    /// <summary>A sphere of diameter 1 with 8 segments and 5 rings (64 triangles), for things a hand's width across
    /// that come in numbers: bullets, embers.</summary>
    public static Mesh TinySphere { get; } = MakeSphere("TinySphere", TinySphereSegments, TinySphereRings);

    /// <summary>A one-sided disc of diameter 1 in the XZ plane facing +Y, with ten sides: a wheel's hub cap.</summary>
    public static Mesh Cap { get; } = MakeCap("Cap", LowSegments);

    private static Mesh MakeCylinder(string name, int segments, float topRadius)
    {
        const float BottomRadius = 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float slope = BottomRadius - topRadius;
        for (int s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * BottomRadius + new Vector3(0, -0.5f, 0));
            v.Add(dir * topRadius + new Vector3(0, 0.5f, 0));
            n.Add(normal);
            n.Add(normal);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            // A cone's tip has no width, so only one triangle of each side quad shows.
            idx.AddRange(topRadius > 0f ? [a, a + 2, a + 1, a + 1, a + 2, a + 3] : [a, a + 2, a + 1]);
        }
        if (topRadius > 0f)
        {
            AddCap(v, n, idx, 0.5f, topRadius, segments, up: true);
        }
        AddCap(v, n, idx, -0.5f, BottomRadius, segments, up: false);
        return new Mesh(name, [.. v], [.. n], [.. idx]);
    }

    private static Mesh MakeCap(string name, int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        AddCap(v, n, idx, 0f, 0.5f, segments, up: true);
        return new Mesh(name, [.. v], [.. n], [.. idx]);
    }

    /// <summary>A fan closing a round shape at height <paramref name="y"/>, facing up or down.</summary>
    private static void AddCap(List<Vector3> v, List<Vector3> n, List<int> idx, float y, float radius, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0));
        n.Add(normal);
        for (int s = 0; s <= segments; s++)
        {
            v.Add(Around(s, segments) * radius + new Vector3(0, y, 0));
            n.Add(normal);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = centre + 1 + s;
            idx.AddRange(up ? [centre, a, a + 1] : [centre, a + 1, a]);
        }
    }

    /// <summary>A sphere whose first and last rings are fans on the poles, so no triangle is wasted on a point.</summary>
    private static Mesh MakeSphere(string name, int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        v.Add(new Vector3(0, 0.5f, 0));
        n.Add(Vector3.UnitY);
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                var p = Around(s, segments) * MathF.Sin(phi) + new Vector3(0, MathF.Cos(phi), 0);
                v.Add(p * 0.5f);
                n.Add(p);
            }
        }
        int bottom = v.Count;
        v.Add(new Vector3(0, -0.5f, 0));
        n.Add(-Vector3.UnitY);
        int row = segments + 1;
        for (int s = 0; s < segments; s++)
        {
            idx.AddRange([0, 1 + s, 2 + s]);
            int last = 1 + (rings - 2) * row + s;
            idx.AddRange([bottom, last + 1, last]);
        }
        for (int r = 0; r < rings - 2; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = 1 + r * row + s;
                int b = a + row;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return new Mesh(name, [.. v], [.. n], [.. idx]);
    }

    private static Vector3 Around(int step, int segments)
    {
        float a = MathF.Tau * step / segments;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    private static Mesh MakeRing(string name, float inner, float outer)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // Two sheets, one facing up and one down, so the ring shows whichever way an effect turns it.
        foreach (float side in new[] { 1f, -1f })
        {
            int b = v.Count;
            for (int s = 0; s <= RingSegments; s++)
            {
                float a = MathF.Tau * s / RingSegments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                v.Add(dir * inner);
                v.Add(dir * outer);
                n.Add(new Vector3(0, side, 0));
                n.Add(new Vector3(0, side, 0));
            }
            for (int s = 0; s < RingSegments; s++)
            {
                int i0 = b + s * 2;
                // A disc's inner edge is its centre point, so the second triangle of each quad has no area.
                if (side > 0)
                {
                    idx.AddRange(inner > 0f ? [i0, i0 + 1, i0 + 3, i0, i0 + 3, i0 + 2] : [i0, i0 + 1, i0 + 3]);
                }
                else
                {
                    idx.AddRange(inner > 0f ? [i0, i0 + 3, i0 + 1, i0, i0 + 2, i0 + 3] : [i0, i0 + 3, i0 + 1]);
                }
            }
        }
        return new Mesh(name, [.. v], [.. n], [.. idx]);
    }
}
