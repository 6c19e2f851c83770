/*
 * Draws trails and lines as camera-facing strips over a 3D picture, in two passes: alpha-blended
 * ones first, then additive. Draw flushes what rlgl has queued, swaps in the given matrices, and
 * lets DrawTrail and DrawLine walk their points. Each pair of neighbouring points goes to Segment,
 * which sends six vertices to rlgl. The state lives in rlgl, so Segment and Vertex work only
 * between the Begin and End calls in Draw.
 */
using System.Numerics;
using Ironshift.Platform.Rendering;
using Raylib_cs;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// Trails and lines as strips of quads turned towards the camera, through rlgl's immediate mode (a few
/// hundred vertices a frame at most, batched by rlgl into one draw per blend).
/// </summary>
internal static class RibbonDrawer
{
    /// <summary>
    /// Returns how many of the two passes had something to draw, from 0 to 2. The caller's matrices
    /// are put back; blend, depth writes and culling are instead left at alpha, on and on, whatever
    /// they were before.
    /// </summary>
    public static int Draw(List<TrailRenderer> trails, List<LineRenderer> lines, in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye)
    {
        // Queued vertices are drawn with the state at flush time, so earlier drawing must go out
        // before the matrices change.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The corner order in Segment gives normals that point away from the eye, so culling back
        // faces would drop the strips.
        Rlgl.DisableBackfaceCulling();
        // Strips leave the depth buffer unchanged, so one cannot hide another that is drawn after
        // it.
        Rlgl.DisableDepthMask();
        int calls = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? EffectBlend.Alpha : EffectBlend.Additive;
            Rlgl.SetBlendMode(blend == EffectBlend.Alpha ? BlendMode.Alpha : BlendMode.Additive);
            bool any = false;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            foreach (var trail in trails)
            {
                if (trail.blend == blend)
                {
                    // The |= operator calls DrawTrail even when any is already true; a
                    // short-circuiting || would skip the remaining trails.
                    any |= DrawTrail(trail, eye);
                }
            }
            foreach (var line in lines)
            {
                if (line.blend == blend)
                {
                    any |= DrawLine(line, eye);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Flushes while this pass's blend mode and the matrices above still hold.
            Rlgl.DrawRenderBatchActive();
            if (any)
            {
                calls++;
            }
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        return calls;
    }

    private static bool DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PointCount;
        if (n == 0)
        {
            return false;
        }
        // Points run oldest to newest, then the object's own position as the head.
        var head = trail.transform.Position;
        Vector3 previous = default;
        float previousAge = 0f;
        bool havePrevious = false;
        for (int i = 0; i <= n; i++)
        {
            Vector3 p;
            float age;
            if (i < n)
            {
                var point = trail.GetPoint(i);
                p = point.Position;
                age = trail.AgeOf(point);
            }
            else
            {
                // A trail that has stopped emitting ends at its newest stored point, so it no
                // longer stretches to the moving object.
                if (!trail.emitting)
                {
                    break;
                }
                p = head;
                age = 0f;
            }
            if (havePrevious)
            {
                Segment(previous, p,
                    Lerp(trail.startWidth, trail.endWidth, previousAge), Lerp(trail.startWidth, trail.endWidth, age),
                    Color.Lerp(trail.startColor, trail.endColor, previousAge), Color.Lerp(trail.startColor, trail.endColor, age), eye);
            }
            previous = p;
            previousAge = age;
            havePrevious = true;
        }
        return true;
    }

    private static bool DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.positionCount;
        if (n < 2)
        {
            return false;
        }
        var a = line.GetWorldPosition(0);
        for (int i = 1; i < n; i++)
        {
            var b = line.GetWorldPosition(i);
            // Width and colour follow the point's index, not the distance: five points give 0,
            // 0.25, 0.5, 0.75 and 1. The check for n < 2 keeps the divisor above zero.
            float t0 = (float)(i - 1) / (n - 1);
            float t1 = (float)i / (n - 1);
            Segment(a, b, Lerp(line.startWidth, line.endWidth, t0), Lerp(line.startWidth, line.endWidth, t1),
                Color.Lerp(line.startColor, line.endColor, t0), Color.Lerp(line.startColor, line.endColor, t1), eye);
            a = b;
        }
        return true;
    }

    private static void Segment(Vector3 a, Vector3 b, float widthA, float widthB, Color colorA, Color colorB, Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }
        // The cross product is perpendicular to both the segment and the sight line to its
        // midpoint, which turns the quad's flat side to the eye.
        var side = Vector3.Cross(along, (a + b) * 0.5f - eye);
        // A segment pointing straight at the eye has no sideways direction, and normalizing a zero
        // vector would give NaN corners.
        if (side.LengthSquared() < 1e-10f)
        {
            return;
        }
        // Half a unit each way makes the width the full one: width 2 puts the corners 1 to either
        // side.
        side = Vector3.Normalize(side) * 0.5f;
        var a0 = a - side * widthA;
        var a1 = a + side * widthA;
        var b0 = b - side * widthB;
        var b1 = b + side * widthB;
        Vertex(a0, colorA);
        Vertex(a1, colorA);
        Vertex(b1, colorB);
        Vertex(a0, colorA);
        Vertex(b1, colorB);
        Vertex(b0, colorB);
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 127.5, then 128. Clamping first keeps brighter
    /// colours from overflowing the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
