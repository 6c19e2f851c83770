using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

/// <summary>
/// Builders of the game's effects: flashes, explosions, blood, the stomp and crouch waves, sparks, trails and
/// the moves' auras. Each returns the effect's root under its <c>parent</c> (local origin). Particles,
/// billboards and trails do what they do best (fire, smoke, sparks, glows); flat rings and flying chunks are
/// meshes, because they must lie on the ground or tumble in 3D. A one-shot effect removes itself once it has
/// played; with <c>looping</c> it plays for ever (auras the game switches on and off, and the gallery). Pieces
/// scatter by a fixed pattern, never the game's random numbers, so effects cannot shift what a replay depends on.
/// </summary>
public static partial class Effects
{
    /// <summary>Seconds a muzzle flash shows.</summary>
    public const float MuzzleFlashTime = 0.09f;

    /// <summary>Seconds an explosion of size 1 plays, smoke included.</summary>
    public const float ExplosionTime = 1.6f;

    /// <summary>A muzzle flash at a gun's tip, pointing along +Z: a white-hot flare and a short yellow cone.</summary>
    public static GameObject MuzzleFlash(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "MuzzleFlash", parent, MuzzleFlashTime + 0.03f, looping);
        var flare = Glow(scene, "Flare", root.Transform, Vector3.Zero, BillboardShape.Flare, Palette.FlashWhite);
        Animate(flare, MuzzleFlashTime, new Vector3(0.9f), new Vector3(1.3f), Palette.FlashWhite, Palette.FlashYellow.WithAlpha(0f), looping);
        var cone = Piece(scene, "Cone", root.Transform, Primitives.Cone, Palette.FlashYellow, new Vector3(0, 0, 0.25f), new Vector3(90, 0, 0));
        Animate(cone, MuzzleFlashTime, new Vector3(0.32f, 0.5f, 0.32f), new Vector3(0.18f, 0.9f, 0.18f), Palette.FlashYellow, Palette.FireOrange.WithAlpha(0f), looping);
        return root;
    }

    /// <summary>
    /// An explosion (a death's blast, a wreck's burst): a flash, a fireball of particles, rising smoke, sparks,
    /// tumbling debris and a ground shock ring with a scorch mark. <paramref name="size"/> scales it (1 fits a robot or
    /// a car, 0.4 a missile's impact).
    /// </summary>
    public static GameObject Explosion(Scene scene, Transform? parent = null, float size = 1f, bool looping = false)
    {
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "an explosion needs a size above 0");
        }
        float life = ExplosionTime * MathF.Sqrt(size);
        var root = EffectRoot(scene, size < 0.7f ? "Impact" : "Explosion", parent, life + 0.1f, looping);
        var flash = Glow(scene, "Flash", root.Transform, new Vector3(0, 0.8f * size, 0), BillboardShape.Flare, Palette.FlashWhite);
        Animate(flash, 0.22f, new Vector3(2f * size), new Vector3(8f * size), Palette.FlashWhite, Palette.FlashYellow.WithAlpha(0f), looping, ease: 2.5f);

        Particles(scene, "Fire", root.Transform, new Vector3(0, 0.8f * size, 0), looping, life, p =>
        {
            p.burstCount = 26;
            p.startLifetime = 0.6f;
            p.lifetimeVariation = 0.3f;
            p.startSpeed = 5f * size;
            p.speedVariation = 0.5f;
            p.startSize = 1.6f * size;
            p.sizeOverLifetime = 2.2f;
            p.startColor = Palette.FlashYellow;
            p.endColor = Palette.FireRed.WithAlpha(0f);
            p.drag = 2.5f;
            p.radius = 0.5f * size;
            p.blend = EffectBlend.Additive;
        });
        Particles(scene, "Smoke", root.Transform, new Vector3(0, 1.2f * size, 0), looping, life, p =>
        {
            p.burstCount = 14;
            p.startDelay = 0.15f;
            p.startLifetime = life - 0.3f;
            p.lifetimeVariation = 0.2f;
            p.startSpeed = 2.2f * size;
            p.startSize = 2f * size;
            p.sizeOverLifetime = 2.2f;
            p.startColor = Palette.Smoke.WithAlpha(0.85f);
            p.endColor = Palette.SmokeLight.WithAlpha(0f);
            p.gravityModifier = -0.25f;
            p.drag = 0.8f;
            p.radius = 0.6f * size;
        });
        Particles(scene, "Sparks", root.Transform, new Vector3(0, 0.8f * size, 0), looping, life, p => SparkSettings(p, 22, 13f * MathF.Sqrt(size)));

        for (int i = 0; i < 8; i++)
        {
            var dir = Scatter(i + 23, 8, 0.3f, 1f);
            var bit = Piece(scene, "Debris" + i, root.Transform, Primitives.Cube, Palette.Charred, new Vector3(0, 0.8f * size, 0), transparent: false);
            var e = Animate(bit, 0.9f + 0.04f * i, new Vector3(0.3f * size), new Vector3(0.2f * size), Palette.Ember, Palette.Charred, looping);
            e.velocity = dir * (9f + i % 4) * MathF.Sqrt(size);
            e.gravity = 22f;
            e.spin = new Vector3(400f + 37f * i, 250f, 90f * (i % 3));
        }
        var ring = Piece(scene, "ShockRing", root.Transform, Shapes.WideRing, Palette.FlashYellow, new Vector3(0, 0.15f, 0));
        Animate(ring, 0.45f, new Vector3(1f * size, 1f, 1f * size), new Vector3(9f * size, 1f, 9f * size), Palette.FlashYellow.WithAlpha(0.9f), Palette.SmokeLight.WithAlpha(0f), looping, ease: 2.5f);
        var scorch = Piece(scene, "Scorch", root.Transform, Shapes.Disc, Palette.Charred, new Vector3(0, 0.03f, 0));
        var s = Animate(scorch, life, new Vector3(3.5f * size, 1f, 3.5f * size), new Vector3(3.8f * size, 1f, 3.8f * size), Palette.Charred.WithAlpha(0.8f), Palette.Charred.WithAlpha(0f), looping);
        s.fadeEase = 3f;
        return root;
    }

    /// <summary>A blood spray thrown forward (+Z) with a mist puff; <paramref name="zombie"/> makes it the zombies' green-brown.</summary>
    public static GameObject Blood(Scene scene, Transform? parent = null, bool zombie = false, bool looping = false)
    {
        var colour = zombie ? Palette.ZombieBlood : Palette.BloodRed;
        var root = EffectRoot(scene, zombie ? "ZombieBlood" : "Blood", parent, 0.9f, looping);
        var mist = Glow(scene, "Mist", root.Transform, Vector3.Zero, BillboardShape.Circle, colour, EffectBlend.Alpha);
        Animate(mist, 0.35f, new Vector3(0.4f), new Vector3(1.4f), colour.WithAlpha(0.8f), colour.WithAlpha(0f), looping, ease: 2f);
        Particles(scene, "Drops", root.Transform, Vector3.Zero, looping, 0.9f, p =>
        {
            p.burstCount = 30;
            p.shape = ParticleShape.Cone;
            p.coneAngle = 55f;
            p.startLifetime = 0.6f;
            p.lifetimeVariation = 0.3f;
            p.startSpeed = 4.5f;
            p.speedVariation = 0.5f;
            p.startSize = 0.3f;
            p.sizeOverLifetime = 0.5f;
            p.startColor = colour;
            p.endColor = Palette.Darken(colour, 0.4f).WithAlpha(0f);
            p.gravityModifier = 1.4f;
        });
        return root;
    }

    /// <summary>
    /// The stomp's shock wave: two expanding rings and a skirt of dust. It is built standing in its own XY plane,
    /// facing -Z, because the stomp copies it turned 90 degrees about X, which lays it flat on the ground.
    /// </summary>
    public static GameObject StompRing(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "StompRing", parent, 1.4f, looping);
        // Rings lie in XZ; this pivot stands them in the root's XY plane.
        var upright = Pivot(scene, "Upright", root.Transform, Vector3.Zero, new Vector3(-90, 0, 0)).Transform;
        var inner = Piece(scene, "RingInner", upright, Shapes.WideRing, Palette.StompRing, Vector3.Zero);
        Animate(inner, 0.6f, new Vector3(2f, 1f, 2f), new Vector3(26f, 1f, 26f), Palette.FlashWhite, Palette.StompRing.WithAlpha(0f), looping, ease: 2.2f);
        var outer = Piece(scene, "RingOuter", upright, Shapes.Ring, Palette.StompRing, new Vector3(0, 0.05f, 0));
        var o = Animate(outer, 0.9f, new Vector3(3f, 1f, 3f), new Vector3(40f, 1f, 40f), Palette.StompRing, Palette.StompRing.WithAlpha(0f), looping, ease: 1.8f);
        o.delay = 0.08f;
        Particles(scene, "Dust", upright, new Vector3(0, 0.4f, 0), looping, 1.4f, p =>
        {
            p.burstCount = 40;
            p.shape = ParticleShape.Ring;
            p.radius = 1.2f;
            p.startLifetime = 1.1f;
            p.lifetimeVariation = 0.2f;
            p.startSpeed = 14f;
            p.speedVariation = 0.3f;
            p.startSize = 1.3f;
            p.sizeOverLifetime = 2.5f;
            p.startColor = Palette.Concrete.WithAlpha(0.8f);
            p.endColor = Palette.SmokeLight.WithAlpha(0f);
            p.drag = 2.2f;
            p.gravityModifier = -0.05f;
        });
        return root;
    }

    /// <summary>The crouch's burst, copied upright at chest height: an energy sphere, a flat wave and rising motes.</summary>
    public static GameObject CrouchBurst(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "CrouchBurst", parent, 1.9f, looping);
        var sphere = Piece(scene, "Sphere", root.Transform, Primitives.Sphere, Palette.CrouchEnergy, Vector3.Zero);
        Animate(sphere, 0.7f, new Vector3(1.5f), new Vector3(18f), Palette.FlashWhite.WithAlpha(0.9f), Palette.CrouchEnergy.WithAlpha(0f), looping, ease: 2.5f);
        var wave = Piece(scene, "Wave", root.Transform, Shapes.WideRing, Palette.CrouchEnergy, new Vector3(0, -1.5f, 0));
        var w = Animate(wave, 1.0f, new Vector3(3f, 1f, 3f), new Vector3(40f, 1f, 40f), Palette.CrouchEnergy, Palette.CrouchEnergy.WithAlpha(0f), looping, ease: 2f);
        w.delay = 0.1f;
        Particles(scene, "Motes", root.Transform, Vector3.Zero, looping, 1.9f, p =>
        {
            p.burstCount = 30;
            p.radius = 1.5f;
            p.startLifetime = 1.3f;
            p.lifetimeVariation = 0.3f;
            p.startSpeed = 9f;
            p.startSize = 0.45f;
            p.sizeOverLifetime = 0.2f;
            p.startColor = Palette.FlashWhite;
            p.endColor = Palette.CrouchEnergy.WithAlpha(0f);
            p.drag = 1.5f;
            p.gravityModifier = -0.3f;
            p.particleShape = BillboardShape.Flare;
            p.blend = EffectBlend.Additive;
        });
        return root;
    }

    /// <summary>A spray of hot sparks that fall; <paramref name="looping"/> keeps it spitting (a broken machine).</summary>
    public static GameObject Sparks(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "Sparks", parent, 0.9f, looping);
        Particles(scene, "Spray", root.Transform, Vector3.Zero, looping, 0.9f, p =>
        {
            SparkSettings(p, looping ? 8 : 24, 6f);
            p.rateOverTime = looping ? 24f : 0f;
        });
        var glow = Glow(scene, "Glow", root.Transform, Vector3.Zero, BillboardShape.Flare, Palette.Spark);
        Animate(glow, 0.2f, new Vector3(0.9f), new Vector3(0.4f), Palette.FlashYellow, Palette.Spark.WithAlpha(0f), looping);
        return root;
    }

    private static void SparkSettings(ParticleSystem p, int burst, float speed)
    {
        p.burstCount = burst;
        p.startLifetime = 0.5f;
        p.lifetimeVariation = 0.4f;
        p.startSpeed = speed;
        p.speedVariation = 0.4f;
        p.startSize = 0.26f;
        p.sizeOverLifetime = 0.3f;
        p.startColor = Palette.FlashWhite;
        p.endColor = Palette.FireOrange.WithAlpha(0f);
        p.gravityModifier = 1.6f;
        p.particleShape = BillboardShape.Flare;
        p.blend = EffectBlend.Additive;
    }

    // ---- Pieces -------------------------------------------------------------------------------------

    /// <summary>The root of an effect: its own lifetime removes the whole effect unless it loops.</summary>
    private static GameObject EffectRoot(Scene scene, string name, Transform? parent, float life, bool looping)
    {
        var root = Root(scene, name, parent);
        root.AddComponent<EffectLifetime>(e =>
        {
            e.duration = life;
            e.removeAtEnd = !looping;
            e.loop = looping;
        });
        return root;
    }

    /// <summary>A mesh piece with an unlit effect material (or a glowing solid one when not transparent).</summary>
    private static GameObject Piece(Scene scene, string name, Transform parent, Mesh mesh, Color colour, Vector3 position, Vector3 euler = default, bool transparent = true) =>
        Part(scene, name, parent, mesh, transparent ? Materials.Effect(colour) : Materials.Glow(colour), position, Vector3.One, euler, castShadows: false);

    /// <summary>A camera-facing glow; its size follows the object's scale.</summary>
    private static GameObject Glow(Scene scene, string name, Transform parent, Vector3 position, BillboardShape shape, Color colour, EffectBlend blend = EffectBlend.Additive)
    {
        var go = Pivot(scene, name, parent, position);
        go.AddComponent<BillboardRenderer>(b =>
        {
            b.shape = shape;
            b.color = colour;
            b.size = 1f;
            b.blend = blend;
        });
        return go;
    }

    /// <summary>A particle system that plays one burst (or loops every <paramref name="cycle"/> seconds when <paramref name="looping"/>).</summary>
    private static ParticleSystem Particles(Scene scene, string name, Transform parent, Vector3 position, bool looping, float cycle, Action<ParticleSystem> configure)
    {
        var go = Pivot(scene, name, parent, position);
        ParticleSystem? made = null;
        go.AddComponent<ParticleSystem>(p =>
        {
            p.looping = looping;
            p.duration = cycle;
            p.rateOverTime = 0f;
            configure(p);
            made = p;
        });
        return made!;
    }

    private static EffectLifetime Animate(GameObject piece, float duration, Vector3 fromScale, Vector3 toScale, Color fromColour, Color toColour, bool looping, float ease = 1f)
    {
        EffectLifetime? made = null;
        piece.AddComponent<EffectLifetime>(e =>
        {
            e.duration = duration;
            e.startScale = fromScale;
            e.endScale = toScale;
            e.startColour = fromColour;
            e.endColour = toColour;
            e.scaleEase = ease;
            e.loop = looping;
            made = e;
        });
        return made!;
    }

    /// <summary>A fixed direction for piece <paramref name="i"/> of <paramref name="count"/>, spread round the vertical by the golden angle,
    /// with a height between <paramref name="minUp"/> and <paramref name="maxUp"/> (as the sine of the elevation).</summary>
    internal static Vector3 Scatter(int i, int count, float minUp, float maxUp)
    {
        const float GoldenAngle = 2.39996323f;
        float a = i * GoldenAngle;
        float up = Math.Clamp(minUp + (maxUp - minUp) * Hash01(i * 7 + count), -1f, 1f);
        float flat = MathF.Sqrt(MathF.Max(0f, 1f - up * up));
        return new Vector3(MathF.Sin(a) * flat, up, MathF.Cos(a) * flat);
    }

    /// <summary>A repeatable number in [0, 1) for an integer, so that each piece of an effect looks a little different.</summary>
    internal static float Hash01(int i)
    {
        unchecked
        {
            uint x = (uint)i * 0x9E3779B1u;
            x ^= x >> 15;
            x *= 0x85EBCA77u;
            x ^= x >> 13;
            return (x & 0xFFFFFF) / 16777216f;
        }
    }
}
