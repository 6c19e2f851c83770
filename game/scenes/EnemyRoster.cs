using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The enemy templates a level spawns from, and how hard they are. Early levels send robot shooters and zombies;
/// the ground gunner joins from level 2 and the tank from level 5, and every kind grows tougher, quicker to fire
/// and more rewarding as the level number rises. The first template is the first enemy of every wave.
/// </summary>
public static class EnemyRoster
{
    public const int GunnerFromLevel = 2;
    public const int TankFromLevel = 5;

    /// <summary>From this level a second robot shooter template makes them the most common kind.</summary>
    public const int ExtraShooterFromLevel = 10;

    /// <summary>The templates of level <paramref name="level"/> (0 .. 19), in the order the spawner draws them.</summary>
    public static Template?[] ForLevel(int level)
    {
        level = Math.Clamp(level, 0, EnemyTuning.LastLevel);
        var tuning = new EnemyTuning(level);
        var list = new List<Template?> { EnemyBuilders.RobotShooter(tuning), EnemyBuilders.Zombie(tuning) };
        if (level >= GunnerFromLevel)
        {
            list.Add(EnemyBuilders.GroundGunner(tuning));
        }
        if (level >= TankFromLevel)
        {
            list.Add(EnemyBuilders.Tank(tuning));
        }
        if (level >= ExtraShooterFromLevel)
        {
            list.Add(list[0]);
        }
        return [.. list];
    }
}

/// <summary>The editor values of the enemy kinds at one level: health, range, fire rates and points.</summary>
public sealed record EnemyTuning(int Level)
{
    public const int LastLevel = 19;

    /// <summary>0 at the first level, 1 at the last.</summary>
    public float Hardness => Level / (float)LastLevel;

    // Robot shooter.
    public float ShooterHealth => 100f + 8f * Level;
    public float ShooterBulletSpeed => 45f + 1.5f * Level;

    /// <summary>Radius of the detection sphere: later robots notice the player from farther.</summary>
    public float ShooterSight => 24f + 0.6f * Level;

    /// <summary>Playback speed of the robot's clips: later robots shoot (and walk) faster.</summary>
    public float ShooterTempo => 1f + 0.02f * Level;

    public int ShooterPoints => 20 + Level;

    // Ground gunner: one burst drum in early levels, two from level 10. The ring of drums is close enough that from
    // every side one stands near the line to the gunner.
    public float GunnerHealth => Level < 10 ? 100f : 200f;
    public float GunnerFireRate => MathF.Max(0.8f, 1.8f - 0.05f * Level);
    public float GunnerRange => Squared(36f + Level);
    public float GunnerBulletSpeed => 40f + Level;
    public int GunnerPoints => 30 + Level;
    public int GunnerDrums => Level < 10 ? 6 : 8;

    // Tank.
    public float TankHealth => 120f + 5f * Level;
    public float TankFireRate => MathF.Max(2.6f, 4f - 0.07f * Level);
    public float TankRange => Squared(55f + Level);
    public float RocketDamage => 8f + 0.1f * Level;
    public int TankPoints => 40 + 2 * Level;

    // Zombie.
    public float ZombieHealth => 60f + 6f * Level;
    public float ZombieRange => Squared(45f + Level);
    public float ZombieSpeed => 1.8f + 0.08f * Level;
    public float ClawDamage => 4f + Level / 3f;
    public int ZombiePoints => 15 + Level;

    private static float Squared(float x) => x * x;
}
