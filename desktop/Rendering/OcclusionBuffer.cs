using System.Numerics;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// A coarse depth picture of the frame's nearest big surfaces (the walls and roofs of the buildings around the
/// camera), drawn on the CPU before anything is sent to the driver, so objects entirely behind them are never
/// sent at all: in a street most of the city stands behind the first row of buildings, and a software rasterizer
/// spends as long on a hidden triangle as on a visible one.
/// It only ever errs towards drawing: an occluder marks a cell only where it covers the whole cell, with the
/// farthest depth it has there, and an object is hidden only if every cell it may touch is marked nearer than
/// the object's nearest point.
/// </summary>
internal sealed class OcclusionBuffer
{
    public const int Width = 160;
    public const int Height = 90;

    private readonly float[] _depth = new float[Width * Height];
    private Matrix4x4 _viewProjection;
    private float _near;
    private float _scaleX = 1f, _scaleY = 1f;

    /// <summary>Whether any occluder was drawn this frame (if not, every test says visible without looking).</summary>
    public bool HasOccluders { get; private set; }

    /// <summary>Occluder triangles drawn and objects found hidden since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }
    public int Hidden { get; private set; }

    /// <summary>Starts a frame seen through <paramref name="viewProjection"/> (row vectors, clip w = view depth), whose
    /// projection scales view x and y by <paramref name="scaleX"/> and <paramref name="scaleY"/> (a symmetric perspective).</summary>
    public void Begin(in Matrix4x4 viewProjection, float near, float scaleX, float scaleY)
    {
        _viewProjection = viewProjection;
        _scaleX = MathF.Abs(scaleX);
        _scaleY = MathF.Abs(scaleY);
        _near = MathF.Max(near, 0.01f);
        Array.Fill(_depth, float.PositiveInfinity);
        HasOccluders = false;
        Occluders = 0;
        Hidden = 0;
    }

    /// <summary>Draws one opaque triangle that faces the camera into the depth picture.</summary>
    public void AddOccluder(Vector3 a, Vector3 b, Vector3 c) => AddOccluder(a, b, c, c);

    /// <summary>
    /// Draws one opaque flat convex quad (a, b, c, d in order round its edge) that faces the camera into the depth
    /// picture; d equal to c makes it a triangle. Walls are given whole: drawn as two triangles, the cells along
    /// their shared diagonal are covered by neither alone and would stay unmarked.
    /// </summary>
    public void AddOccluder(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (!Project(a, out var p0) || !Project(b, out var p1) || !Project(c, out var p2) || !Project(d, out var p3))
        {
            // Crossing the near plane: leaving it out only means less is hidden.
            return;
        }
        // Twice the signed area, by the shoelace formula; a triangle's repeated corner adds nothing.
        float area = Cross(p0, p1) + Cross(p1, p2) + Cross(p2, p3) + Cross(p3, p0);
        if (MathF.Abs(area) < 0.5f)
        {
            return;
        }
        if (area < 0f)
        {
            (p1, p3) = (p3, p1);
            area = -area;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X))) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y))) - 1);
        if (x0 > x1 || y0 > y1)
        {
            return;
        }
        // Edge functions, positive inside; each is tested at the corner of a cell where it is smallest, so a
        // cell counts only when the shape covers all of it. A zero-length edge (a triangle's) tests nothing.
        Edge(p0, p1, out float a0, out float b0, out float c0);
        Edge(p1, p2, out float a1, out float b1, out float c1);
        Edge(p2, p3, out float a2, out float b2, out float c2);
        Edge(p3, p0, out float a3, out float b3, out float c3);
        // 1/w is linear across the screen: its plane, tested where it is smallest, gives the farthest depth in a
        // cell. The plane comes from the three corners spanning the most area.
        var (q0, q1, q2) = Cross3(p0, p1, p2) >= Cross3(p0, p2, p3) ? (p0, p1, p2) : (p0, p2, p3);
        float plane = Cross3(q0, q1, q2);
        if (plane < 1e-6f)
        {
            return;
        }
        float ia = ((q1.Y - q2.Y) * q0.Z + (q2.Y - q0.Y) * q1.Z + (q0.Y - q1.Y) * q2.Z) / plane;
        float ib = ((q2.X - q1.X) * q0.Z + (q0.X - q2.X) * q1.Z + (q1.X - q0.X) * q2.Z) / plane;
        float ic = q0.Z - ia * q0.X - ib * q0.Y;
        float ox0 = a0 < 0f ? 1f : 0f, oy0 = b0 < 0f ? 1f : 0f;
        float ox1 = a1 < 0f ? 1f : 0f, oy1 = b1 < 0f ? 1f : 0f;
        float ox2 = a2 < 0f ? 1f : 0f, oy2 = b2 < 0f ? 1f : 0f;
        float ox3 = a3 < 0f ? 1f : 0f, oy3 = b3 < 0f ? 1f : 0f;
        float oxw = ia > 0f ? 0f : 1f, oyw = ib > 0f ? 0f : 1f;
        bool any = false;
        for (int y = y0; y <= y1; y++)
        {
            // The shape is convex: on each row the cells it covers whole form one run, bounded by every edge.
            float from = x0, to = x1;
            if (!Span(a0, b0 * (y + oy0) + c0, ox0, ref from, ref to) || !Span(a1, b1 * (y + oy1) + c1, ox1, ref from, ref to)
                || !Span(a2, b2 * (y + oy2) + c2, ox2, ref from, ref to) || !Span(a3, b3 * (y + oy3) + c3, ox3, ref from, ref to))
            {
                continue;
            }
            int start = (int)MathF.Ceiling(from), end = (int)MathF.Floor(to);
            int row = y * Width;
            for (int x = start; x <= end; x++)
            {
                float inverseDepth = ia * (x + oxw) + ib * (y + oyw) + ic;
                if (inverseDepth <= 0f)
                {
                    continue;
                }
                float depth = 1f / inverseDepth;
                if (depth < _depth[row + x])
                {
                    _depth[row + x] = depth;
                }
                any = true;
            }
        }
        if (any)
        {
            HasOccluders = true;
            Occluders++;
        }
    }

    private static float Cross(Vector3 p, Vector3 q) => p.X * q.Y - p.Y * q.X;

    /// <summary>Narrows [from, to] to the cells x where a·(x + ox) + rest ≥ 0 holds, with a small margin against rounding
    /// so a cell on the boundary is left out; false when no cell is left.</summary>
    private static bool Span(float a, float rest, float ox, ref float from, ref float to)
    {
        const float Margin = 1e-3f;
        if (a > 0f)
        {
            from = MathF.Max(from, MathF.Ceiling(-rest / a - ox + Margin));
        }
        else if (a < 0f)
        {
            to = MathF.Min(to, MathF.Floor(-rest / a - ox - Margin));
        }
        else if (rest < 0f)
        {
            return false;
        }
        return from <= to;
    }

    /// <summary>Twice the signed screen area of the triangle p, q, r.</summary>
    private static float Cross3(Vector3 p, Vector3 q, Vector3 r) => (q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y);

    /// <summary>Whether any part of the object in the sphere may show past the occluders (counted in <see cref="Hidden"/>).</summary>
    public bool MayBeVisible(Vector3 centre, float radius)
    {
        if (Uncovered(centre, radius))
        {
            return true;
        }
        Hidden++;
        return false;
    }

    /// <summary>As <see cref="MayBeVisible"/> for a piece of an object (a triangle), not counted.</summary>
    public bool MayShow(Vector3 centre, float radius) => Uncovered(centre, radius);

    private bool Uncovered(Vector3 centre, float radius)
    {
        if (!HasOccluders)
        {
            return true;
        }
        var clip = Vector4.Transform(new Vector4(centre, 1f), _viewProjection);
        float nearest = clip.W - radius;
        if (nearest <= _near)
        {
            return true;
        }
        // The sphere's box in view space, projected: x/w over the box is extreme at its corners, so these bound
        // where the sphere can reach on screen.
        float rx = _scaleX * radius, ry = _scaleY * radius;
        float nearW = 1f / nearest, farW = 1f / (clip.W + radius);
        float left = MathF.Min((clip.X - rx) * nearW, (clip.X - rx) * farW);
        float right = MathF.Max((clip.X + rx) * nearW, (clip.X + rx) * farW);
        float bottom = MathF.Min((clip.Y - ry) * nearW, (clip.Y - ry) * farW);
        float top = MathF.Max((clip.Y + ry) * nearW, (clip.Y + ry) * farW);
        float minX = (left * 0.5f + 0.5f) * Width, maxX = (right * 0.5f + 0.5f) * Width;
        float minY = (0.5f - top * 0.5f) * Height, maxY = (0.5f - bottom * 0.5f) * Height;
        int x0 = Math.Max(0, (int)MathF.Floor(minX));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY));
        int y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        if (x0 > x1 || y0 > y1)
        {
            // Off screen: the frustum test decides.
            return true;
        }
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                if (_depth[row + x] >= nearest)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The depth marked in a cell (infinity where nothing covers it whole), for tests.</summary>
    internal float DepthAt(int x, int y) => _depth[y * Width + x];

    /// <summary>A point in cell units (x right, y down) with 1/w in Z; false when it is not in front of the near plane.</summary>
    private bool Project(Vector3 world, out Vector3 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W < _near)
        {
            screen = default;
            return false;
        }
        float inverse = 1f / clip.W;
        screen = new Vector3((clip.X * inverse * 0.5f + 0.5f) * Width, (0.5f - clip.Y * inverse * 0.5f) * Height, inverse);
        return true;
    }

    /// <summary>The edge from <paramref name="p"/> to <paramref name="q"/> as a·x + b·y + c, positive on the inside of a
    /// shape wound so that its signed area is positive.</summary>
    private static void Edge(Vector3 p, Vector3 q, out float a, out float b, out float c)
    {
        a = p.Y - q.Y;
        b = q.X - p.X;
        c = p.X * q.Y - p.Y * q.X;
    }
}
