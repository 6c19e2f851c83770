using System.Numerics;
using Ironshift.Platform.Animation;
using static Ironshift.Game.Content.ClipKit;
using B = Ironshift.Game.Content.Models.BeastPaths;

namespace Ironshift.Game.Content;

/// <summary>The beast's clips: idle, trot, gallop, trot back, the two punches, the lunge and the head turns.</summary>
internal static class BeastClips
{
    private static readonly Vector3 BodyRest = new(0, Models.BeastBodyHeight, 0);

    /// <summary>A standing loop: breathing, a swaying tail and, once a loop, a turn of the head with the neck's servo sound.</summary>
    public static AnimationClip Idle()
    {
        var c = new AnimationClip("BeastIdle", 6f, loop: true);
        c.Position(B.Body, u => BodyRest + new Vector3(0, 0.03f * Sin(u * 3f), 0));
        c.Euler(B.Body, u => X(1.5f * Sin(u * 3f)));
        c.Euler(B.Head, u => new Vector3(-4f * Sin(u * 3f) - 10f * MathF.Max(0f, Sin(u, -0.5f)), 0, 0));
        c.Euler(B.Jaw, _ => Vector3.Zero, 1);
        c.Euler(B.Tail, u => new Vector3(Models.BeastTailRest + 5f * Sin(u * 2f), 18f * Sin(u * 3f), 0));
        foreach (var leg in new[] { B.LegFL, B.LegFR, B.LegBL, B.LegBR })
        {
            c.Euler(leg, _ => Vector3.Zero, 1);
        }
        foreach (var knee in new[] { B.KneeFL, B.KneeFR, B.KneeBL, B.KneeBR })
        {
            c.Euler(knee, _ => Vector3.Zero, 1);
        }
        c.AddEvent(3.6f, AnimationNames.Neck);
        return c;
    }

    /// <summary>A trot: diagonal pairs (front left with back right) move together; each foot calls its operation as it lands.</summary>
    public static AnimationClip Trot(string name, float length, float stride)
    {
        var c = new AnimationClip(name, length, loop: true);
        float drop = 1.35f * (1f - MathF.Cos(MathF.Abs(stride) * Platform.Core.MathUtil.Deg2Rad));
        c.Position(B.Body, u => BodyRest - new Vector3(0, drop * MathF.Abs(Sin(u)), 0));
        c.Euler(B.Body, u => new Vector3(0, 0, 2f * Sin(u)));
        c.Euler(B.Head, u => X(3f * Sin(u * 2f)));
        c.Euler(B.Jaw, _ => Vector3.Zero, 1);
        c.Euler(B.Tail, u => new Vector3(Models.BeastTailRest - 5f + 6f * Sin(u * 2f), 12f * Sin(u), 0));
        Legs(c, stride, 0f, 0.5f, 0.5f, 0f, 45f);
        bool back = stride < 0f;
        float a = back ? 0.75f : 0.25f;
        float b = back ? 0.25f : 0.75f;
        c.Events((a, AnimationNames.FrontLeft), ((a + 0.03f) % 1f, AnimationNames.BackRight),
                 (b, AnimationNames.FrontRight), ((b + 0.03f) % 1f, AnimationNames.BackLeft));
        return c;
    }

    /// <summary>A gallop: front legs together, then back legs together, the body rocking between them.</summary>
    public static AnimationClip Gallop()
    {
        var c = new AnimationClip("BeastRun", 0.6f, loop: true);
        c.Position(B.Body, u => BodyRest + new Vector3(0, 0.12f * Sin(u, 0.25f), 0));
        c.Euler(B.Body, u => X(7f * Sin(u)));
        c.Euler(B.Head, u => X(-6f * Sin(u)));
        c.Euler(B.Jaw, u => X(6f + 6f * Sin(u)));
        c.Euler(B.Tail, u => new Vector3(Models.BeastTailRest - 10f + 15f * Sin(u), 0, 0));
        Legs(c, 40f, 0f, 0.06f, 0.5f, 0.56f, 70f);
        c.Events((0.22f, AnimationNames.FrontRight), (0.26f, AnimationNames.FrontLeft), (0.72f, AnimationNames.BackRight), (0.76f, AnimationNames.BackLeft));
        return c;
    }

    /// <summary>Leg swings with a phase per leg (front left, front right, back left, back right).</summary>
    private static void Legs(AnimationClip c, float stride, float fl, float fr, float bl, float br, float knee)
    {
        void Leg(string leg, string kneePath, float phase, bool front)
        {
            c.Euler(leg, u => X(-stride * Sin(u, phase)));
            // Front knees fold backwards, back hocks forwards, as an animal's do.
            c.Euler(kneePath, u => X((front ? 1f : -1f) * (4f + knee * MathF.Max(0f, Cos(u, phase)))));
        }
        Leg(B.LegFL, B.KneeFL, fl, true);
        Leg(B.LegFR, B.KneeFR, fr, true);
        Leg(B.LegBL, B.KneeBL, bl, false);
        Leg(B.LegBR, B.KneeBR, br, false);
    }

    /// <summary>A punch: the beast rears a little and swipes down with one forepaw (the zone comes on at the swipe).</summary>
    public static AnimationClip Punch(bool right)
    {
        const float L = 0.8f;
        var c = new AnimationClip(right ? "BeastRightPunch" : "BeastLeftPunch", L);
        string leg = right ? B.LegFR : B.LegFL;
        string knee = right ? B.KneeFR : B.KneeFL;
        float side = right ? 1f : -1f;
        c.Poses(B.Body, (0f, Vector3.Zero), (0.25f, new Vector3(-14f, 8f * side, 0)), (0.38f, new Vector3(6f, -6f * side, 0)), (L, Vector3.Zero));
        c.Moves(B.Body, (0f, BodyRest), (0.25f, BodyRest + new Vector3(0, 0.25f, 0)), (0.38f, BodyRest - new Vector3(0, 0.1f, 0)), (L, BodyRest));
        c.Poses(leg, (0f, Vector3.Zero), (0.25f, new Vector3(-110f, 0, 10f * side)), (0.38f, X(-25f)), (0.55f, X(-20f)), (L, Vector3.Zero));
        c.Poses(knee, (0f, Vector3.Zero), (0.25f, X(70f)), (0.38f, X(5f)), (L, Vector3.Zero));
        c.Poses(B.Jaw, (0f, Vector3.Zero), (0.25f, X(25f)), (0.45f, X(10f)), (L, Vector3.Zero));
        c.Poses(B.Head, (0f, Vector3.Zero), (0.25f, new Vector3(-15f, 0, 10f * side)), (0.38f, X(10f)), (L, Vector3.Zero));
        c.AddEvent(0.36f, right ? AnimationNames.RightPaw : AnimationNames.LeftPaw);
        return c;
    }

    /// <summary>The lunge: a crouch, then a stretched leap (its movement is the code's) and a landing.</summary>
    public static AnimationClip Lunge()
    {
        const float L = 1.3f;
        var c = new AnimationClip("BeastLunge", L);
        float crouch = 0.25f;
        c.Moves(B.Body, (0f, BodyRest), (crouch, BodyRest - new Vector3(0, 0.35f, 0)), (0.45f, BodyRest + new Vector3(0, 0.5f, 0)), (1.0f, BodyRest + new Vector3(0, 0.4f, 0)), (L, BodyRest));
        c.Poses(B.Body, (0f, Vector3.Zero), (crouch, X(6f)), (0.45f, X(-10f)), (1.0f, X(-6f)), (L, Vector3.Zero));
        foreach (var (leg, knee, front) in new[] { (B.LegFL, B.KneeFL, true), (B.LegFR, B.KneeFR, true), (B.LegBL, B.KneeBL, false), (B.LegBR, B.KneeBR, false) })
        {
            float s = front ? -1f : 1f;
            c.Poses(leg, (0f, Vector3.Zero), (crouch, X(s * -15f)), (0.45f, X(s * 70f)), (1.0f, X(s * 60f)), (L, Vector3.Zero));
            c.Poses(knee, (0f, Vector3.Zero), (crouch, X(front ? 40f : -40f)), (0.45f, X(front ? 10f : -5f)), (L, Vector3.Zero));
        }
        c.Poses(B.Jaw, (0f, Vector3.Zero), (crouch, X(5f)), (0.45f, X(35f)), (1.0f, X(30f)), (L, Vector3.Zero));
        c.Poses(B.Tail, (0f, X(Models.BeastTailRest)), (0.45f, X(Models.BeastTailRest + 25f)), (L, X(Models.BeastTailRest)));
        c.AddEvent(crouch, AnimationNames.AttackForward);
        return c;
    }

    /// <summary>A held head turn for the turn layer: the neck looks <paramref name="degrees"/> to the side.</summary>
    public static AnimationClip Look(string name, float degrees)
    {
        var c = new AnimationClip(name, 1f, loop: true);
        c.Poses(B.Neck, (0f, new Vector3(0, degrees, -degrees * 0.3f)), (1f, new Vector3(0, degrees, -degrees * 0.3f)));
        return c;
    }
}
