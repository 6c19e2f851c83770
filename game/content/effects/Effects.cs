using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

/// <summary>
/// Builders of the game's effects: flashes, explosions, blood, the stomp and crouch waves, sparks and the
/// moves' auras. Each returns the effect's root under <paramref name="parent"/> (local origin). A one-shot
/// effect removes itself when it has played; with <c>looping</c> it plays for ever (auras that the game
/// switches on and off, and the gallery). Pieces scatter by a fixed pattern, not the game's random numbers,
/// so effects never shift the sequence a replay depends on.
/// </summary>
public static partial class Effects
{
    /// <summary>Seconds a muzzle flash shows.</summary>
    public const float MuzzleFlashTime = 0.09f;

    /// <summary>Seconds an explosion of size 1 plays, smoke included.</summary>
    public const float ExplosionTime = 1.6f;

    /// <summary>
    /// A muzzle flash at a gun's tip, pointing along +Z: a white-hot core and a yellow cone.
    /// </summary>
    public static GameObject MuzzleFlash(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "MuzzleFlash", parent, MuzzleFlashTime + 0.02f, looping);
        var core = Piece(scene, "Core", root, Primitives.Sphere, Palette.FlashWhite, Vector3.Zero);
        Animate(core, MuzzleFlashTime, new Vector3(0.25f), new Vector3(0.5f), Palette.FlashWhite, Palette.FlashYellow.WithAlpha(0f), looping);
        var cone = Piece(scene, "Cone", root, Primitives.Cone, Palette.FlashYellow, new Vector3(0, 0, 0.25f), new Vector3(90, 0, 0));
        Animate(cone, MuzzleFlashTime, new Vector3(0.35f, 0.5f, 0.35f), new Vector3(0.2f, 0.9f, 0.2f), Palette.FlashYellow, Palette.FireOrange.WithAlpha(0f), looping);
        for (int i = 0; i < 4; i++)
        {
            // Four short spikes around the barrel give the flash its star shape from behind.
            float a = i * 90f + 45f;
            var spike = Piece(scene, "Spike" + i, root, Primitives.Cube, Palette.FlashYellow, new Vector3(0, 0, 0.05f), new Vector3(0, 0, a));
            Animate(spike, MuzzleFlashTime * 0.8f, new Vector3(0.05f, 0.45f, 0.05f), new Vector3(0.02f, 0.7f, 0.02f), Palette.FlashYellow, Palette.FlashYellow.WithAlpha(0f), looping);
        }
        return root;
    }

    /// <summary>
    /// An explosion (the blast of a death, a wreck's burst): a flash, fireballs, rising smoke, flying debris and a
    /// ground shock ring. <paramref name="size"/> scales it (1 fits a robot or a car, 0.4 a missile's impact).
    /// </summary>
    public static GameObject Explosion(Scene scene, Transform? parent = null, float size = 1f, bool looping = false)
    {
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "an explosion needs a size above 0");
        }
        float life = ExplosionTime * MathF.Sqrt(size);
        var root = EffectRoot(scene, size < 0.7f ? "Impact" : "Explosion", parent, life + 0.05f, looping);
        var flash = Piece(scene, "Flash", root, Primitives.Sphere, Palette.FlashWhite, new Vector3(0, 0.6f * size, 0));
        Animate(flash, 0.18f, new Vector3(1.2f * size), new Vector3(4.5f * size), Palette.FlashWhite, Palette.FlashYellow.WithAlpha(0f), looping, ease: 2.5f);

        for (int i = 0; i < 7; i++)
        {
            var dir = Scatter(i, 7, 0.2f, 0.9f);
            var ball = Piece(scene, "Fireball" + i, root, Primitives.Sphere, Palette.FireOrange, dir * 0.6f * size + new Vector3(0, 0.7f * size, 0));
            var e = Animate(ball, 0.55f + 0.05f * (i % 3), new Vector3(1.0f * size), new Vector3((2.4f + 0.3f * (i % 2)) * size),
                Palette.FlashYellow, Palette.FireRed.WithAlpha(0f), looping, ease: 2f);
            e.velocity = dir * 4f * size;
            e.drag = 3f;
            e.delay = 0.02f * i;
        }
        for (int i = 0; i < 5; i++)
        {
            var dir = Scatter(i + 11, 5, 0.5f, 1f);
            var smoke = Piece(scene, "Smoke" + i, root, Primitives.Sphere, Palette.Smoke, dir * 0.8f * size + new Vector3(0, 1.2f * size, 0));
            var e = Animate(smoke, life - 0.3f, new Vector3(1.2f * size), new Vector3(3.2f * size), Palette.Smoke.WithAlpha(0.85f), Palette.SmokeLight.WithAlpha(0f), looping, ease: 1.6f);
            e.velocity = new Vector3(dir.X * 0.8f, 2.2f, dir.Z * 0.8f) * size;
            e.drag = 0.8f;
            e.delay = 0.25f;
            e.fadeEase = 1.5f;
        }
        for (int i = 0; i < 10; i++)
        {
            var dir = Scatter(i + 23, 10, 0.3f, 1f);
            var bit = Piece(scene, "Debris" + i, root, Primitives.Cube, Palette.Charred, new Vector3(0, 0.8f * size, 0), transparent: false);
            var e = Animate(bit, 0.9f + 0.04f * i, new Vector3(0.28f * size), new Vector3(0.18f * size), Palette.Ember, Palette.Charred, looping);
            e.velocity = dir * (9f + i % 4) * MathF.Sqrt(size);
            e.gravity = 22f;
            e.spin = new Vector3(400f + 37f * i, 250f, 90f * (i % 3));
        }
        var ring = Piece(scene, "ShockRing", root, Shapes.WideRing, Palette.FlashYellow, new Vector3(0, 0.15f, 0));
        Animate(ring, 0.45f, new Vector3(1f * size, 1f, 1f * size), new Vector3(9f * size, 1f, 9f * size), Palette.FlashYellow.WithAlpha(0.9f), Palette.SmokeLight.WithAlpha(0f), looping, ease: 2.5f);
        var scorch = Piece(scene, "Scorch", root, Shapes.Disc, Palette.Charred, new Vector3(0, 0.03f, 0));
        var s = Animate(scorch, life, new Vector3(3.5f * size, 1f, 3.5f * size), new Vector3(3.8f * size, 1f, 3.8f * size), Palette.Charred.WithAlpha(0.8f), Palette.Charred.WithAlpha(0f), looping);
        s.fadeEase = 3f;
        return root;
    }

    /// <summary>A blood spray of droplets and a mist puff; <paramref name="zombie"/> makes it the zombies' green-brown.</summary>
    public static GameObject Blood(Scene scene, Transform? parent = null, bool zombie = false, bool looping = false)
    {
        var colour = zombie ? Palette.ZombieBlood : Palette.BloodRed;
        var root = EffectRoot(scene, zombie ? "ZombieBlood" : "Blood", parent, 0.9f, looping);
        var mist = Piece(scene, "Mist", root, Primitives.Sphere, colour, Vector3.Zero);
        Animate(mist, 0.35f, new Vector3(0.3f), new Vector3(1.1f), colour.WithAlpha(0.8f), colour.WithAlpha(0f), looping, ease: 2f);
        for (int i = 0; i < 9; i++)
        {
            var dir = Scatter(i + 5, 9, -0.1f, 0.8f);
            dir = Vector3.Normalize(new Vector3(dir.X, dir.Y, dir.Z + 0.8f));
            var drop = Piece(scene, "Drop" + i, root, Primitives.Sphere, colour, Vector3.Zero);
            var e = Animate(drop, 0.6f + 0.03f * i, new Vector3(0.16f), new Vector3(0.08f), colour, Palette.Darken(colour, 0.4f).WithAlpha(0f), looping);
            e.velocity = dir * (3.5f + (i % 3));
            e.gravity = 14f;
            e.fadeEase = 2f;
        }
        return root;
    }

    /// <summary>
    /// The stomp's shock wave: two expanding rings and a dust skirt. It is built standing in its own XY plane,
    /// facing -Z, because the stomp copies it turned 90 degrees about X, which lays it flat on the ground.
    /// </summary>
    public static GameObject StompRing(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "StompRing", parent, 1.4f, looping);
        // Rings lie in XZ; this pivot stands them in the root's XY plane.
        var upright = Pivot(scene, "Upright", root.Transform, Vector3.Zero, new Vector3(-90, 0, 0));
        var inner = Piece(scene, "RingInner", upright.Transform, Shapes.WideRing, Palette.StompRing, Vector3.Zero);
        Animate(inner, 0.6f, new Vector3(2f, 1f, 2f), new Vector3(26f, 1f, 26f), Palette.FlashWhite, Palette.StompRing.WithAlpha(0f), looping, ease: 2.2f);
        var outer = Piece(scene, "RingOuter", upright.Transform, Shapes.Ring, Palette.StompRing, new Vector3(0, 0.05f, 0));
        var o = Animate(outer, 0.9f, new Vector3(3f, 1f, 3f), new Vector3(40f, 1f, 40f), Palette.StompRing, Palette.StompRing.WithAlpha(0f), looping, ease: 1.8f);
        o.delay = 0.08f;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var dust = Piece(scene, "Dust" + i, upright.Transform, Primitives.Sphere, Palette.SmokeLight, dir * 1.2f + new Vector3(0, 0.4f, 0));
            var e = Animate(dust, 1.1f, new Vector3(1.0f), new Vector3(2.8f), Palette.Concrete.WithAlpha(0.8f), Palette.SmokeLight.WithAlpha(0f), looping, ease: 2f);
            e.velocity = dir * 14f + new Vector3(0, 1.2f, 0);
            e.drag = 2.2f;
        }
        return root;
    }

    /// <summary>The crouch's burst, copied upright at chest height: an energy sphere, a flat wave and rising motes.</summary>
    public static GameObject CrouchBurst(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "CrouchBurst", parent, 1.9f, looping);
        var sphere = Piece(scene, "Sphere", root, Primitives.Sphere, Palette.CrouchEnergy, Vector3.Zero);
        Animate(sphere, 0.7f, new Vector3(1.5f), new Vector3(18f), Palette.FlashWhite.WithAlpha(0.9f), Palette.CrouchEnergy.WithAlpha(0f), looping, ease: 2.5f);
        var wave = Piece(scene, "Wave", root, Shapes.WideRing, Palette.CrouchEnergy, new Vector3(0, -1.5f, 0));
        var w = Animate(wave, 1.0f, new Vector3(3f, 1f, 3f), new Vector3(40f, 1f, 40f), Palette.CrouchEnergy, Palette.CrouchEnergy.WithAlpha(0f), looping, ease: 2f);
        w.delay = 0.1f;
        for (int i = 0; i < 14; i++)
        {
            var dir = Scatter(i + 41, 14, -0.2f, 0.3f);
            var mote = Piece(scene, "Mote" + i, root, Primitives.Cube, Palette.CrouchEnergy, dir * 1.5f);
            var e = Animate(mote, 1.2f + 0.04f * i, new Vector3(0.3f), new Vector3(0.05f), Palette.FlashWhite, Palette.CrouchEnergy.WithAlpha(0f), looping);
            e.velocity = dir * 10f + new Vector3(0, 3f, 0);
            e.drag = 1.5f;
            e.spin = new Vector3(200f, 300f, 0);
            e.delay = 0.05f;
        }
        return root;
    }

    /// <summary>A spray of hot sparks that fall; <paramref name="looping"/> keeps it spitting (a broken machine).</summary>
    public static GameObject Sparks(Scene scene, Transform? parent = null, bool looping = false)
    {
        var root = EffectRoot(scene, "Sparks", parent, 0.8f, looping);
        for (int i = 0; i < 12; i++)
        {
            var dir = Scatter(i + 61, 12, 0.1f, 1f);
            var spark = Piece(scene, "Spark" + i, root, Primitives.Cube, Palette.Spark, Vector3.Zero);
            var e = Animate(spark, 0.45f + 0.03f * i, new Vector3(0.07f, 0.07f, 0.3f), new Vector3(0.04f, 0.04f, 0.1f), Palette.FlashWhite, Palette.FireOrange.WithAlpha(0f), looping);
            e.velocity = dir * (5f + i % 4);
            e.gravity = 16f;
            e.delay = looping ? 0.06f * i : 0f;
            spark.Transform.LocalRotation = MathUtil.LookRotation(dir);
        }
        var glow = Piece(scene, "Glow", root, Primitives.Sphere, Palette.Spark, Vector3.Zero);
        Animate(glow, 0.2f, new Vector3(0.5f), new Vector3(0.2f), Palette.FlashYellow.WithAlpha(0.9f), Palette.Spark.WithAlpha(0f), looping);
        return root;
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

    private static GameObject Piece(Scene scene, string name, GameObject root, Mesh mesh, Color colour, Vector3 position, Vector3 euler = default, bool transparent = true) =>
        Piece(scene, name, root.Transform, mesh, colour, position, euler, transparent);

    private static GameObject Piece(Scene scene, string name, Transform parent, Mesh mesh, Color colour, Vector3 position, Vector3 euler = default, bool transparent = true) =>
        Part(scene, name, parent, mesh, transparent ? Materials.Effect(colour) : Materials.Glow(colour), position, Vector3.One, euler, castShadows: false);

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
