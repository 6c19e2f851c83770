namespace Ironshift.Game.Combat;

/// <summary>
/// The tags (and the one object name) that hitters test to decide whom they hurt. Compared as whole,
/// case-sensitive strings; the scene builders give these tags to the colliders that should be hurt.
/// </summary>
public static class HitTags
{
    /// <summary>Every collider of every player form.</summary>
    public const string Player = "Player";

    /// <summary>The player's head collider; only enemy bullets test it.</summary>
    public const string Head = "head";

    /// <summary>The player's foot collider; only the contact hazard's trigger tests it.</summary>
    public const string Foot = "foot";

    /// <summary>The main object of robot shooters, zombies and ground gunners.</summary>
    public const string Enemy = "Enemy";

    /// <summary>A robot shooter (its root or a child collider).</summary>
    public const string RobotEnemy = "RobotEnemy";

    public const string EnemyTank = "EnemyTank";

    /// <summary>A car driving in the traffic (<see cref="CarDamageNew"/>).</summary>
    public const string TrafficCar = "TrafficCar";

    /// <summary>A car with the older damage component (<see cref="CarDamage"/>), parked along the kerbs.</summary>
    public const string Car = "Car";

    public const string Civilian = "Civilian";

    /// <summary>A loose prop that melee zones shove and nothing hurts.</summary>
    public const string Box = "Box";

    /// <summary>The name (not a tag) of the traffic car's child that the melee zones also hurt the car through.</summary>
    public const string PlayerSensor = "Player Sensor";
}
