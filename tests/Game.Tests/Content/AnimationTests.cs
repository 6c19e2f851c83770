/*
 * Checks that each model's animation controller fits the model and the game code, both as data and
 * in play. The data tests compare controllers with the tables in AnimationNames and with the parts
 * of the built model. The playing tests go through Animated, which builds a model, puts an
 * EventLog and an animator on it, and returns them with the engine. They then set parameters, step
 * the engine, and read state names, transforms and the logged clip events. Parameters take effect
 * only as the engine steps, so the order of setting and stepping matters throughout.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using static Ironshift.Game.Tests.Content.ContentFixture;
using N = Ironshift.Game.Content.AnimationNames;

namespace Ironshift.Game.Tests.Content;

public class AnimationTests
{
    /// <summary>Counts the clip events that reach the animated object, standing in for the game's components.</summary>
    private sealed class EventLog : Component
    {
        /// <summary>
        /// Calls are kept in the order they arrive, so tests can check sequence as well as number.
        /// </summary>
        public readonly List<string> Calls = [];
        public void RightFoot() => Calls.Add(N.RightFoot);
        public void LeftFoot() => Calls.Add(N.LeftFoot);
        public void StompDamage() => Calls.Add(N.StompDamage);
        public void PlayNewStompAudio() => Calls.Add(N.PlayNewStompAudio);
        public void KickCollider() => Calls.Add(N.KickCollider);
        public void KickEffect() => Calls.Add(N.KickEffect);
        public void WhackEffect() => Calls.Add(N.WhackEffect);
        public void CrouchingEffect() => Calls.Add(N.CrouchingEffect);
        public void RightPaw() => Calls.Add(N.RightPaw);
        public void LeftPaw() => Calls.Add(N.LeftPaw);
        public void AttackForward() => Calls.Add(N.AttackForward);
        /// <summary>
        /// The four short method names are logged under the FrontRight, FrontLeft, BackRight and
        /// BackLeft constants, and assertions have to use those.
        /// </summary>
        public void FR() => Calls.Add(N.FrontRight);
        public void FL() => Calls.Add(N.FrontLeft);
        public void BR() => Calls.Add(N.BackRight);
        public void BL() => Calls.Add(N.BackLeft);
        public void Neck() => Calls.Add(N.Neck);
        public void DisableRobot() => Calls.Add(N.DisableRobot);
        public void EnableRobot() => Calls.Add(N.EnableRobot);
        public void EnemyShoot() => Calls.Add(N.EnemyShoot);
        public void DisableThings() => Calls.Add(N.DisableThings);
    }

    /// <summary>
    /// The keys must match the model names in AnimationNames, because the theories below take their
    /// names from there. A model listed there but missing here makes the lookup throw.
    /// </summary>
    private static readonly Dictionary<string, Func<Scene, GameObject>> ModelBuilders = new()
    {
        [Models.RobotName] = s => Models.Robot(s),
        [Models.BeastName] = s => Models.Beast(s),
        ["CarTransformation"] = s => Models.CarTransformation(s),
        ["BeastTransformation"] = s => Models.BeastTransformation(s),
        ["RobotShooter"] = s => Models.RobotShooter(s),
        ["GroundGunner"] = s => Models.GroundGunner(s),
        ["Tank"] = s => Models.Tank(s),
        ["Zombie"] = s => Models.Zombie(s),
        ["Civilian"] = s => Models.Civilian(s, null, 3),
    };

    public static TheoryData<string> AnimatedModels()
    {
        var data = new TheoryData<string>();
        // Drawn from the parameter table, so a model added to it is tested without a change here,
        // provided that it also has a builder.
        foreach (var name in AnimationNames.ParametersByModel.Keys)
        {
            data.Add(name);
        }
        return data;
    }

    private static (Engine engine, GameObject model, Animator animator, EventLog log) Animated(string model)
    {
        // Both are assigned inside the build callback, as the components have to go on the model
        // while it is being made.
        Animator? animator = null;
        EventLog? log = null;
        var (engine, root) = Build(s =>
        {
            var m = ModelBuilders[model](s);
            // The log sits on the same object as the animator, where the clip events arrive.
            log = m.AddComponent<EventLog>();
            animator = Animations.Attach(m);
            return m;
        });
        return (engine, root, animator!, log!);
    }

    [Theory]
    [MemberData(nameof(AnimatedModels))]
    public void Controller_OffersExactlyTheParametersTheGameSets(string model)
    {
        var controller = Animations.ControllerFor(model)!;
        // Translates the game's parameter kinds into the animator's types. Whatever is neither a
        // trigger nor a bool counts as a float.
        var expected = AnimationNames.ParametersByModel[model]
            .Select(p => (p.name, p.kind switch
            {
                AnimationNames.Kind.Trigger => AnimatorParameterType.Trigger,
                AnimationNames.Kind.Bool => AnimatorParameterType.Bool,
                _ => AnimatorParameterType.Float,
            }))
            .OrderBy(p => p.name, StringComparer.Ordinal);
        // Both sides are sorted by name, so the order of declaration does not matter, but a
        // missing, extra or wrongly typed parameter fails.
        var actual = controller.Parameters.Select(p => (p.Name, p.Type)).OrderBy(p => p.Name, StringComparer.Ordinal);
        Assert.Equal(expected, actual);
        Assert.Equal(model, controller.Name);
    }

    [Theory]
    [MemberData(nameof(AnimatedModels))]
    public void Controller_ClipsAnimateOnlyPartsTheModelHas_AndCallOnlyItsEvents(string model)
    {
        var controller = Animations.ControllerFor(model)!;
        var (_, root) = Build(ModelBuilders[model]);
        var allowed = AnimationNames.EventsByModel[model];
        foreach (var clip in Clips(controller))
        {
            foreach (var track in clip.Tracks)
            {
                // An empty path is accepted without a lookup, as it names no child; any other path
                // has to lead to a part of the built model.
                Assert.True(track.Path.Length == 0 || root.Transform.Find(track.Path) is not null, $"{clip.Name} animates missing part '{track.Path}'");
            }
            foreach (var e in clip.Events)
            {
                // An event outside the model's table would call an operation that the table does
                // not promise.
                Assert.Contains(e.Operation, allowed);
            }
            foreach (var curve in clip.ParameterCurves)
            {
                // A clip may also drive a parameter, and that parameter has to be declared on the
                // same controller.
                Assert.True(controller.HasParameter(curve.Parameter), $"{clip.Name} drives missing parameter {curve.Parameter}");
            }
        }
    }

    [Fact]
    public void EveryAnimatedModel_HasAControllerAndABuilder()
    {
        // Sorted keys are compared, so the two tables and the list of controllers must name
        // exactly the same models.
        Assert.Equal(AnimationNames.ParametersByModel.Keys.Order(), Animations.AnimatedModels.Order());
        Assert.Equal(AnimationNames.EventsByModel.Keys.Order(), Animations.AnimatedModels.Order());
        // A model without animation gives null here, while attaching an animator to one throws.
        Assert.Null(Animations.ControllerFor("Crate"));
        var (_, crate) = Build(s => Models.Crate(s));
        Assert.Throws<ArgumentException>(() => Animations.Attach(crate));
    }

    // (model, parameter settings as name=value, seconds): every state reached must keep the model sound.
    [Theory]
    [InlineData("Robot", "Walk=0.5", 3f)]
    [InlineData("Robot", "Walk=1", 3f)]
    [InlineData("Robot", "Walk=-1", 3f)]
    [InlineData("Robot", "Idle=1.5", 5f)]
    [InlineData("Robot", "Death", 3f)]
    [InlineData("Grolt", "Walk=1;Turn=-1", 3f)]
    [InlineData("Grolt", "Attack", 2f)]
    [InlineData("RobotShooter", "StartWalk=true;Move=1", 3f)]
    [InlineData("RobotShooter", "Electricuted=true", 3f)]
    [InlineData("RobotShooter", "Stomp=true", 3f)]
    [InlineData("GroundGunner", "Fire=true;Shoot=true", 2f)]
    [InlineData("GroundGunner", "Dead", 2f)]
    [InlineData("Tank", "", 2f)]
    [InlineData("Zombie", "Walk=true", 3f)]
    [InlineData("Zombie", "Attack", 2f)]
    [InlineData("Zombie", "Death", 2f)]
    [InlineData("Civilian", "isRun=true", 2f)]
    [InlineData("Civilian", "Dead", 2f)]
    [InlineData("CarTransformation", "Fwd", 3.5f)]
    [InlineData("BeastTransformation", "Rev", 3f)]
    public void Animation_KeepsEveryTransformFinite(string model, string settings, float seconds)
    {
        var (engine, root, animator, _) = Animated(model);
        // One frame runs first, so the settings reach an animator that is already playing.
        engine.StepFrames(1);
        Apply(animator, settings);
        // The pose is checked every quarter second and not only at the end, so a bad value that
        // appears briefly has a chance to be caught. Three seconds give 12 checks.
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            engine.StepSeconds(0.25f);
            foreach (var tr in Walk(root.Transform))
            {
                // The time in the message is the start of the quarter second just played, so a
                // failure reported at 0.5 was seen at 0.75.
                Assert.True(IsFinite(tr.Position) && IsFinite(tr.Rotation) && IsFinite(tr.LocalScale), $"{tr.Name} at {t}s");
            }
        }
    }

    [Fact]
    public void RobotWalk_PlaysAlternatingFootsteps_AndKeepsTheFeetOnTheGround()
    {
        var (engine, root, animator, log) = Animated(Models.RobotName);
        engine.StepFrames(1);
        animator.SetFloat(N.Walk, 0.6f);
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        // Half a second lets the walk get going before the feet are measured.
        engine.StepSeconds(0.5f);
        // Sixty rounds of 2 frames are 2 s at 60 frames a second, which with the lead-in makes the
        // 2.5 s named in the message below.
        for (int i = 0; i < 60; i++)
        {
            engine.StepFrames(2);
            // Only the lowest point of the whole model is used, which in a walk is the lower foot.
            var (min, _) = WorldBounds(root);
            lowest = MathF.Min(lowest, min.Y);
            highest = MathF.Max(highest, min.Y);
        }
        // The feet have no ankles, so a toe dips a little into the ground at the end of a stride.
        Assert.InRange(lowest, -0.25f, 0.2f);
        // This is the highest that the lowest point ever got. Keeping it near the ground means
        // that the robot never floats.
        Assert.InRange(highest, -0.25f, 0.2f);
        var steps = log.Calls.Where(c => c is N.RightFoot or N.LeftFoot).ToList();
        Assert.True(steps.Count >= 3, $"{steps.Count} steps in 2.5 s");
        // Two equal neighbours would mean that one foot stepped twice in a row.
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.NotEqual(steps[i - 1], steps[i]);
        }
    }

    [Fact]
    public void RobotStanding_PlaysNoFootsteps()
    {
        var (engine, _, animator, log) = Animated(Models.RobotName);
        // Slightly above zero, to show that a small walk value still counts as standing.
        animator.SetFloat(N.Walk, 0.05f);
        engine.StepSeconds(3f);
        Assert.Empty(log.Calls);
    }

    // (trigger, the events its move calls, in order)
    [Theory]
    [InlineData(N.Stomp, new[] { N.PlayNewStompAudio, N.StompDamage })]
    [InlineData(N.Hurricane, new[] { N.KickCollider, N.KickEffect })]
    [InlineData(N.Whack, new[] { N.WhackEffect })]
    [InlineData(N.Crouching, new[] { N.CrouchingEffect })]
    public void RobotMove_OnTheAttackLayer_CallsItsEventsOnce_AndEndsInTheEmptyState(string trigger, string[] events)
    {
        var (engine, _, animator, log) = Animated(Models.RobotName);
        engine.StepFrames(1);
        // The moves play on layer 1, whose weight is raised here to its full share.
        animator.SetLayerWeight(1, 1f);
        animator.SetTrigger(trigger);
        engine.StepSeconds(0.15f);
        // The state carries the same name as its trigger, so the trigger serves as the expected
        // value.
        Assert.Equal(trigger, animator.GetCurrentStateName(1));
        engine.StepSeconds(2.5f);
        // The whole log is compared, so an event that is repeated, out of order or foreign to the
        // move fails.
        Assert.Equal(events, log.Calls.ToArray());
        Assert.Equal("Empty", animator.GetCurrentStateName(1));
    }

    [Fact]
    public void RobotMove_MovesTheBody_WhileTheLayerCounts()
    {
        var (engine, root, animator, _) = Animated(Models.RobotName);
        engine.StepFrames(1);
        var leg = root.Transform.Find(BipedPaths.LegR)!;
        animator.SetLayerWeight(1, 1f);
        animator.SetTrigger(N.Stomp);
        // Stops partway through the stomp, while the leg is up.
        engine.StepSeconds(0.45f);
        // The leg hangs along its local -Y, so turning that vector by the leg's rotation gives the
        // way it points. A Z part above 0.6 means that it is swung more than about 37 degrees
        // forward from straight down.
        Assert.True(Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z > 0.6f, "the stomping leg is raised forward");
    }

    [Theory]
    [InlineData(N.Right, N.RightPaw)]
    [InlineData(N.Left, N.LeftPaw)]
    [InlineData(N.Attack, N.AttackForward)]
    public void BeastAttack_CallsItsEvent_ThenReturnsToIdle(string trigger, string expected)
    {
        var (engine, _, animator, log) = Animated(Models.BeastName);
        engine.StepFrames(1);
        animator.SetTrigger(trigger);
        engine.StepSeconds(2f);
        // Neck calls are set aside; of the rest there must be exactly one, the attack's own.
        Assert.Equal([expected], log.Calls.Where(c => c != N.Neck));
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void BeastGallop_CallsAllFourFeet()
    {
        var (engine, _, animator, log) = Animated(Models.BeastName);
        animator.SetFloat(N.Walk, 1f);
        engine.StepSeconds(2f);
        // Each foot must be heard at least once in the two seconds. Order and number are left
        // open.
        foreach (var foot in new[] { N.FrontRight, N.FrontLeft, N.BackRight, N.BackLeft })
        {
            Assert.Contains(foot, log.Calls);
        }
    }

    [Fact]
    public void RobotShooter_Shooting_CallsEnemyShootEachCycle_AndTheKnockDownOnce()
    {
        var (engine, _, animator, log) = Animated("RobotShooter");
        engine.StepFrames(1);
        animator.SetBool(N.Shoot, true);
        engine.StepSeconds(2f);
        int shots = log.Calls.Count(c => c == N.EnemyShoot);
        // A range, because the number of cycles that fit into two seconds depends on the clip's
        // length. At least two show that the event repeats.
        Assert.InRange(shots, 2, 5);
        // Shooting is switched off before the knock-down begins, so the two bools do not compete.
        animator.SetBool(N.Shoot, false);
        animator.SetBool(N.Electricuted, true);
        engine.StepSeconds(4f);
        // After four seconds still only one call, so the knock-down does not loop its event.
        Assert.Equal(1, log.Calls.Count(c => c == N.DisableThings));
    }

    [Fact]
    public void CarTransformation_Forward_HidesTheRobotAndShowsTheCar_ReverseUndoesIt()
    {
        var (engine, root, animator, log) = Animated("CarTransformation");
        var t = root.Transform;
        var car = t.GetChild(Models.TransformationChildren.Form);
        var robot = t.GetChild(Models.TransformationChildren.RobotBody1);
        engine.StepFrames(1);
        // The forms are hidden by scale and not by being switched off: near 0 is hidden, near 1 is
        // shown. The model starts as the robot.
        Assert.True(car.LocalScale.X < 0.01f && robot.LocalScale.X > 0.99f);
        animator.SetTrigger(N.Fwd);
        engine.StepSeconds(3.2f);
        // The order is part of the check: going forward, EnableRobot comes first and DisableRobot
        // second.
        Assert.Equal([N.EnableRobot, N.DisableRobot], log.Calls);
        Assert.InRange(car.LocalScale.X, 0.99f, 1.01f);
        Assert.True(robot.LocalScale.X < 0.01f);
        // Cleared so that the reverse run is compared on its own.
        log.Calls.Clear();
        animator.SetTrigger(N.Rev);
        engine.StepSeconds(2.7f);
        // The reverse switch calls the same two events the other way round.
        Assert.Equal([N.DisableRobot, N.EnableRobot], log.Calls);
        Assert.True(car.LocalScale.X < 0.01f);
        Assert.InRange(robot.LocalScale.X, 0.99f, 1.01f);
        // The hips must be back at standing height, so the robot's pose is restored along with its
        // size.
        Assert.Equal(BipedProportions.Mech.HipHeight, robot.Find(BipedPaths.Hips)!.LocalPosition.Y, 2);
    }

    [Fact]
    public void CarTransformation_SameSwitchTwice_PlaysAgain()
    {
        var (engine, _, animator, log) = Animated("CarTransformation");
        engine.StepFrames(1);
        animator.SetTrigger(N.Fwd);
        engine.StepSeconds(3.2f);
        // Fired again with no reverse in between, so the clip has to start over from its own
        // finished state.
        animator.SetTrigger(N.Fwd);
        engine.StepSeconds(3.2f);
        // DisableRobot comes once for each play, so two calls mean that the switch ran twice.
        Assert.Equal(2, log.Calls.Count(c => c == N.DisableRobot));
    }

    [Fact]
    public void GroundGunner_AnimationSetsItsWalkSpeed()
    {
        var (engine, _, animator, _) = Animated("GroundGunner");
        engine.StepFrames(1);
        Assert.Equal(0f, animator.GetFloat(N.WalkSpeed));
        animator.SetBool(N.Fire, true);
        engine.StepSeconds(1f);
        // The test never sets this parameter; the value comes from the playing animation.
        Assert.Equal(EnemyClips.GunnerAdvanceSpeed, animator.GetFloat(N.WalkSpeed), 3);
        animator.SetBool(N.Shoot, true);
        engine.StepSeconds(1f);
        // Fire is still on here, so shooting takes over from the advance and brings the speed back
        // to 0.
        Assert.Equal(0f, animator.GetFloat(N.WalkSpeed), 3);
    }

    [Fact]
    public void Zombie_WalkBool_SwitchesItsGait_AndTriggersPlayThrough()
    {
        var (engine, _, animator, _) = Animated("Zombie");
        engine.StepFrames(1);
        animator.SetBool(N.Walk, true);
        engine.StepSeconds(0.5f);
        Assert.Equal("Walk", animator.GetCurrentStateName(0));
        animator.SetTrigger(N.Hit);
        engine.StepSeconds(0.1f);
        Assert.Equal("Hit", animator.GetCurrentStateName(0));
        engine.StepSeconds(1f);
        // Walk is still true, so once the hit has played through the zombie returns to walking and
        // not to standing.
        Assert.Equal("Walk", animator.GetCurrentStateName(0));
        animator.SetTrigger(N.Death);
        engine.StepSeconds(2f);
        // Walk is still true here as well, yet the zombie stays in Death.
        Assert.Equal("Death", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// Reads settings such as "Walk=1;Turn=-1" and picks the kind of parameter from the form of
    /// each value.
    /// </summary>
    private static void Apply(Animator animator, string settings)
    {
        // Dropping empty entries lets an empty string, as the tank's case passes, set nothing.
        foreach (var part in settings.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            // A name without an equals sign, such as "Death", is a trigger.
            if (kv.Length == 1)
            {
                animator.SetTrigger(kv[0]);
            }
            else if (bool.TryParse(kv[1], out bool b))
            {
                // Bool is tried before float. Only "true" and "false" parse as one, so "Walk=true"
                // lands here and "Walk=1" goes on to the float.
                animator.SetBool(kv[0], b);
            }
            else
            {
                // The invariant culture reads "0.5" the same on a machine whose decimal sign is a
                // comma.
                animator.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// A state plays either one clip or a blend tree, whose children each hold a clip; a state with
    /// neither adds nothing. Distinct keeps a clip shared by several states from being checked
    /// twice.
    /// </summary>
    private static IEnumerable<AnimationClip> Clips(AnimatorController controller) =>
        controller.Layers.SelectMany(l => l.States)
            .SelectMany(s => s.Clip is not null ? [s.Clip] : s.BlendTree?.Children.Select(c => c.Clip) ?? [])
            .Distinct();
}
