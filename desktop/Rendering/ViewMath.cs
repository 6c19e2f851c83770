using System.Numerics;

namespace Ironshift.Desktop.Rendering;

/// <summary>
/// View and projection matrices, written in System.Numerics' row-vector layout (v' = v * M).
/// The game's world is left-handed (+X right, +Y up, +Z forward) and OpenGL's eye space is
/// right-handed looking down -Z, so the view flips Z on the way into eye space. That reflection
/// turns every triangle's winding around on screen, which is why the renderer culls the other face.
/// </summary>
internal static class ViewMath
{
    /// <summary>World to GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        // Camera-local game axes: inverse of the camera's rotation and translation (its scale never matters).
        var toCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>An OpenGL perspective projection (clip depth -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, -1,
            0, 0, 2f * far * near / range, 0);
    }

    /// <summary>An OpenGL orthographic projection of the box [l,r]x[b,t]x[-n,-f] in eye space.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>Projects a world point to window pixels (origin top left); false when it is behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }
}

/// <summary>The six planes of a view volume, for culling whole objects by their bounding sphere.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Gribb and Hartmann: with row vectors, clip = v * M, so the planes come from M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Normalize(c4 + c1),
            _p1 = Normalize(c4 - c1),
            _p2 = Normalize(c4 + c2),
            _p3 = Normalize(c4 - c2),
            _p4 = Normalize(c4 + c3),
            _p5 = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_p0, p) >= -radius && Vector4.Dot(_p1, p) >= -radius && Vector4.Dot(_p2, p) >= -radius
            && Vector4.Dot(_p3, p) >= -radius && Vector4.Dot(_p4, p) >= -radius && Vector4.Dot(_p5, p) >= -radius;
    }

    /// <summary>Whether the whole sphere lies inside every plane (nothing of it needs testing again).</summary>
    public readonly bool Contains(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_p0, p) >= radius && Vector4.Dot(_p1, p) >= radius && Vector4.Dot(_p2, p) >= radius
            && Vector4.Dot(_p3, p) >= radius && Vector4.Dot(_p4, p) >= radius && Vector4.Dot(_p5, p) >= radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
