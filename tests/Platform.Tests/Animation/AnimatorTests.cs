/*
 * Pins down how the animator picks states, mixes poses, fires clip events and reports root motion.
 * Most tests build a small AnimatorController in code, put it on the robot from AnimationRig, set
 * parameters, step the engine at 60 frames a second and read back state names, part transforms or
 * received events. Clips made with Hold keep a part at one fixed position, so that position tells
 * which clip, or which mix of clips, is in force. Log lines are counted where a mistake in the
 * data should be reported once and then ignored.
 */
using System.Numerics;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The three poses differ only in X, so a part's X reads directly as the state that placed it:
    /// 0 for idle, 1 for walk, 2 for run. Values in between mean a blend.
    /// </summary>
    private static readonly Vector3 IdlePose = new(0, 0, 0);
    private static readonly Vector3 WalkPose = new(1, 0, 0);
    private static readonly Vector3 RunPose = new(2, 0, 0);

    /// <summary>Idle (loop) and a half-second Attack with a "Hit" event at 0.25 s, entered from any state on
    /// the trigger "Attack", leaving through Exit at its end.</summary>
    private static AnimatorController AttackController()
    {
        var c = new AnimatorController("Robot").AddTrigger("Attack");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationRig.Hold("Idle", "Torso/ArmL", IdlePose));
        layer.AddState("Attack", AnimationRig.Hold("Attack", "Torso/ArmL", WalkPose, 0.5f, loop: false).AddEvent(0.25f, "Hit"));
        layer.AddAnyStateTransition("Attack").WhenTrigger("Attack");
        // An exit time of 1 means the end of the clip, 0.5 s in. Exit leads back to Idle, the
        // first state added to the layer and the one it starts in.
        layer.AddTransition("Attack", AnimatorController.ExitState).WithExitTime(1f);
        return c;
    }

    [Fact]
    public void Trigger_FiresTransition_AndClipEventCallsOperationOncePerPlay()
    {
        var rig = AnimationRig.Create(AttackController());
        rig.Seconds(0.2f);
        Assert.True(rig.Animator.IsInState(0, "Idle"));

        rig.Animator.SetTrigger("Attack");
        // One step is enough to take the transition and use up the trigger. The event at 0.25 s is
        // still ahead, so no hit has been counted.
        rig.Engine.Step(AnimationRig.Dt);
        Assert.True(rig.Animator.IsInState(0, "Attack"));
        Assert.False(rig.Animator.GetBool("Attack")); // consumed by the transition
        Assert.Equal(0, rig.Receiver.Hits);

        // 0.6 s covers the event at 0.25 s and the end of the clip at 0.5 s, with a few frames
        // left over in Idle. A second hit in that time would mean the event had repeated.
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Receiver.Hits);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        AnimationRig.Near(IdlePose, rig.Part("Torso/ArmL").LocalPosition);

        rig.Animator.SetTrigger("Attack");
        rig.Seconds(0.6f);
        Assert.Equal(2, rig.Receiver.Hits);
    }

    [Fact]
    public void Trigger_StaysSetUntilConsumed_AndResetTriggerClearsIt()
    {
        var c = new AnimatorController("C").AddTrigger("Go").AddBool("Ready");
        var layer = c.AddLayer("Base");
        layer.AddState("A", null);
        layer.AddState("B", null);
        // Both conditions must hold together. Go alone leaves the animator in A with the trigger
        // still set, because only a transition that is taken uses it up.
        layer.AddTransition("A", "B").WhenTrigger("Go").WhenBool("Ready", true);
        var rig = AnimationRig.Create(c);

        rig.Animator.SetTrigger("Go");
        rig.Seconds(0.5f);
        Assert.True(rig.Animator.IsInState(0, "A"));
        Assert.True(rig.Animator.GetBool("Go"));

        // The trigger is cleared before Ready turns true. If the reset failed, the waiting trigger
        // would carry the animator to B as soon as Ready allowed it.
        rig.Animator.ResetTrigger("Go");
        rig.Animator.SetBool("Ready", true);
        rig.Seconds(0.5f);
        Assert.True(rig.Animator.IsInState(0, "A"));

        rig.Animator.SetTrigger("Go");
        rig.Engine.Step(AnimationRig.Dt);
        Assert.True(rig.Animator.IsInState(0, "B"));
    }

    [Fact]
    public void ClipEvent_JumpedOverByLongFrame_FiresOncePerLoopCrossed()
    {
        // The last argument is handed to Foot, so the list records both how often the event fired
        // and with what value.
        var clip = AnimationRig.Hold("Walk", "Legs", WalkPose).AddEvent(0.3f, "Foot", 1);
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = AnimationRig.Create(c);
        rig.Animator.speed = 20f;

        rig.Engine.Step(0.1f); // two whole loops in one frame: 0.3 and 1.3 are crossed
        Assert.Equal([1, 1], rig.Receiver.Feet);
    }

    [Fact]
    public void ClipEvent_WithoutReceiver_LogsOnce_AndPlayGoesOn()
    {
        var clip = AnimationRig.Hold("Walk", "Legs", WalkPose, 0.5f).AddEvent(0.1f, "NoSuchOperation");
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = AnimationRig.Create(c);

        rig.Seconds(2f);
        // In 2 s the half-second clip loops about four times, so the event finds no receiver again
        // and again, yet one line is logged.
        Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains("NoSuchOperation", StringComparison.Ordinal));
        // Normalised time keeps counting across loops instead of wrapping: 2 / 0.5 is 4. The limit
        // of 3.9 leaves room for frame rounding.
        Assert.True(rig.Animator.GetNormalizedTime(0) > 3.9f);
    }

    /// <summary>
    /// The states form a chain, Idle to Walk to Run and back, with no direct link between Idle and
    /// Run. At a Speed of exactly 0.5 neither speed transition fires, so the animator stays in
    /// whichever of Walk or Run it is in.
    /// </summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("C").AddBool("Walk").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationRig.Hold("Idle", "Legs", IdlePose));
        layer.AddState("Walk", AnimationRig.Hold("Walk", "Legs", WalkPose));
        layer.AddState("Run", AnimationRig.Hold("Run", "Legs", RunPose));
        layer.AddTransition("Idle", "Walk").WhenBool("Walk", true);
        layer.AddTransition("Walk", "Idle").WhenBool("Walk", false);
        layer.AddTransition("Walk", "Run").WhenGreater("Speed", 0.5f);
        layer.AddTransition("Run", "Walk").WhenLess("Speed", 0.5f);
        return c;
    }

    [Theory]
    [InlineData(false, 0f, "Idle")]
    [InlineData(true, 0f, "Walk")]
    [InlineData(true, 0.5f, "Walk")] // greater is strict
    [InlineData(true, 0.9f, "Run")]
    [InlineData(false, 0.9f, "Idle")] // Run is reached only through Walk
    public void Conditions_BoolAndFloat_PickState(bool walk, float speed, string expected)
    {
        var rig = AnimationRig.Create(Locomotion());
        rig.Animator.SetBool("Walk", walk);
        rig.Animator.SetFloat("Speed", speed);
        // Twelve frames leave room for two transitions in a row, which the step from Idle through
        // Walk to Run needs.
        rig.Seconds(0.2f);
        Assert.Equal(expected, rig.Animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Conditions_FalseAgain_ReturnThroughTheChain()
    {
        var rig = AnimationRig.Create(Locomotion());
        rig.Animator.SetBool("Walk", true);
        rig.Animator.SetFloat("Speed", 1f);
        rig.Seconds(0.2f);
        Assert.True(rig.Animator.IsInState(0, "Run"));
        AnimationRig.Near(RunPose, rig.Part("Legs").LocalPosition);

        // Speed has to fall as well as Walk: Run can be left only through its speed condition. The
        // animator then passes through Walk, where the false bool sends it on to Idle.
        rig.Animator.SetFloat("Speed", 0f);
        rig.Animator.SetBool("Walk", false);
        rig.Seconds(0.2f);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        AnimationRig.Near(IdlePose, rig.Part("Legs").LocalPosition);
    }

    [Fact]
    public void IntCondition_Equals_FiresOnlyOnThatValue()
    {
        var c = new AnimatorController("C").AddInteger("Form");
        var layer = c.AddLayer("Base");
        layer.AddState("Robot", null);
        layer.AddState("Beast", null);
        layer.AddTransition("Robot", "Beast").WhenEquals("Form", 2);
        var rig = AnimationRig.Create(c);

        // A value of 1 comes first to show that a change to the parameter is not enough; it has to
        // equal 2.
        rig.Animator.SetInteger("Form", 1);
        rig.Seconds(0.1f);
        Assert.True(rig.Animator.IsInState(0, "Robot"));
        rig.Animator.SetInteger("Form", 2);
        rig.Seconds(0.1f);
        Assert.True(rig.Animator.IsInState(0, "Beast"));
        Assert.Equal(2, rig.Animator.GetInteger("Form"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(2f, 2f)]
    [InlineData(-3f, 0f)] // below the first threshold the first clip plays
    [InlineData(7f, 2f)]
    public void BlendTree_OnFloat_MixesNeighbouringIdles(float idle, float expectedX)
    {
        // Each clip's X equals its threshold, so a correct mix gives back the parameter itself. At
        // 1.25 the tree takes three quarters of Idle1 and one quarter of Idle2: 0.75 * 1 + 0.25 *
        // 2 = 1.25. Outside 0 to 2 the nearest end clip plays alone.
        var c = new AnimatorController("Enemy").AddFloat("Idle");
        c.AddLayer("Base").AddBlendTree("Idles", "Idle",
            (0f, AnimationRig.Hold("Idle0", "Torso", new Vector3(0, 0, 0))),
            (1f, AnimationRig.Hold("Idle1", "Torso", new Vector3(1, 0, 0))),
            (2f, AnimationRig.Hold("Idle2", "Torso", new Vector3(2, 0, 0))));
        var rig = AnimationRig.Create(c);

        rig.Animator.SetFloat("Idle", idle);
        rig.Seconds(0.1f);
        AnimationRig.Near(new Vector3(expectedX, 0, 0), rig.Part("Torso").LocalPosition);
    }

    [Fact]
    public void BlendTree_StateLength_IsWeightedByBlend_SoChildrenStayInStep()
    {
        var c = new AnimatorController("C").AddFloat("Walk");
        c.AddLayer("Base").AddBlendTree("Move", "Walk",
            (0f, AnimationRig.Hold("Slow", "Legs", IdlePose, 2f)),
            (1f, AnimationRig.Hold("Fast", "Legs", WalkPose, 1f)));
        var rig = AnimationRig.Create(c);
        rig.Animator.SetFloat("Walk", 0.5f); // length 1.5 s

        rig.Seconds(0.75f);
        // Half of 2 s plus half of 1 s gives 1.5 s, so 0.75 s is the middle of the state. Timing
        // by the slow clip alone would read 0.375, and by the fast one 0.75.
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(0), 2);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 2f)]
    public void LayerWeight_OverridesBaseByWeight_OnlyWhereTheLayerAnimates(float weight, float expectedX, float expectedY)
    {
        var c = new AnimatorController("Robot");
        var baseLayer = c.AddLayer("Base");
        // The base layer moves an arm and the legs, while the upper layer moves only the arm. At
        // weight 0.5 the arm is halfway between (1, 0, 0) and (0, 2, 0), which is (0.5, 1, 0). The
        // legs must keep Z = 5 at any of the tested weights.
        baseLayer.AddState("Walk", new AnimationClip("Walk", 1f, true)
            .AddPositionTrack("Torso/ArmL", (0f, new Vector3(1, 0, 0)), (1f, new Vector3(1, 0, 0)))
            .AddPositionTrack("Legs", (0f, new Vector3(0, 0, 5)), (1f, new Vector3(0, 0, 5))));
        c.AddLayer("Attack", defaultWeight: 0f).AddState("Stomp", AnimationRig.Hold("Stomp", "Torso/ArmL", new Vector3(0, 2, 0)));
        var rig = AnimationRig.Create(c);

        rig.Animator.SetLayerWeight(1, weight);
        rig.Seconds(0.1f);
        AnimationRig.Near(new Vector3(expectedX, expectedY, 0), rig.Part("Torso/ArmL").LocalPosition);
        AnimationRig.Near(new Vector3(0, 0, 5), rig.Part("Legs").LocalPosition);
        Assert.Equal(weight, rig.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void LayerWeight_OnEmptyState_LeavesBasePose()
    {
        var c = new AnimatorController("Robot").AddTrigger("Stomp");
        c.AddLayer("Base").AddState("Walk", AnimationRig.Hold("Walk", "Torso/ArmL", WalkPose));
        var attack = c.AddLayer("Attack", defaultWeight: 1f);
        // A state without a clip has no pose to give, so even at full weight the layer lets the
        // base pose through. This is how a layer can rest between actions without its weight being
        // changed.
        attack.AddState("Empty", null);
        attack.AddState("Stomp", AnimationRig.Hold("Stomp", "Torso/ArmL", RunPose, 0.5f, loop: false));
        attack.AddAnyStateTransition("Stomp").WhenTrigger("Stomp");
        attack.AddTransition("Stomp", AnimatorController.ExitState).WithExitTime(1f);
        var rig = AnimationRig.Create(c);

        rig.Seconds(0.1f);
        AnimationRig.Near(WalkPose, rig.Part("Torso/ArmL").LocalPosition);
        rig.Animator.SetTrigger("Stomp");
        // At 0.2 s the stomp is playing and, at weight 1, replaces the walk pose. Another 0.5 s
        // takes it past the end of its half-second clip, back to Empty.
        rig.Seconds(0.2f);
        AnimationRig.Near(RunPose, rig.Part("Torso/ArmL").LocalPosition);
        rig.Seconds(0.5f);
        Assert.True(rig.Animator.IsInState(1, "Empty"));
        AnimationRig.Near(WalkPose, rig.Part("Torso/ArmL").LocalPosition);
    }

    [Fact]
    public void ExitTime_WaitsForNormalisedTime()
    {
        var c = new AnimatorController("C");
        var layer = c.AddLayer("Base");
        layer.AddState("Intro", AnimationRig.Hold("Intro", "Legs", WalkPose, 1f, loop: false));
        layer.AddState("Idle", AnimationRig.Hold("Idle", "Legs", IdlePose));
        // On a 1 s clip the exit time of 0.75 falls at 0.75 s, so the checks at 0.7 s and 0.8 s
        // sit on either side of it.
        layer.AddTransition("Intro", "Idle").WithExitTime(0.75f);
        var rig = AnimationRig.Create(c);

        rig.Seconds(0.7f);
        Assert.True(rig.Animator.IsInState(0, "Intro"));
        Assert.Equal(0.7f, rig.Animator.GetNormalizedTime(0), 2);
        rig.Seconds(0.1f);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
    }

    [Fact]
    public void ExitTime_BelowOneOnLoopingState_WaitsForThatPointOfALoop()
    {
        var c = new AnimatorController("C").AddBool("Stop");
        var layer = c.AddLayer("Base");
        layer.AddState("Walk", AnimationRig.Hold("Walk", "Legs", WalkPose, 1f));
        layer.AddState("Idle", null);
        // The bool and the exit time must both be met. Stop is set at 0.6 s, after the first
        // loop's halfway point, so the next chance comes at 1.5 s. The checks at about 1.1 s and
        // 1.6 s lie on either side.
        layer.AddTransition("Walk", "Idle").WhenBool("Stop", true).WithExitTime(0.5f);
        var rig = AnimationRig.Create(c);

        rig.Seconds(0.6f); // past 0.5 of the first loop
        rig.Animator.SetBool("Stop", true);
        rig.Seconds(0.5f); // 1.1: the next loop's half has not come yet
        Assert.True(rig.Animator.IsInState(0, "Walk"));
        rig.Seconds(0.5f);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
    }

    [Fact]
    public void CrossFade_BlendsPosesOverDuration()
    {
        var c = new AnimatorController("C").AddBool("Walk");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationRig.Hold("Idle", "Legs", IdlePose));
        layer.AddState("Walk", AnimationRig.Hold("Walk", "Legs", WalkPose));
        layer.AddTransition("Idle", "Walk").WhenBool("Walk", true).WithDuration(0.5f);
        var rig = AnimationRig.Create(c);
        rig.Seconds(0.1f);

        rig.Animator.SetBool("Walk", true);
        // Halfway through the 0.5 s fade the legs should be near X = 0.5, and the range allows for
        // a few frames either way. During the fade Walk is reported as the next state.
        rig.Seconds(0.25f);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal("Walk", rig.Animator.GetNextStateName(0));
        Assert.InRange(rig.Part("Legs").LocalPosition.X, 0.4f, 0.6f);

        // The total is now 0.55 s, just past the fade, so Walk has become the current state and
        // its pose stands alone.
        rig.Seconds(0.3f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.IsInState(0, "Walk"));
        AnimationRig.Near(WalkPose, rig.Part("Legs").LocalPosition);
    }

    [Fact]
    public void Tracks_InterpolateLinearly_AndRotationsBySlerp()
    {
        // The tracks cover position, quaternion, Euler and scale, each checked at its middle. The
        // Euler track exists for turns over 180 degrees: half of 270 is 135, whereas slerp between
        // the same end rotations would take the short way round and land at 315.
        var clip = new AnimationClip("Swing", 1f, loop: false)
            .AddPositionTrack("Torso", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .AddRotationTrack("Torso/ArmL", (0f, Quaternion.Identity), (1f, MathUtil.FromEuler(0, 90, 0)))
            .AddEulerTrack("Torso/ArmR", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 270)))
            .AddScaleTrack("Legs", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)));
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Swing", clip);
        var rig = AnimationRig.Create(c);

        rig.Seconds(0.5f);
        AnimationRig.Near(new Vector3(0, 2, 0), rig.Part("Torso").LocalPosition, 0.01f);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, rig.Part("Torso/ArmL").LocalRotation), 0);
        Assert.Equal(135f, rig.Part("Torso/ArmR").LocalEulerAngles.Z, 0); // Euler keys turn past 180 as keyed
        AnimationRig.Near(new Vector3(2, 2, 2), rig.Part("Legs").LocalScale, 0.01f);

        rig.Seconds(1f); // a non-looping clip holds its last pose
        AnimationRig.Near(new Vector3(0, 4, 0), rig.Part("Torso").LocalPosition);
    }

    [Fact]
    public void Play_JumpsToState_AndUnknownStateIsIgnored()
    {
        var rig = AnimationRig.Create(AttackController());
        rig.Animator.Play("Attack", 0);
        rig.Engine.Step(AnimationRig.Dt);
        Assert.True(rig.Animator.IsInState(0, "Attack"));

        // The same unknown name is played twice so that the single log line proves the report is
        // not repeated. The animator stays in Attack.
        rig.Animator.Play("Nowhere");
        rig.Animator.Play("Nowhere");
        Assert.True(rig.Animator.IsInState(0, "Attack"));
        Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingParameters_DoNothing_ReadFalseOrZero_AndLogOncePerName()
    {
        // This controller has one trigger, Attack, and one layer, so all the names used below and
        // layer 3 are missing. Writing them each frame and reading at once shows that nothing is
        // stored: the reads give false or zero, even straight after a write.
        var rig = AnimationRig.Create(AttackController());
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Animator.SetBool("Stomp", true);
            rig.Animator.SetFloat("Move", 3f);
            rig.Animator.SetInteger("Count", 4);
            rig.Animator.SetTrigger("Dead");
            rig.Animator.ResetTrigger("Dead");
            Assert.False(rig.Animator.GetBool("Stomp"));
            Assert.Equal(0f, rig.Animator.GetFloat("Move"));
            Assert.Equal(0, rig.Animator.GetInteger("Count"));
            rig.Animator.SetLayerWeight(3, 1f);
            Assert.Equal(0f, rig.Animator.GetLayerWeight(3));
            rig.Engine.Step(AnimationRig.Dt);
        }
        // Thirty frames of calls must leave one line per name, even for Dead, which two different
        // calls touch in each frame. The quotes are part of the text searched for.
        foreach (var name in new[] { "'Stomp'", "'Move'", "'Count'", "'Dead'", "layer 3" })
        {
            Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains(name, StringComparison.Ordinal));
        }
        Assert.True(rig.Animator.IsInState(0, "Idle"));
    }

    [Fact]
    public void Animator_WithoutController_ReadsDefaults_AndDoesNotThrow()
    {
        var rig = AnimationRig.Create(null);
        rig.Animator.SetTrigger("Death");
        rig.Animator.Play("Idle");
        rig.Engine.StepFrames(3);
        Assert.False(rig.Animator.GetBool("Death"));
        // With no controller there are no states, and the name reads as an empty string, not null.
        Assert.Equal("", rig.Animator.GetCurrentStateName(0));
        Assert.False(rig.Animator.IsInState(0, "Idle"));
    }

    [Fact]
    public void TimeScaleZero_FreezesStatesPosesAndEvents()
    {
        var rig = AnimationRig.Create(AttackController());
        rig.Animator.SetTrigger("Attack");
        rig.Engine.Step(AnimationRig.Dt);
        float before = rig.Animator.GetNormalizedTime(0);

        rig.Engine.Time.timeScale = 0f;
        rig.Seconds(2f);
        // Equality is exact, with no tolerance: 120 frames at time scale 0 must not move the clip
        // at all.
        Assert.Equal(before, rig.Animator.GetNormalizedTime(0));
        Assert.Equal(0, rig.Receiver.Hits);
        Assert.True(rig.Animator.IsInState(0, "Attack"));

        rig.Engine.Time.timeScale = 1f;
        // The attack picks up where it stopped, and its event, not yet reached before the freeze,
        // fires once.
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Receiver.Hits);
    }

    [Fact]
    public void DisabledAnimator_HoldsItsPose()
    {
        var rig = AnimationRig.Create(AttackController());
        rig.Animator.enabled = false;
        rig.Animator.SetTrigger("Attack");
        // One second would be enough for the whole attack and its event, so staying in Idle with
        // no hits shows that the trigger was not acted on.
        rig.Seconds(1f);
        Assert.True(rig.Animator.IsInState(0, "Idle"));
        Assert.Equal(0, rig.Receiver.Hits);
    }

    /// <summary>
    /// The clip reports a velocity in units per second and a turn of 90 degrees per second about Y.
    /// The velocity is in the object's own space, so the world direction depends on how the object
    /// faces.
    /// </summary>
    private static AnimatorController Striding(Vector3 velocity)
    {
        var clip = AnimationRig.Hold("Stride", "Legs", WalkPose).SetRootMotion(velocity, new Vector3(0, 90, 0));
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Stride", clip);
        return c;
    }

    [Fact]
    public void RootMotion_WithMoveHandler_IsReportedNotApplied()
    {
        var rig = AnimationRig.Create(Striding(new Vector3(0, 0, 2)), root => root.AddComponent<MoveTaker>());
        rig.Root.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // facing +X
        rig.Animator.applyRootMotion = true;
        var taker = rig.Root.GetComponent<MoveTaker>()!;

        rig.Seconds(1f);
        Assert.Equal(60, taker.Calls);
        // Facing +X turns the forward velocity of 2 into world X, and 60 frames of 2/60 add up to
        // 2. The turn is only reported, so the object keeps its facing and the steps add up along
        // a straight line. The position stays at zero because MoveTaker has taken the motion over.
        AnimationRig.Near(new Vector3(2, 0, 0), taker.Sum, 0.05f);
        AnimationRig.Near(Vector3.Zero, rig.Root.Transform.Position);
        // deltaRotation covers a single frame: 90 degrees per second over 60 frames is 1.5.
        Assert.Equal(1.5f, MathUtil.Angle(Quaternion.Identity, rig.Animator.deltaRotation), 1);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void RootMotion_WithoutHandler_MovesObjectOnlyWhenApplied(bool apply, float expectedZ)
    {
        var c = new AnimatorController("C");
        // This clip has no turn, so one second at 2 units per second ends at Z = 2 when the motion
        // is applied and at 0 when it is not.
        c.AddLayer("Base").AddState("Stride", AnimationRig.Hold("Stride", "Legs", WalkPose).SetRootMotion(new Vector3(0, 0, 2)));
        var rig = AnimationRig.Create(c);
        rig.Animator.applyRootMotion = apply;

        rig.Seconds(1f);
        Assert.Equal(expectedZ, rig.Root.Transform.Position.Z, 1);
    }

    [Fact]
    public void MissingPart_IsLoggedOnce_AndOtherTracksStillPlay()
    {
        // The rig has no Tail. The bad track is met on 30 frames but logged once, and the Legs
        // track of the same clip still sets its pose.
        var clip = AnimationRig.Hold("Walk", "Legs", WalkPose).AddPositionTrack("Tail", (0f, Vector3.One));
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = AnimationRig.Create(c);

        rig.Seconds(0.5f);
        AnimationRig.Near(WalkPose, rig.Part("Legs").LocalPosition);
        Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains("'Tail'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnimationSystem_IsPerScene_AndListsItsAnimators()
    {
        var rig = AnimationRig.Create(AttackController());
        var system = AnimationSystem.Of(rig.Engine.ActiveScene);
        Assert.Same(system, AnimationSystem.Of(rig.Engine.ActiveScene));
        Assert.Contains(rig.Animator, system.Animators);

        rig.Engine.Destroy(rig.Root);
        // Destroy takes effect as the frame is stepped, so the system's list is checked only after
        // a step.
        rig.Engine.Step(AnimationRig.Dt);
        Assert.Empty(system.Animators);
    }

    /// <summary>Hears the clip event of the prepared rig only, so no other test has looked its handler up first.</summary>
    private sealed class SwitchedOffReceiver : Component
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void SwitchedOffAnimator_PreparedWithItsLevel_PlaysItsFirstEventWithoutAllocating()
    {
        // A rig through the same steps first: the code it runs is compiled before anything is measured.
        var warm = AnimationRig.Create(AttackController());
        warm.Seconds(0.1f);
        warm.Animator.SetTrigger("Attack");
        warm.Seconds(0.6f);

        SwitchedOffReceiver receiver = null!;
        // AnimationRig runs this callback before it adds the animator, so the animator joins an
        // object that is already switched off. PrepareForPlay therefore has to do the setup that
        // the first frames of play would otherwise pay for.
        var rig = AnimationRig.Create(AttackController(), root =>
        {
            receiver = root.AddComponent<SwitchedOffReceiver>();
            root.SetActive(false);
        });
        rig.Engine.PrepareForPlay(rig.Engine.ActiveScene);
        rig.Root.SetActive(true);
        rig.Seconds(0.1f);

        // The measured stretch repeats the warm rig's steps: set the trigger, then run 0.6 s,
        // which covers the transition, the event and the return to Idle. The counter is for this
        // thread only, so other tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Animator.SetTrigger("Attack");
        rig.Seconds(0.6f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two components on the root have a Hit method, and both must hear the event once. This
        // also shows that the stretch measured really included the event.
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(1, rig.Receiver.Hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>Only joins the animated object, as an effect's part or a lock does in the fight.</summary>
    private sealed class Joiner : Component;

    [Fact]
    public void ComponentsJoiningAndLeavingAnAnimatedObject_CostItsNextStepNothing()
    {
        // The animator looks again for the components that take its root motion whenever the object's list changes.
        var rig = AnimationRig.Create(AttackController());
        rig.Seconds(0.1f);
        var joined = new List<Joiner>();
        // These joins and the removal after them are a rehearsal: both kinds of change run once
        // before anything is counted.
        for (int i = 0; i < 3; i++)
        {
            joined.Add(rig.Root.AddComponent<Joiner>());
            rig.Seconds(0.05f);
        }
        rig.Engine.Destroy(joined[0]);
        rig.Seconds(0.05f);

        var steps = new List<long>();
        // Destroying joined[0] did not take it out of this list, so joined[1] is still a live
        // component to remove.
        foreach (var change in new Action[] { () => joined.Add(rig.Root.AddComponent<Joiner>()), () => rig.Engine.Destroy(joined[1]) })
        {
            change();
            // Counting starts after the change itself, so the cost of adding or destroying a
            // component is left out and only the two steps that follow are measured. The result is
            // worked out before steps.Add can grow its list.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A removal takes effect at the end of its frame: the step after it sees the shorter list.
            rig.Engine.Step(AnimationRig.Dt);
            rig.Engine.Step(AnimationRig.Dt);
            steps.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal([0L, 0L], steps);
    }
}

/// <summary>
/// Covers clips that drive an animator parameter instead of a part, and an animator whose object
/// outlives its scene.
/// </summary>
public class AnimatorCurveAndSceneTests
{
    /// <summary>Reads a float the clip drives, as an enemy that walks only as fast as its animation asks.</summary>
    public sealed class SpeedReader : Component
    {
        public float Seen;

        /// <summary>
        /// Reading the parameter inside the move callback proves the order: the curve's value must
        /// be written before the callback runs, or Seen would lag a frame behind.
        /// </summary>
        protected override void OnAnimatorMove() => Seen = GetComponent<Animator>()!.GetFloat("WalkSpeed");
    }

    [Fact]
    public void ParameterCurve_DrivesFloat_BeforeMoveCallback_AndBlendsWithCrossFade()
    {
        var c = new AnimatorController("C").AddFloat("WalkSpeed").AddBool("Walk");
        var layer = c.AddLayer("Base");
        layer.AddState("Stand", new AnimationClip("Stand", 1f, true).AddParameterCurve("WalkSpeed", (0f, 0f)));
        // The curve climbs from 0 to 4 over a second, so its value is four times the position in
        // the loop. Stand's single key holds the parameter at 0.
        layer.AddState("Walk", new AnimationClip("Walk", 1f, true).AddParameterCurve("WalkSpeed", (0f, 0f), (1f, 4f)));
        layer.AddTransition("Stand", "Walk").WhenBool("Walk", true).WithDuration(1f);
        var rig = AnimationRig.Create(c, root => root.AddComponent<SpeedReader>());
        var reader = rig.Root.GetComponent<SpeedReader>()!;

        rig.Seconds(0.5f);
        Assert.Equal(0f, reader.Seen);
        rig.Animator.SetBool("Walk", true);
        rig.Seconds(0.5f); // about half-way through the blend, the walk clip near 0.5 s reads about 2
        // Half the weight on a curve value near 2, with the other half at 0, gives about 1. The
        // range reaches further below 1 than above because the fade may start a frame late.
        Assert.InRange(reader.Seen, 0.85f, 1.05f);
        // The total of 1.25 s is past the 1 s fade, so Stand no longer counts, and 4 * 0.25 gives
        // about 1 again.
        rig.Seconds(0.75f);
        Assert.Equal(reader.Seen, rig.Animator.GetFloat("WalkSpeed"));
        Assert.InRange(reader.Seen, 0.85f, 1.05f); // the walk clip alone, near 0.25 s of its second loop
    }

    [Fact]
    public void AnimatorOnSurvivingObject_KeepsPlayingInNextScene()
    {
        var c = new AnimatorController("C");
        c.AddLayer("Base").AddState("Walk", new AnimationClip("Walk", 1f, true)
            .AddPositionTrack("Legs", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 1))));
        var rig = AnimationRig.Create(c);
        rig.Engine.DontDestroyOnLoad(rig.Root);
        rig.Engine.AddScene("Next", _ => { });

        rig.Engine.LoadScene("Next");
        rig.Engine.Step(AnimationRig.Dt);
        // The time is read after the step that follows LoadScene, so the half second measured next
        // is played wholly in the new scene.
        float before = rig.Animator.GetNormalizedTime(0);
        rig.Seconds(0.5f);
        Assert.Equal(before + 0.5f, rig.Animator.GetNormalizedTime(0), 2);
        // The animator has to be listed by the new scene's system, since each scene has its own.
        Assert.Contains(rig.Animator, AnimationSystem.Of(rig.Engine.ActiveScene).Animators);
    }
}
