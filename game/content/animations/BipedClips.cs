using System.Numerics;
using Ironshift.Platform.Animation;
using static Ironshift.Game.Content.BipedPaths;
using static Ironshift.Game.Content.ClipKit;

namespace Ironshift.Game.Content;

/// <summary>How a biped walks: stride and swing angles in degrees, plus what its arms and body do.</summary>
/// <param name="Stride">How far each leg swings forward and back from straight down; negative walks backwards.</param>
/// <param name="Knee">Greatest knee bend while a leg swings through.</param>
/// <param name="ArmSwing">How far the arms swing against the legs.</param>
/// <param name="ArmPitch">The arms' mean forward angle (negative raises them forward: a zombie's reach).</param>
/// <param name="Elbow">The elbows' constant bend (negative bends the forearm forward).</param>
/// <param name="Lean">Forward lean of the torso, added to its rest lean.</param>
/// <param name="Twist">Counter-twist of the torso against the hips.</param>
/// <param name="Sway">Side roll of the torso (a heavy or shambling gait).</param>
internal readonly record struct Gait(float Stride, float Knee, float ArmSwing, float ArmPitch = 0f, float Elbow = 0f,
    float Lean = 0f, float Twist = 4f, float Sway = 0f);

/// <summary>
/// Clips for every model built on <see cref="Biped"/>: gaits and idles from formulas, and the moves of the
/// robot. Each takes the model's proportions so the hips drop exactly as much as the legs spread and the
/// feet stay on the ground; a <c>restLean</c> keeps a model's rest posture (the zombie's hunch).
/// </summary>
internal static class BipedClips
{
    /// <summary>A looping gait. With <paramref name="footEvents"/>, the clip calls "LeftFoot" and "RightFoot" as each foot lands.</summary>
    public static AnimationClip Gait(string name, BipedProportions p, float length, Gait g, bool footEvents = false, float restLean = 0f)
    {
        var clip = new AnimationClip(name, length, loop: true);
        float legLength = p.ThighLength + p.ShinLength;
        float stride = g.Stride;
        float drop = legLength * (1f - MathF.Cos(MathF.Abs(stride) * Platform.Core.MathUtil.Deg2Rad));
        clip.Position(Hips, u => new Vector3(0, p.HipHeight - drop * MathF.Abs(Sin(u)), 0));
        clip.Euler(Hips, u => new Vector3(0, g.Twist * 0.5f * Sin(u), g.Sway * 0.5f * Sin(u)));
        clip.Euler(Torso, u => new Vector3(restLean + g.Lean + 1.5f * MathF.Abs(Sin(u)), -g.Twist * Sin(u), -g.Sway * Sin(u)));
        clip.Euler(Neck, u => new Vector3(-g.Lean * 0.5f - 1.5f * MathF.Abs(Sin(u)), g.Twist * 0.5f * Sin(u), g.Sway * 0.5f * Sin(u)));
        // Left leg fully forward at u = 0.25 (its heel strikes), fully back at 0.75; the right leg the other way round.
        clip.Euler(LegL, u => X(-stride * Sin(u)));
        clip.Euler(LegR, u => X(stride * Sin(u)));
        clip.Euler(KneeL, u => X(5f + g.Knee * MathF.Max(0f, Cos(u))));
        clip.Euler(KneeR, u => X(5f + g.Knee * MathF.Max(0f, -Cos(u))));
        clip.Euler(ShoulderL, u => new Vector3(g.ArmPitch + g.ArmSwing * Sin(u), 0, -4f));
        clip.Euler(ShoulderR, u => new Vector3(g.ArmPitch - g.ArmSwing * Sin(u), 0, 4f));
        clip.Euler(ElbowL, u => X(g.Elbow - MathF.Abs(g.ArmSwing) * 0.3f * MathF.Max(0f, -Sin(u))));
        clip.Euler(ElbowR, u => X(g.Elbow - MathF.Abs(g.ArmSwing) * 0.3f * MathF.Max(0f, Sin(u))));
        if (footEvents)
        {
            // Walking backwards the feet land half a cycle later.
            float l = stride >= 0f ? 0.25f : 0.75f;
            clip.Events((l, AnimationNames.LeftFoot), ((l + 0.5f) % 1f, AnimationNames.RightFoot));
        }
        return clip;
    }

    /// <summary>A standing loop: breathing, and by <paramref name="variant"/> a look round (1) or a shoulder roll and stretch (2).</summary>
    public static AnimationClip Idle(string name, BipedProportions p, float length, int variant, float restLean = 0f, float armPitch = 0f, float elbow = 0f)
    {
        var clip = new AnimationClip(name, length, loop: true);
        clip.Position(Hips, u => new Vector3(0, p.HipHeight - 0.015f - 0.015f * Cos(u * 2f), 0));
        clip.Euler(Torso, u => new Vector3(restLean + 1.5f * Sin(u * 2f) + (variant == 2 ? -4f * MathF.Max(0f, Sin(u)) : 0f),
            variant == 2 ? 10f * Sin(u) : 0f, 0));
        clip.Euler(Neck, u => variant switch
        {
            1 => new Vector3(-2f * Sin(u * 2f), 35f * Sin(u), 3f * Sin(u)),
            2 => new Vector3(-6f * MathF.Max(0f, Sin(u)), 0, 8f * Sin(u, 0.25f)),
            _ => new Vector3(-1.5f * Sin(u * 2f), 4f * Sin(u), 0),
        });
        clip.Euler(ShoulderL, u => new Vector3(armPitch + 2f * Sin(u * 2f) + (variant == 2 ? -10f * MathF.Max(0f, Sin(u)) : 0f), 0,
            -4f - (variant == 2 ? 18f * MathF.Max(0f, Sin(u)) : 1.5f * Sin(u * 2f))));
        clip.Euler(ShoulderR, u => new Vector3(armPitch + 2f * Sin(u * 2f) + (variant == 2 ? -10f * MathF.Max(0f, Sin(u)) : 0f), 0,
            4f + (variant == 2 ? 18f * MathF.Max(0f, Sin(u)) : 1.5f * Sin(u * 2f))));
        // Every joint a gait moves is keyed here too, so a blend from a walk settles every limb.
        clip.Euler(LegL, _ => new Vector3(0, 0, -1.5f), 1);
        clip.Euler(LegR, _ => new Vector3(0, 0, 1.5f), 1);
        clip.Euler(KneeL, _ => X(2f), 1);
        clip.Euler(KneeR, _ => X(2f), 1);
        clip.Euler(ElbowL, u => X(elbow + 2f * Sin(u * 2f)));
        clip.Euler(ElbowR, u => X(elbow + 2f * Sin(u * 2f)));
        clip.Euler(Hips, _ => Vector3.Zero, 1);
        return clip;
    }

    /// <summary>A fall backwards (or forwards, for a zombie) that ends lying on the ground and holds there.</summary>
    public static AnimationClip Death(string name, BipedProportions p, float length, bool forwards, float restLean = 0f)
    {
        var clip = new AnimationClip(name, length);
        float s = forwards ? 1f : -1f;
        float t1 = length * 0.3f;
        float t2 = length * 0.75f;
        // The whole rig tips about the feet; lifting it a little keeps the body above the ground once flat.
        clip.Poses(Rig, (0f, Vector3.Zero), (t1, X(s * 8f)), (t2, X(s * 84f)), (length, X(s * 82f)));
        clip.Moves(Rig, (0f, Vector3.Zero), (t1, Vector3.Zero), (t2, new Vector3(0, p.HipHeight * 0.3f, 0)), (length, new Vector3(0, p.HipHeight * 0.28f, 0)));
        clip.Moves(Hips, (0f, new Vector3(0, p.HipHeight, 0)), (t1, new Vector3(0, p.HipHeight * 0.78f, 0)), (length, new Vector3(0, p.HipHeight * 0.75f, 0)));
        clip.Poses(Torso, (0f, X(restLean)), (t1, X(restLean + s * 20f)), (length, X(s * 10f)));
        clip.Poses(Neck, (0f, Vector3.Zero), (t2, new Vector3(s * 15f, 20f, 0)), (length, new Vector3(s * 10f, 35f, 0)));
        clip.Poses(LegL, (0f, Vector3.Zero), (t1, X(-35f)), (length, new Vector3(-15f, 0, -12f)));
        clip.Poses(LegR, (0f, Vector3.Zero), (t1, X(-20f)), (length, new Vector3(-5f, 0, 10f)));
        clip.Poses(KneeL, (0f, Vector3.Zero), (t1, X(60f)), (length, X(25f)));
        clip.Poses(KneeR, (0f, Vector3.Zero), (t1, X(40f)), (length, X(10f)));
        clip.Poses(ShoulderL, (0f, Vector3.Zero), (t1, new Vector3(-40f, 0, -30f)), (length, new Vector3(-10f, 0, -70f)));
        clip.Poses(ShoulderR, (0f, Vector3.Zero), (t1, new Vector3(-50f, 0, 35f)), (length, new Vector3(-20f, 0, 80f)));
        return clip;
    }

    /// <summary>A short flinch: the torso snaps back and recovers.</summary>
    public static AnimationClip Flinch(string name, float length, float restLean)
    {
        var clip = new AnimationClip(name, length);
        clip.Poses(Torso, (0f, X(restLean)), (length * 0.25f, new Vector3(restLean - 25f, 8f, 0)), (length, X(restLean)));
        clip.Poses(Neck, (0f, Vector3.Zero), (length * 0.25f, new Vector3(-20f, -10f, 0)), (length, Vector3.Zero));
        return clip;
    }
}
