/*
 * Builds six fixed meshes once, when the class is initialised, and hands the same instance to
 * every caller, so a change to one of their arrays would show on every object that draws it. Each
 * builder collects positions, normals and triangle indices and passes them to the Mesh
 * constructor, which rejects mismatched counts or out-of-range indices. The builders share one
 * winding rule: for a triangle (p0, p1, p2), the cross product (p1 - p0) x (p2 - p0) points to the
 * visible side. Only the two flat squares supply texture coordinates; the others get zeros.
 */
using System.Numerics;

namespace Ironshift.Platform.Rendering;

/// <summary>
/// Shared unit primitives that every procedural model is built from. Scale them through the part's
/// transform: a unit cube scaled (2, 1, 4) is a 2x1x4 box.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Steps around a full circle, 22.5 degrees each. The sphere takes half as many rings because
    /// pole to pole is only 180 degrees, which keeps the same step both ways.
    /// </summary>
    private const int RoundSegments = 16;

    /// <summary>A cube from -0.5 to 0.5 on each axis, flat-shaded.</summary>
    public static Mesh Cube { get; } = MakeCube();

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere { get; } = MakeSphere(RoundSegments, RoundSegments / 2);

    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder { get; } = MakeCylinder(RoundSegments, 0.5f, 0.5f);

    /// <summary>A cone of base diameter 1 and height 1 along Y, base at -0.5.</summary>
    public static Mesh Cone { get; } = MakeCylinder(RoundSegments, 0.5f, 0f);

    /// <summary>A 1x1 square in the XZ plane facing +Y.</summary>
    public static Mesh Plane { get; } = MakePlane();

    /// <summary>A 1x1 square in the XY plane facing -Z (towards a camera looking along +Z), for billboards.</summary>
    public static Mesh Quad { get; } = MakeQuad();

    /// <summary>
    /// Corners are not shared between faces: each face adds four vertices with its own normal, 24
    /// in all, so edges stay sharp under lighting.
    /// </summary>
    private static Mesh MakeCube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // u x w == normal keeps the winding counter-clockwise seen from outside.
            int b = v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(normal);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh("Cube", [.. v], [.. n], [.. idx]);
    }

    /// <summary>
    /// Lays out a grid of (rings + 1) rows by (segments + 1) columns, 9 x 17 = 153 vertices for 16
    /// and 8. The last column repeats the first one's positions, so the index loop needs no
    /// wrap-around.
    /// </summary>
    private static Mesh MakeSphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                v.Add(p * 0.5f);
                // The unscaled point already has length 1, so it serves as the smooth outward
                // normal.
                n.Add(p);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Rows are segments + 1 long, so b is the vertex directly below a. In the pole
                // rows one triangle of each pair collapses to practically no area.
                int a = r * (segments + 1) + s;
                int b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return new Mesh("Sphere", [.. v], [.. n], [.. idx]);
    }

    private static Mesh MakeCylinder(int segments, float bottomRadius, float topRadius)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        // Tilts the side normals upward by the narrowing over a height of 1: 0 for the cylinder,
        // 0.5 for the cone. The formula holds only while the height stays 1.
        float slope = bottomRadius - topRadius;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * bottomRadius + new Vector3(0, -0.5f, 0));
            n.Add(normal);
            v.Add(dir * topRadius + new Vector3(0, 0.5f, 0));
            n.Add(normal);
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate bottom, top, so each step advances by two.
            int a = s * 2;
            idx.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        // Caps repeat the rim vertices because they need a vertical normal, not the side's. A zero
        // radius adds nothing, which leaves the cone's tip without a cap.
        void Cap(float y, float radius, Vector3 normal)
        {
            if (radius <= 0f) return;
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(normal);
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius));
                n.Add(normal);
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s;
                // The rim runs from +Z towards +X, which winds correctly seen from above; the
                // bottom cap swaps two indices to face down.
                if (normal.Y > 0) idx.AddRange([centre, a, a + 1]);
                else idx.AddRange([centre, a + 1, a]);
            }
        }
        Cap(0.5f, topRadius, Vector3.UnitY);
        Cap(-0.5f, bottomRadius, -Vector3.UnitY);
        return new Mesh(topRadius > 0 ? "Cylinder" : "Cone", [.. v], [.. n], [.. idx]);
    }

    private static Mesh MakePlane() =>
        new("Plane",
            [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2, 0, 2, 3],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);

    /// <summary>
    /// V runs downward, 0 at the top edge and 1 at the bottom, whereas the plane's V grows with Z.
    /// </summary>
    private static Mesh MakeQuad() =>
        new("Quad",
            [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [0, 1, 2, 0, 2, 3],
            [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
}
