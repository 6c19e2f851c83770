using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using N = Ironshift.Game.Content.AnimationNames;

namespace Ironshift.Game.Content;

/// <summary>
/// The animation controllers of every animated model, built once on first use and shared (each animator keeps
/// its own state). Each offers exactly the parameters its object's components set (listed in
/// <see cref="AnimationNames.ParametersByModel"/>) and its clips call the operations those components have.
/// Attach one with <see cref="Attach"/>, which picks the controller by the model's root name.
/// </summary>
public static class Animations
{
    /// <summary>Seconds over which locomotion states blend into one another.</summary>
    private const float Blend = 0.2f;

    /// <summary>|Walk| below this counts as standing.</summary>
    public const float WalkThreshold = 0.1f;

    private static readonly Dictionary<string, Lazy<AnimatorController>> s_controllers = new(StringComparer.Ordinal)
    {
        [Models.RobotName] = Make(BuildRobot),
        [Models.BeastName] = Make(BuildBeast),
        ["CarTransformation"] = Make(() => BuildTransformation("CarTransformation", "CarBody", 3f, robotEvents: true)),
        ["BeastTransformation"] = Make(() => BuildTransformation("BeastTransformation", "BeastBody", 2.5f, robotEvents: false)),
        ["RobotShooter"] = Make(BuildRobotShooter),
        ["GroundGunner"] = Make(BuildGroundGunner),
        ["Tank"] = Make(BuildTank),
        ["Zombie"] = Make(BuildZombie),
        ["Civilian"] = Make(BuildCivilian),
    };

    /// <summary>The names of the models that have a controller.</summary>
    public static IEnumerable<string> AnimatedModels => s_controllers.Keys;

    public static AnimatorController Robot => s_controllers[Models.RobotName].Value;
    public static AnimatorController Beast => s_controllers[Models.BeastName].Value;
    public static AnimatorController CarTransformation => s_controllers["CarTransformation"].Value;
    public static AnimatorController BeastTransformation => s_controllers["BeastTransformation"].Value;
    public static AnimatorController RobotShooter => s_controllers["RobotShooter"].Value;
    public static AnimatorController GroundGunner => s_controllers["GroundGunner"].Value;
    public static AnimatorController Tank => s_controllers["Tank"].Value;
    public static AnimatorController Zombie => s_controllers["Zombie"].Value;
    public static AnimatorController Civilian => s_controllers["Civilian"].Value;

    /// <summary>The controller for a model by its root name, or null when that model is not animated.</summary>
    public static AnimatorController? ControllerFor(string modelName)
    {
        ArgumentNullException.ThrowIfNull(modelName);
        return s_controllers.TryGetValue(modelName, out var c) ? c.Value : null;
    }

    /// <summary>
    /// Adds an <see cref="Animator"/> with the model's controller to <paramref name="model"/> (a model's root as its
    /// builder made it), or returns the one it has. Call it while building the scene. Throws when the model has no controller.
    /// </summary>
    public static Animator Attach(GameObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var controller = ControllerFor(model.Name)
            ?? throw new ArgumentException($"'{model.Name}' is not an animated model; animated ones are {string.Join(", ", AnimatedModels)}", nameof(model));
        var existing = model.GetComponent<Animator>();
        if (existing is not null)
        {
            return existing;
        }
        return model.AddComponent<Animator>(a => a.controller = controller);
    }

    /// <summary>Attaches the two transformation objects' animators under a <see cref="Models.Transformation"/> root.</summary>
    public static void AttachTransformations(GameObject transformationRoot)
    {
        ArgumentNullException.ThrowIfNull(transformationRoot);
        foreach (var child in transformationRoot.Transform.Children)
        {
            Attach(child.GameObject);
        }
    }

    private static Lazy<AnimatorController> Make(Func<AnimatorController> build) => new(build, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- The player's forms --------------------------------------------------------------------------

    private static AnimatorController BuildRobot()
    {
        var c = new AnimatorController(Models.RobotName);
        c.AddFloat(N.Walk).AddFloat(N.Idle).AddTrigger(N.Death)
         .AddTrigger(N.Stomp).AddTrigger(N.Hurricane).AddTrigger(N.Whack).AddTrigger(N.Crouching);
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddBlendTree("Idle", N.Idle, (0f, RobotClips.Idle(0)), (1f, RobotClips.Idle(1)), (2f, RobotClips.Idle(2)));
        var back = RobotClips.WalkBack(footEvents: true);
        var walk = RobotClips.Walk(footEvents: true);
        baseLayer.AddBlendTree("Locomotion", N.Walk, (-1f, back), (-WalkThreshold, back), (WalkThreshold, walk), (0.6f, walk), (1f, RobotClips.Run(footEvents: true)));
        baseLayer.AddState("Death", RobotClips.Death());
        Locomotion(baseLayer, "Idle", "Locomotion");
        baseLayer.AddAnyStateTransition("Death").WhenTrigger(N.Death).WithDuration(0.15f);

        // Layer 1 carries the moves; the moves' code raises its weight to 1 when one starts and back to 0 after.
        var attack = c.AddLayer("Attack", defaultWeight: 0f);
        attack.AddState("Empty", null);
        Move(attack, N.Stomp, RobotClips.Stomp(events: true));
        Move(attack, N.Hurricane, RobotClips.Hurricane());
        Move(attack, N.Whack, RobotClips.Whack());
        Move(attack, N.Crouching, RobotClips.Crouching());
        return c;
    }

    private static AnimatorController BuildBeast()
    {
        var c = new AnimatorController(Models.BeastName);
        c.AddFloat(N.Walk).AddFloat(N.Turn).AddTrigger(N.Right).AddTrigger(N.Left).AddTrigger(N.Attack);
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddState("Idle", BeastClips.Idle());
        var back = BeastClips.Trot("BeastWalkBack", 1.2f, -22f);
        var trot = BeastClips.Trot("BeastWalk", 0.9f, 28f);
        baseLayer.AddBlendTree("Locomotion", N.Walk, (-1f, back), (-WalkThreshold, back), (WalkThreshold, trot), (0.5f, trot), (1f, BeastClips.Gallop()));
        Locomotion(baseLayer, "Idle", "Locomotion");
        foreach (var (trigger, clip) in new[] { (N.Right, BeastClips.Punch(right: true)), (N.Left, BeastClips.Punch(right: false)), (N.Attack, BeastClips.Lunge()) })
        {
            baseLayer.AddState(trigger, clip);
            baseLayer.AddAnyStateTransition(trigger).WhenTrigger(trigger).WithDuration(0.08f).AllowTransitionToSelf();
            baseLayer.AddTransition(trigger, AnimatorController.ExitState).WithExitTime(1f).WithDuration(Blend);
        }
        // The head turns into the turn on its own layer, over whatever the body does.
        var turn = c.AddLayer("Turn");
        turn.AddBlendTree("Look", N.Turn, (-1f, BeastClips.Look("BeastLookLeft", -28f)), (0f, BeastClips.Look("BeastLookAhead", 0f)), (1f, BeastClips.Look("BeastLookRight", 28f)));
        return c;
    }

    private static AnimatorController BuildTransformation(string name, string formName, float forwardLength, bool robotEvents)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(N.Fwd).AddTrigger(N.Rev);
        var layer = c.AddLayer("Base");
        layer.AddState("Rest", TransformationClips.Rest(formName));
        layer.AddState(N.Fwd, TransformationClips.Forward(formName, forwardLength, robotEvents));
        layer.AddState(N.Rev, TransformationClips.Reverse(formName, 2.5f, robotEvents));
        // Switches start at once, and the same switch may be asked again the next time the object is shown.
        layer.AddAnyStateTransition(N.Fwd).WhenTrigger(N.Fwd).AllowTransitionToSelf();
        layer.AddAnyStateTransition(N.Rev).WhenTrigger(N.Rev).AllowTransitionToSelf();
        return c;
    }

    // ---- Enemies and people ---------------------------------------------------------------------------

    private static AnimatorController BuildRobotShooter()
    {
        var c = new AnimatorController("RobotShooter");
        c.AddBool(N.StartWalk).AddBool(N.Shoot).AddBool(N.Electricuted).AddBool(N.Stomp)
         .AddFloat(N.Move).AddFloat(N.Idle).AddTrigger(N.Dead);
        var l = c.AddLayer("Base");
        l.AddBlendTree("Idle", N.Idle, (0f, RobotClips.Idle(0)), (1f, RobotClips.Idle(1)), (2f, RobotClips.Idle(2)));
        l.AddBlendTree("Locomotion", N.Move, (0f, RobotClips.Walk(footEvents: false)), (1f, RobotClips.Run(footEvents: false)));
        l.AddState("Shoot", RobotClips.Shoot());
        l.AddState("Stomp", RobotClips.Stomp(events: false));
        l.AddState("KnockedDown", RobotClips.KnockedDown());
        l.AddState("Death", RobotClips.Death());
        // Order matters: the knock-down wins over everything, shooting over walking.
        foreach (var from in new[] { "Idle", "Locomotion", "Shoot", "Stomp" })
        {
            l.AddTransition(from, "KnockedDown").WhenBool(N.Electricuted, true).WithDuration(0.1f);
        }
        l.AddTransition("KnockedDown", "Idle").WhenBool(N.Electricuted, false).WithExitTime(1f).WithDuration(0.4f);
        foreach (var from in new[] { "Idle", "Locomotion" })
        {
            l.AddTransition(from, "Shoot").WhenBool(N.Shoot, true).WithDuration(0.15f);
            l.AddTransition(from, "Stomp").WhenBool(N.Stomp, true).WithDuration(0.15f);
        }
        l.AddTransition("Idle", "Locomotion").WhenBool(N.StartWalk, true).WithDuration(Blend);
        l.AddTransition("Locomotion", "Idle").WhenBool(N.StartWalk, false).WithDuration(Blend);
        l.AddTransition("Shoot", "Locomotion").WhenBool(N.Shoot, false).WhenBool(N.StartWalk, true).WithDuration(Blend);
        l.AddTransition("Shoot", "Idle").WhenBool(N.Shoot, false).WithDuration(Blend);
        l.AddTransition("Stomp", "Idle").WhenBool(N.Stomp, false).WithDuration(Blend);
        l.AddAnyStateTransition("Death").WhenTrigger(N.Dead).WithDuration(0.1f);
        return c;
    }

    private static AnimatorController BuildGroundGunner()
    {
        var c = new AnimatorController("GroundGunner");
        c.AddBool(N.Fire).AddBool(N.Shoot).AddTrigger(N.Dead).AddFloat(N.WalkSpeed);
        var l = c.AddLayer("Base");
        l.AddState("Idle", EnemyClips.GunnerIdle());
        l.AddState("Aim", EnemyClips.GunnerAim());
        l.AddState("Shoot", EnemyClips.GunnerShoot());
        l.AddState("Dead", EnemyClips.GunnerDead());
        l.AddTransition("Idle", "Shoot").WhenBool(N.Fire, true).WhenBool(N.Shoot, true).WithDuration(0.1f);
        l.AddTransition("Idle", "Aim").WhenBool(N.Fire, true).WithDuration(0.25f);
        l.AddTransition("Aim", "Shoot").WhenBool(N.Shoot, true).WithDuration(0.1f);
        l.AddTransition("Aim", "Idle").WhenBool(N.Fire, false).WithDuration(0.25f);
        l.AddTransition("Shoot", "Idle").WhenBool(N.Fire, false).WithDuration(0.2f);
        l.AddTransition("Shoot", "Aim").WhenBool(N.Shoot, false).WithDuration(0.2f);
        l.AddAnyStateTransition("Dead").WhenTrigger(N.Dead).WithDuration(0.1f);
        return c;
    }

    private static AnimatorController BuildTank()
    {
        // The tank's code sets nothing; its controller only keeps it idling.
        var c = new AnimatorController("Tank");
        c.AddLayer("Base").AddState("Idle", EnemyClips.TankIdle());
        return c;
    }

    private static AnimatorController BuildZombie()
    {
        var c = new AnimatorController("Zombie");
        c.AddBool(N.Walk).AddTrigger(N.Attack).AddTrigger(N.Hit).AddTrigger(N.Death);
        var l = c.AddLayer("Base");
        l.AddState("Idle", EnemyClips.ZombieIdle());
        l.AddState("Walk", EnemyClips.ZombieWalk());
        l.AddState("Attack", EnemyClips.ZombieAttack());
        l.AddState("Hit", EnemyClips.ZombieHit());
        l.AddState("Death", EnemyClips.ZombieDeath());
        l.AddTransition("Idle", "Walk").WhenBool(N.Walk, true).WithDuration(Blend);
        l.AddTransition("Walk", "Idle").WhenBool(N.Walk, false).WithDuration(Blend);
        l.AddAnyStateTransition("Death").WhenTrigger(N.Death).WithDuration(0.1f);
        l.AddAnyStateTransition("Attack").WhenTrigger(N.Attack).WithDuration(0.1f).AllowTransitionToSelf();
        l.AddAnyStateTransition("Hit").WhenTrigger(N.Hit).WithDuration(0.05f).AllowTransitionToSelf();
        l.AddTransition("Attack", AnimatorController.ExitState).WithExitTime(1f).WithDuration(Blend);
        l.AddTransition("Hit", AnimatorController.ExitState).WithExitTime(1f).WithDuration(0.15f);
        return c;
    }

    private static AnimatorController BuildCivilian()
    {
        var c = new AnimatorController("Civilian");
        c.AddBool(N.IsRun).AddTrigger(N.Dead);
        var l = c.AddLayer("Base");
        l.AddState("Walk", EnemyClips.CivilianWalk());
        l.AddState("Run", EnemyClips.CivilianRun());
        l.AddState("Death", EnemyClips.CivilianDeath());
        l.AddTransition("Walk", "Run").WhenBool(N.IsRun, true).WithDuration(0.15f);
        l.AddTransition("Run", "Walk").WhenBool(N.IsRun, false).WithDuration(0.3f);
        l.AddAnyStateTransition("Death").WhenTrigger(N.Dead).WithDuration(0.1f);
        return c;
    }

    // ---- Shapes shared by several controllers ------------------------------------------------------------

    /// <summary>Standing and moving by the float "Walk": move once it leaves the dead zone either way, stand once it is back.</summary>
    private static void Locomotion(AnimatorLayer layer, string idle, string moving)
    {
        layer.AddTransition(idle, moving).WhenGreater(N.Walk, WalkThreshold).WithDuration(Blend);
        layer.AddTransition(idle, moving).WhenLess(N.Walk, -WalkThreshold).WithDuration(Blend);
        layer.AddTransition(moving, idle).WhenLess(N.Walk, WalkThreshold).WhenGreater(N.Walk, -WalkThreshold).WithDuration(Blend);
    }

    /// <summary>A move on the attack layer: its trigger starts it from anything (itself included), and it ends back in the empty state.</summary>
    private static void Move(AnimatorLayer layer, string trigger, AnimationClip clip)
    {
        layer.AddState(trigger, clip);
        layer.AddAnyStateTransition(trigger).WhenTrigger(trigger).WithDuration(0.1f).AllowTransitionToSelf();
        layer.AddTransition(trigger, AnimatorController.ExitState).WithExitTime(1f).WithDuration(Blend);
    }
}
