/*
 * Checks that animator controllers and clips turn down bad input while they are being built, and
 * turn down changes once a rig uses them. Two tables of labelled delegates feed theories that run
 * each misuse, capture what it throws and require an ArgumentException. Faults of state rather
 * than of an argument, such as a controller that cannot run or is already locked, are expected as
 * InvalidOperationException instead. Each controller case starts from a fresh Basic controller, so
 * no case sees another's changes.
 */
using System.Numerics;
using Ironshift.Platform.Animation;

namespace Ironshift.Platform.Tests.Animation;

public class ControllerBuildTests
{
    /// <summary>
    /// The misuse cases lean on these exact names: "Walk" is both a bool parameter and a state,
    /// while "Run" and "Stomp" must stay absent. Adding either here would make the cases for
    /// unknown names valid calls.
    /// </summary>
    private static AnimatorController Basic()
    {
        var c = new AnimatorController("C").AddBool("Walk").AddFloat("Move").AddTrigger("Dead").AddInteger("Form");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", null);
        layer.AddState("Walk", null);
        return c;
    }

    /// <summary>
    /// Each delegate should break a single rule, so that the exception can only come from the rule
    /// its label names. The label is used only in the failure message.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> Misuses => new()
    {
        { "unknown target state", c => c.Layers[0].AddTransition("Idle", "Run") },
        { "unknown source state", c => c.Layers[0].AddTransition("Run", "Idle") },
        { "condition on a missing parameter", c => c.Layers[0].AddTransition("Idle", "Walk").WhenBool("Stomp", true) },
        { "float test on a bool", c => c.Layers[0].AddTransition("Idle", "Walk").WhenGreater("Walk", 1f) },
        { "bool test on a float", c => c.Layers[0].AddTransition("Idle", "Walk").WhenBool("Move", true) },
        { "int equality on a float", c => c.Layers[0].AddTransition("Idle", "Walk").WhenEquals("Move", 1) },
        { "blend on a bool", c => c.Layers[0].AddBlendTree("B", "Walk", (0f, new AnimationClip("x", 1f))) },
        { "blend thresholds not rising", c => c.Layers[0].AddBlendTree("B", "Move", (1f, new AnimationClip("x", 1f)), (0f, new AnimationClip("y", 1f))) },
        { "duplicate state", c => c.Layers[0].AddState("Idle", null) },
        { "state named Exit", c => c.Layers[0].AddState(AnimatorController.ExitState, null) },
        { "duplicate parameter", c => c.AddFloat("Move") },
        { "layer weight above 1", c => c.AddLayer("Attack", 2f) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Controller_RejectsMisuse_WithArgumentException(string what, Action<AnimatorController> misuse)
    {
        // Record.Exception gives null when nothing is thrown, which the message reports as "no
        // exception". The type test also accepts subclasses such as ArgumentOutOfRangeException,
        // which Assert.Throws would not.
        var ex = Record.Exception(() => misuse(Basic()));
        Assert.True(ex is ArgumentException, $"{what}: got {ex?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void Controller_TransitionThatCanNeverFire_FailsWhenFirstUsed()
    {
        var c = Basic();
        // Adding the bare transition must succeed, because conditions are chained onto it
        // afterwards; only Validate can tell that none came.
        c.Layers[0].AddTransition("Idle", "Walk");
        Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.Throws<InvalidOperationException>(() => new AnimatorController("Empty").Validate());
    }

    [Fact]
    public void ControllerAndClips_InUse_CannotChange()
    {
        var clip = new AnimationClip("Walk", 1f, true);
        var c = Basic();
        c.Layers[0].AddState("Run", clip);
        // Creating the rig is what locks the controller, and with it the clip reached through the
        // "Run" state, so every change below must come after it.
        var rig = AnimationRig.Create(c);

        Assert.True(c.IsLocked);
        Assert.Throws<InvalidOperationException>(() => c.AddBool("Late"));
        // 0.5 s lies inside the 1 s clip, so the lock is the only reason left to refuse the event.
        Assert.Throws<InvalidOperationException>(() => clip.AddEvent(0.5f, "Hit"));
        Assert.Throws<InvalidOperationException>(() => c.Layers[0].AddState("Late", null));
        _ = rig;
    }

    /// <summary>
    /// Where a key or event lies past the end, the clip is 1 s long and the time is 2 s or 1.5 s.
    /// </summary>
    public static TheoryData<string, Action> ClipMisuses => new()
    {
        { "zero length", () => _ = new AnimationClip("c", 0f) },
        { "key past the end", () => new AnimationClip("c", 1f).AddPositionTrack("A", (2f, Vector3.Zero)) },
        { "keys out of order", () => new AnimationClip("c", 1f).AddPositionTrack("A", (0.5f, Vector3.Zero), (0.2f, Vector3.One)) },
        { "no keys", () => new AnimationClip("c", 1f).AddPositionTrack("A") },
        { "two rotation tracks on one part", () => new AnimationClip("c", 1f).AddEulerTrack("A", (0f, Vector3.Zero)).AddRotationTrack("A", (0f, Quaternion.Identity)) },
        { "event past the end", () => new AnimationClip("c", 1f).AddEvent(1.5f, "Hit") },
        { "event without a name", () => new AnimationClip("c", 1f).AddEvent(0.5f, "") },
        { "NaN key", () => new AnimationClip("c", 1f).AddPositionTrack("A", (0f, new Vector3(float.NaN, 0, 0))) },
    };

    [Theory]
    [MemberData(nameof(ClipMisuses))]
    public void Clip_RejectsBadKeys_WithArgumentException(string what, Action misuse)
    {
        var ex = Record.Exception(misuse);
        Assert.True(ex is ArgumentException, $"{what}: got {ex?.GetType().Name ?? "no exception"}");
    }
}
