using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Player;
using Ironshift.Game.Tests.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The stomp's and the crouch's hit on everything within 20 units of the robot, by the hit rules.</summary>
public class MeleeAreaTests
{
    private const float Heavy = HitRules.HeavyDamage;

    /// <summary>Where the targets stand: 15 units from the robot, level with it.</summary>
    private static readonly Vector3 Near = MeleeWorld.RobotAt + new Vector3(0f, 0f, 15f);

    public enum Move
    {
        Stomp,
        Crouch,
    }

    public enum Target
    {
        NoticedShooter,
        UnnoticedShooter,
        ShooterThroughItsHitbox,
        GroundGunner,
        Zombie,
        Tank,
        TrafficCar,
        OlderCar,
        Civilian,
    }

    // What each move takes off each target (a civilian's 1: it was sent running); missing means nothing.
    private static readonly Dictionary<Target, Dictionary<Move, float>> Expected = new()
    {
        [Target.NoticedShooter] = new() { [Move.Stomp] = Heavy, [Move.Crouch] = Heavy },
        [Target.UnnoticedShooter] = new(),
        [Target.ShooterThroughItsHitbox] = new() { [Move.Stomp] = Heavy, [Move.Crouch] = Heavy },
        [Target.GroundGunner] = new(),
        [Target.Zombie] = new(),
        [Target.Tank] = new() { [Move.Stomp] = Heavy, [Move.Crouch] = Heavy },
        // Two colliders: its own box and the one its damage adds when it starts. Each counts.
        [Target.TrafficCar] = new() { [Move.Stomp] = 2 * Heavy, [Move.Crouch] = 2 * Heavy },
        [Target.OlderCar] = new(),
        [Target.Civilian] = new() { [Move.Stomp] = 1f },
    };

    public static TheoryData<Move, Target, float> Cases()
    {
        var data = new TheoryData<Move, Target, float>();
        foreach (var target in Enum.GetValues<Target>())
        {
            foreach (var move in Enum.GetValues<Move>())
            {
                data.Add(move, target, Expected[target].GetValueOrDefault(move));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AreaHit_ReachesWhatItsRulesName(Move move, Target target, float expected)
    {
        Func<float> measure = () => 0f;
        var w = new MeleeWorld(build: s => measure = Make(s, target));
        float before = measure();

        Hit(w, move);

        Assert.Equal(expected, before - measure(), 3);
    }

    // (distance from the robot to the near face of a 1.5-wide box, whether it is reached)
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20.1f, false)]
    public void AreaHit_CountsTheColliderVolume_NotItsCentre(float nearFace, bool reached)
    {
        EnemyFireGroundedRobot shooter = null!;
        // The shooter's box is 1.5 wide along x and stands on its feet: lower it so the robot is level with its middle.
        var w = new MeleeWorld(build: s => shooter = CombatWorld.RobotShooter(s,
            MeleeWorld.RobotAt + new Vector3(nearFace + 0.75f, -1.5f, 0f)));

        w.Call("StompDamage");

        Assert.Equal(reached ? CombatWorld.BigHealth - Heavy : CombatWorld.BigHealth, shooter.enemyHealth);
    }

    [Fact]
    public void AreaHit_ALargeBodyWhoseCentreIsOutside_IsStillHit()
    {
        EnemyTank tank = null!;
        // 5 long along z: its centre 21.5 away, its near end 19.
        var w = new MeleeWorld(build: s => tank = CombatWorld.Tank(s, MeleeWorld.RobotAt + new Vector3(0f, -1f, 21.5f)));

        w.Call(nameof(PlayerShootingControls.CrouchingEffect));

        Assert.Equal(CombatWorld.BigHealth - Heavy, tank.tankHealth);
    }

    [Theory]
    [InlineData(Move.Stomp)]
    [InlineData(Move.Crouch)]
    public void AreaHit_HitsOncePerCollider_SoABodyAndItsHitboxCountTwice(Move move)
    {
        EnemyFireGroundedRobot shooter = null!;
        var w = new MeleeWorld(build: s =>
        {
            shooter = CombatWorld.RobotShooter(s, Near);
            CombatWorld.RobotHitbox(s, shooter).AddComponent<SphereCollider>(c => c.radius = 0.5f);
        });

        Hit(w, move);

        Assert.Equal(CombatWorld.BigHealth - 2 * Heavy, shooter.enemyHealth);
    }

    [Fact]
    public void Crouch_ShovesATankAlongTheRobotsFacing_TheStompDoesNot()
    {
        EnemyTank tank = null!;
        var w = new MeleeWorld(build: s => tank = CombatWorld.Tank(s, Near));
        var body = tank.GetComponent<Rigidbody>()!;
        var facing = w.Robot.Transform.Forward;

        w.Call("StompDamage");
        Assert.Equal(Vector3.Zero, body.velocity);
        w.Call(nameof(PlayerShootingControls.CrouchingEffect));

        var expected = facing * (HitRules.TankPush / body.mass);
        Assert.True(Vector3.Distance(expected, body.velocity) < 1e-3f, $"velocity {body.velocity}, expected {expected}");
        Assert.Equal(CombatWorld.BigHealth - 2 * Heavy, tank.tankHealth);
    }

    [Fact]
    public void Stomp_DestroysANoticedShooter_WhichReportsItsPoints()
    {
        EnemyFireGroundedRobot shooter = null!;
        var w = new MeleeWorld(build: s => shooter = Shooter(s, noticed: true, health: 300f));

        w.Call("StompDamage");
        w.Frames(1);

        Assert.True(shooter.IsDead);
        Assert.Equal(shooter.destroyPoints, w.World.Ui.currentPoints);
    }

    private static void Hit(MeleeWorld w, Move move) =>
        w.Call(move == Move.Stomp ? "StompDamage" : nameof(PlayerShootingControls.CrouchingEffect));

    /// <summary>A robot shooter whose brain has, or has not, noticed the player; only a noticed one can be hurt.</summary>
    private static EnemyFireGroundedRobot Shooter(Scene s, bool noticed, float health = CombatWorld.BigHealth)
    {
        var shooter = CombatWorld.RobotShooter(s, Near, health);
        shooter.eRS = shooter.gameObject.AddComponent<EnemyRobotShooter>(r => r.isTarget = noticed);
        return shooter;
    }

    /// <summary>Makes the target 15 units from the robot and says how to read what it lost.</summary>
    private static Func<float> Make(Scene s, Target target)
    {
        switch (target)
        {
            case Target.NoticedShooter:
            case Target.UnnoticedShooter:
            {
                var shooter = Shooter(s, target == Target.NoticedShooter);
                return () => shooter.enemyHealth;
            }
            case Target.ShooterThroughItsHitbox:
            {
                // The body stands out of reach; only its hitbox, held out towards the robot, is inside.
                var shooter = CombatWorld.RobotShooter(s, MeleeWorld.RobotAt + new Vector3(0f, 0f, 40f));
                var hitbox = CombatWorld.RobotHitbox(s, shooter);
                hitbox.Transform.LocalPosition = new Vector3(0f, 0f, -25f);
                hitbox.AddComponent<SphereCollider>(c => c.radius = 0.5f);
                return () => shooter.enemyHealth;
            }
            case Target.GroundGunner:
            {
                var gunner = CombatWorld.Turret(s, Near);
                return () => gunner.enemyHealth;
            }
            case Target.Zombie:
            {
                var zombie = CombatWorld.Zombie(s, Near);
                return () => zombie.enemyHealth;
            }
            case Target.Tank:
            {
                var tank = CombatWorld.Tank(s, Near);
                return () => tank.tankHealth;
            }
            case Target.TrafficCar:
            {
                var car = CombatWorld.TrafficCar(s, Near, health: CombatWorld.BigHealth);
                return () => car.health;
            }
            case Target.OlderCar:
            {
                var car = CombatWorld.Car(s, Near, health: CombatWorld.BigHealth);
                return () => car.health;
            }
            default:
            {
                var civilian = CombatWorld.Civilian(s, Near);
                // Sent running: it schedules the end of its run.
                return () => civilian.IsInvoking() ? 0f : 1f;
            }
        }
    }
}
