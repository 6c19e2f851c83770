using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Rendering;

/// <summary>The picture a billboard or particle is drawn with when it has no sprite.</summary>
public enum BillboardShape
{
    /// <summary>A disc with a soft edge that fades to nothing (smoke, dust, glows).</summary>
    Circle,
    /// <summary>A thin ring (shock waves, stomp rings, target marks).</summary>
    Ring,
    /// <summary>A bright centre with rays (muzzle flashes, sparks, explosions).</summary>
    Flare,
    /// <summary>A solid square (debris, pixels, markers).</summary>
    Square,
}

/// <summary>How an effect mixes with what lies behind it.</summary>
public enum EffectBlend
{
    /// <summary>Covers what is behind by its alpha (smoke, blood, dust).</summary>
    Alpha,
    /// <summary>Adds its light to what is behind (fire, flashes, sparks); order never matters.</summary>
    Additive,
}

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a point or ball, outwards in every direction.</summary>
    Sphere,
    /// <summary>Along the object's forward axis, spread up to <see cref="ParticleSystem.coneAngle"/> degrees from it.</summary>
    Cone,
    /// <summary>Outwards in the object's horizontal plane (ground dust, rings of sparks).</summary>
    Ring,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size it was born with; <see cref="Size"/> follows the system's size over life.</summary>
    public float StartSize;

    /// <summary>Side of its square in metres now.</summary>
    public float Size;

    /// <summary>Colour now, blended from the system's start to end colour over its life.</summary>
    public Color Color;

    /// <summary>Turn of its picture in radians, so a cloud of identical particles does not look stamped.</summary>
    public float Rotation;

    public float AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A small random source of its own per effect, so effects never disturb the game's random numbers.</summary>
internal struct EffectRandom
{
    private uint _state;

    public EffectRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public float Next()
    {
        // xorshift32: fast and good enough for where sparks fly.
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>A direction spread evenly over the sphere.</summary>
    public Vector3 OnSphere()
    {
        float z = Range(-1f, 1f);
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
