namespace Ironshift.Game.Content;

/// <summary>
/// Every animation parameter and clip-event name the game uses, in one place. Parameters are what game
/// components set on an animator; events are the operations clips call by name on the animated object's
/// components. The controllers in <see cref="Animations"/> offer exactly the parameters their object's
/// components set, and their clips call only the events listed for that object.
/// </summary>
public static class AnimationNames
{
    // Parameters.
    public const string Walk = "Walk";
    public const string Idle = "Idle";
    public const string Turn = "Turn";
    public const string Death = "Death";
    public const string Dead = "Dead";
    public const string Stomp = "Stomp";
    public const string Hurricane = "Hurricane";
    public const string Whack = "Whack";
    public const string Crouching = "Crouching";
    public const string Right = "Right";
    public const string Left = "Left";
    public const string Attack = "Attack";
    public const string Fwd = "Fwd";
    public const string Rev = "Rev";
    public const string StartWalk = "StartWalk";
    public const string Shoot = "Shoot";
    public const string Electricuted = "Electricuted";
    public const string Move = "Move";
    public const string Fire = "Fire";
    public const string WalkSpeed = "WalkSpeed";
    public const string Hit = "Hit";
    public const string IsRun = "isRun";

    // Clip events: the robot.
    public const string RightFoot = "RightFoot";
    public const string LeftFoot = "LeftFoot";
    public const string StompDamage = "StompDamage";
    public const string PlayNewStompAudio = "PlayNewStompAudio";
    public const string KickCollider = "KickCollider";
    public const string KickEffect = "KickEffect";
    public const string WhackEffect = "WhackEffect";
    public const string CrouchingEffect = "CrouchingEffect";

    // Clip events: the beast.
    public const string RightPaw = "RightPaw";
    public const string LeftPaw = "LeftPaw";
    public const string AttackForward = "AttackForward";
    public const string FrontRight = "FR";
    public const string FrontLeft = "FL";
    public const string BackRight = "BR";
    public const string BackLeft = "BL";
    public const string Neck = "Neck";

    // Clip events: the car transformation and the robot shooter.
    public const string DisableRobot = "DisableRobot";
    public const string EnableRobot = "EnableRobot";
    public const string EnemyShoot = "EnemyShoot";
    public const string DisableThings = "DisableThings";

    /// <summary>The kinds of parameter, as the controllers declare them.</summary>
    public enum Kind
    {
        Trigger,
        Bool,
        Float,
    }

    /// <summary>Parameters each animated model's components set, by the model's root name.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<(string name, Kind kind)>> ParametersByModel { get; } =
        new Dictionary<string, IReadOnlyList<(string, Kind)>>(StringComparer.Ordinal)
        {
            // The movement component sets Walk and Idle; the level controller Death; the melee moves their triggers.
            [Models.RobotName] = [(Walk, Kind.Float), (Idle, Kind.Float), (Death, Kind.Trigger), (Stomp, Kind.Trigger),
                (Hurricane, Kind.Trigger), (Whack, Kind.Trigger), (Crouching, Kind.Trigger)],
            [Models.BeastName] = [(Walk, Kind.Float), (Turn, Kind.Float), (Right, Kind.Trigger), (Left, Kind.Trigger), (Attack, Kind.Trigger)],
            ["CarTransformation"] = [(Fwd, Kind.Trigger), (Rev, Kind.Trigger)],
            ["BeastTransformation"] = [(Fwd, Kind.Trigger), (Rev, Kind.Trigger)],
            ["RobotShooter"] = [(StartWalk, Kind.Bool), (Shoot, Kind.Bool), (Electricuted, Kind.Bool), (Stomp, Kind.Bool),
                (Move, Kind.Float), (Idle, Kind.Float), (Dead, Kind.Trigger)],
            ["GroundGunner"] = [(Fire, Kind.Bool), (Shoot, Kind.Bool), (Dead, Kind.Trigger), (WalkSpeed, Kind.Float)],
            ["Tank"] = [],
            ["Zombie"] = [(Walk, Kind.Bool), (Attack, Kind.Trigger), (Hit, Kind.Trigger), (Death, Kind.Trigger)],
            ["Civilian"] = [(IsRun, Kind.Bool), (Dead, Kind.Trigger)],
        };

    /// <summary>The clip events each animated model's clips call, by the model's root name.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> EventsByModel { get; } =
        new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
        {
            [Models.RobotName] = [RightFoot, LeftFoot, StompDamage, PlayNewStompAudio, KickCollider, KickEffect, WhackEffect, CrouchingEffect],
            [Models.BeastName] = [RightPaw, LeftPaw, AttackForward, FrontRight, FrontLeft, BackRight, BackLeft, Neck],
            ["CarTransformation"] = [DisableRobot, EnableRobot],
            ["BeastTransformation"] = [],
            ["RobotShooter"] = [EnemyShoot, DisableThings],
            ["GroundGunner"] = [],
            ["Tank"] = [],
            ["Zombie"] = [],
            ["Civilian"] = [],
        };
}
