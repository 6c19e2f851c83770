/*
 * Converts vectors and rotations between System.Numerics and Jitter2 component by component, and
 * adds the finiteness, near-identity and angular velocity helpers that the colliders' pose and
 * mesh code builds on.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter2's own types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// For a unit quaternion W is the cosine of half the angle, so this accepts turns below about
    /// 0.16 degrees; Abs is needed because q and -q are the same rotation.
    /// </summary>
    public static bool NearlyIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    /// <summary>The world-frame angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // Multiplying on the left gives the turn in world axes; the conjugate is the inverse only
        // for a unit quaternion.
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            // Negating keeps the rotation but takes the shorter way: 270 degrees becomes 90 the
            // other way.
            delta = Quaternion.Negate(delta);
        }
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-6f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        // Unit axis times radians per second: a quarter turn in 0.5 s gives about 3.14.
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
