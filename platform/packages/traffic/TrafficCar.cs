using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Packages.Traffic;

/// <summary>Where a traffic car is in its cycle.</summary>
public enum TrafficCarState
{
    /// <summary>Not (yet) taken into any spawner's traffic: a car standing where the scene put it.</summary>
    Idle,

    /// <summary>Driving the lanes.</summary>
    Driving,

    /// <summary>Frozen by someone else (its body made kinematic: a wreck waiting to be cleared); the spawner leaves it alone.</summary>
    Held,

    /// <summary>Hidden at the spawner's parking position, waiting to be sent out again.</summary>
    Parked,
}

/// <summary>
/// Marks a car the traffic can drive, and holds its place in the traffic. The <see cref="TrafficSpawner"/> moves it:
/// the car's dynamic body (no gravity, upright) is given the velocity that keeps it on its lane, so a push knocks it
/// aside and it steers back. A car moved to the spawner's parking position is taken up there, whoever moved it.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Name of the child whose trigger makes the car stop for the player.</summary>
    public const string PlayerSensorName = "Player Sensor";

    // Kept by the spawner; plain fields so its loop over the cars reads them without calls.
    internal TrafficSpawner? Spawner;
    internal TrafficCarState CarState;
    internal Rigidbody? Body;
    internal TrafficSensor? Sensor;
    internal int LaneIndex = -1;
    internal float Distance;
    internal float CurrentSpeed;
    internal bool Turning;
    internal int TurnTo;
    internal float TurnToDistance;
    internal Vector3 TurnStart, TurnControl, TurnEnd;
    internal float TurnLength;
    internal Vector3 Position;
    internal Vector3 Heading = Vector3.UnitZ;
    internal double ParkedAt;
    internal float BlockedTime;
    internal float StuckTime;
    internal float IgnoreCarsTime;
    internal bool ObstacleAhead;
    internal int CheckPhase;

    public TrafficCarState State => CarState;

    /// <summary>Speed along its path, in units per second.</summary>
    public float Speed => CurrentSpeed;

    /// <summary>The lane it is on or turning onto; -1 when not driving.</summary>
    public int Lane => Turning ? TurnTo : LaneIndex;

    /// <summary>True while it crosses a crossing (or turns round).</summary>
    public bool IsTurning => Turning;

    /// <summary>The spawner whose traffic it belongs to, if any.</summary>
    public TrafficSpawner? Owner => Spawner;

    protected override void Awake() => FindParts();

    /// <summary>Looks up the car's body and its sensor; again when the spawner takes the car, since both may come later.</summary>
    internal void FindParts()
    {
        Body = GetComponent<Rigidbody>();
        Sensor ??= transform.Find(PlayerSensorName)?.GameObject.GetComponent<TrafficSensor>();
    }
}
