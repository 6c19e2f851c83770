using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Bench.Window.Baseline;

/// <summary>
/// The few matrices a plain program needs, in System.Numerics' row-vector layout. The game's world is left-handed
/// (+Z forward); OpenGL's eye space looks down -Z, so the view mirrors Z, and a mirrored view turns the winding of
/// every triangle round on screen (front faces are culled where a right-handed program culls back faces).
/// </summary>
internal static class PlainMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL's perspective (clip depth -1..1; System.Numerics' own is Direct3D's 0..1).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL's orthographic box, a square of <paramref name="halfSide"/> each way.</summary>
    public static Matrix4x4 Orthographic(float halfSide, float near, float far) =>
        new(
            1f / halfSide, 0, 0, 0,
            0, 1f / halfSide, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>The sun's view of the ground in front of the camera: a square <paramref name="halfSide"/> metres each way
    /// round a point <paramref name="lead"/> metres ahead, moved in whole texels so the shadows' edges stand still.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) SunViewProjection(Vector3 eye, Vector3 forward, Vector3 sun, int texels, float halfSide, float lead, float distance, float depth)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = new Vector3(eye.X, 0f, eye.Z) + flat * lead;
        var rotation = MathUtil.LookRotation(sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        float texel = 2f * halfSide / texels;
        var local = Vector3.Transform(centre, Quaternion.Conjugate(rotation));
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rotation);
        return (View(centre - sun * distance, rotation), Orthographic(halfSide, 1f, depth));
    }
}

/// <summary>The six planes of a view volume (from its view-projection), to skip what lies wholly outside it.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector4[] _planes;

    public ViewVolume(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes = [w + x, w - x, w + y, w - y, w + z, w - z];
        for (int i = 0; i < _planes.Length; i++)
        {
            _planes[i] /= new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
        }
    }

    public bool Touches(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        foreach (var plane in _planes)
        {
            if (Vector4.Dot(plane, p) < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
