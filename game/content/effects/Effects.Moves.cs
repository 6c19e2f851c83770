/*
 * Builds the effects carried by a missile, a kick and a whack, as small object trees that repeat
 * until something outside stops them. Unlike the class's one-shot builders, these take no looping
 * flag and start from Root instead of EffectRoot, so no timer removes the tree and its owner must
 * hide or destroy it. Motion comes from EffectLifetime components on the child pieces, while smoke
 * and sparks go through the shared Particles and Sparks helpers. Every call builds a new tree and
 * keeps no state.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Content.ModelKit;

namespace Ironshift.Game.Content;

public static partial class Effects
{
    /// <summary>
    /// A missile's exhaust, hung at its tail: a flickering flame cone pointing back along -Z, a glowing ribbon and
    /// smoke puffs that stay in the world where they were left.
    /// </summary>
    public static GameObject MissileTrail(Scene scene, Transform? parent = null, bool enemy = false)
    {
        var root = Root(scene, "MissileTrail", parent);
        // Tints only the flame and the young end of the ribbon; the ribbon's red tail and the
        // smoke are the same for both sides.
        var hot = enemy ? Palette.FireOrange : Palette.FlashYellow;
        var flame = Part(scene, "Flame", root.Transform, Primitives.Cone, Materials.Effect(hot.WithAlpha(0.9f)),
            new Vector3(0, 0, -0.25f), new Vector3(0.22f, 0.5f, 0.22f), new Vector3(-90, 0, 0), castShadows: false);
        // Each 0.08 second cycle stretches the cone from 0.45 to 0.6 while thinning it from 0.22
        // to 0.18, then jumps back, which reads as flicker.
        flame.AddComponent<EffectLifetime>(e =>
        {
            e.duration = 0.08f;
            e.loop = true;
            e.startScale = new Vector3(0.22f, 0.45f, 0.22f);
            e.endScale = new Vector3(0.18f, 0.6f, 0.18f);
        });
        root.AddComponent<TrailRenderer>(t =>
        {
            t.time = 0.3f;
            t.startWidth = 0.3f;
            t.endWidth = 0.05f;
            t.startColor = hot.WithAlpha(0.9f);
            t.endColor = Palette.FireRed.WithAlpha(0f);
            t.blend = EffectBlend.Additive;
        });
        Particles(scene, "Smoke", root.Transform, new Vector3(0, 0, -0.3f), looping: true, 1f, p =>
        {
            // Particles sets the rate to 0 before running this callback, so a steady stream has to
            // set it here. 45 puffs a second living about 0.8 seconds keeps roughly 36 in the air.
            p.rateOverTime = 45f;
            p.startLifetime = 0.8f;
            p.lifetimeVariation = 0.3f;
            p.startSpeed = 0.4f;
            p.startSize = 0.35f;
            p.sizeOverLifetime = 3f;
            p.startColor = Palette.SmokeLight.WithAlpha(0.7f);
            p.endColor = Palette.SmokeLight.WithAlpha(0f);
            p.gravityModifier = -0.05f;
            p.drag = 1f;
        });
        return root;
    }

    /// <summary>
    /// The kick's whirlwind ("Hurricane"): spinning wind rings and streaks around the robot's legs. It loops;
    /// the kick switches it on and off.
    /// </summary>
    public static GameObject KickSwirl(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "KickSwirl", parent);
        for (int i = 0; i < 3; i++)
        {
            var ring = Part(scene, "Wind" + i, root.Transform, Shapes.Ring, Materials.Effect(Palette.StompRing.WithAlpha(0.6f)),
                new Vector3(0, 0.4f + i * 0.5f, 0), Vector3.One, new Vector3(6f * i, 0, -5f * i), castShadows: false);
            // A for loop shares one i between its passes, so this callback gets the right value
            // only because AddComponent runs it before returning, as Particles and Animate also
            // rely on.
            ring.AddComponent<EffectLifetime>(e =>
            {
                // Cycles of 0.4, 0.5 and 0.6 seconds keep the rings out of step; they restart
                // together only every 6 seconds.
                e.duration = 0.4f + 0.1f * i;
                e.loop = true;
                e.startScale = new Vector3(2.5f + i * 0.5f, 1f, 2.5f + i * 0.5f);
                e.endScale = new Vector3(4.5f + i * 0.5f, 1f, 4.5f + i * 0.5f);
                e.startColour = Palette.FlashWhite.WithAlpha(0.7f);
                e.endColour = Palette.StompRing.WithAlpha(0f);
                e.spin = new Vector3(0, 720f, 0);
            });
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            // The pivot sits on the axis and the blade 1.8 out from it, so spinning the pivot
            // sweeps the blade round the legs. Heights repeat every three arms, so opposite arms,
            // such as 0 and 3, share one.
            var arm = Pivot(scene, "Streak" + i, root.Transform, new Vector3(0, 0.5f + 0.2f * (i % 3), 0), new Vector3(0, a, 0));
            arm.AddComponent<EffectLifetime>(e => { e.duration = 1f; e.loop = true; e.spin = new Vector3(0, 540f, 0); });
            Part(scene, "Blade", arm.Transform, Primitives.Cube, Materials.Effect(Palette.FlashWhite.WithAlpha(0.5f)),
                new Vector3(0, 0, 1.8f), new Vector3(1.4f, 0.04f, 0.12f), default, castShadows: false);
        }
        return root;
    }

    /// <summary>The whack's impact: a bright burst of arcs and sparks in front of the robot. It loops while the whack shows it.</summary>
    public static GameObject WhackImpact(Scene scene, Transform? parent = null)
    {
        var root = Root(scene, "WhackImpact", parent);
        var burst = Part(scene, "Burst", root.Transform, Primitives.Sphere, Materials.Effect(Palette.FlashYellow), Vector3.Zero, Vector3.One, default, castShadows: false);
        burst.AddComponent<EffectLifetime>(e =>
        {
            e.duration = 0.35f;
            e.loop = true;
            e.startScale = new Vector3(0.6f);
            e.endScale = new Vector3(2.6f);
            e.scaleEase = 2f;
            e.startColour = Palette.FlashWhite;
            e.endColour = Palette.FireOrange.WithAlpha(0f);
        });
        // The ring mesh lies in XZ, so the turn about X stands it upright, and only its local X
        // and Z grow. Its 0.35 second cycle matches the burst's, so both pulse together.
        var arcs = Part(scene, "Arc", root.Transform, Shapes.WideRing, Materials.Effect(Palette.FlashYellow), Vector3.Zero, Vector3.One, new Vector3(-90, 0, 0), castShadows: false);
        arcs.AddComponent<EffectLifetime>(e =>
        {
            e.duration = 0.35f;
            e.loop = true;
            e.startScale = new Vector3(1f, 1f, 1f);
            e.endScale = new Vector3(5f, 1f, 5f);
            e.scaleEase = 2f;
            e.startColour = Palette.FlashYellow;
            e.endColour = Palette.FlashYellow.WithAlpha(0f);
        });
        // Without looping, the sparks' own root would remove itself after 0.9 seconds and be
        // missing the next time the impact is shown.
        var sparks = Sparks(scene, root.Transform, looping: true);
        sparks.Transform.LocalPosition = Vector3.Zero;
        return root;
    }
}
