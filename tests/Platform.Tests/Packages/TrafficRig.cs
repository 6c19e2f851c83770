using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Packages;

/// <summary>
/// A flat world with a traffic network built by the test, a spawner on it and plain box cars (a body, a solid box, a
/// "Player Sensor" trigger ahead of the bumper), stepped at 60 frames a second.
/// </summary>
internal sealed class TrafficRig
{
    public const float Dt = 1f / 60f;
    public const float LaneOffset = 3f;
    public const float CrossingHalf = 6f;
    public static readonly Vector3 Parking = new(400, 0, 400);

    public TrafficRig(Action<TrafficNetwork> roads, int carCount = 0, Action<TrafficSpawner>? configure = null, Action<TrafficRig, Scene>? extra = null)
    {
        Network = new TrafficNetwork(LaneOffset, CrossingHalf);
        roads(Network);
        Scene = Engine.CreateScene("Traffic", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(1000, 1, 1000); b.center = new Vector3(0, -0.5f, 0); });
            Spawner = s.CreateObject("Traffic").AddComponent<TrafficSpawner>(t =>
            {
                t.network = Network;
                t.carTemplates = [CarTemplate()];
                t.carCount = carCount;
                t.parkingPosition = Parking;
                t.returnDelay = 2f;
                configure?.Invoke(t);
            });
            extra?.Invoke(this, s);
        });
        Frames(1);
    }

    public Engine Engine { get; } = new();
    public Scene Scene { get; }
    public TrafficNetwork Network { get; }
    public TrafficSpawner Spawner { get; private set; } = null!;

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public void Seconds(float s) => Engine.StepSeconds(s, Dt);

    public static Template CarTemplate() => new("Car", Car);

    public static GameObject Car(Scene s)
    {
        var car = s.CreateObject("Car");
        car.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4.4f); b.center = new Vector3(0, 0.9f, 0); });
        car.AddComponent<Rigidbody>(r => r.mass = 900f);
        var sensor = s.CreateObject(TrafficCar.PlayerSensorName, car.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0.8f, 2.7f);
        sensor.AddComponent<BoxCollider>(b => { b.size = new Vector3(2.4f, 1.6f, 5f); b.center = new Vector3(0, 0.2f, 2.5f); b.IsTrigger = true; });
        sensor.AddComponent<TrafficSensor>();
        car.AddComponent<TrafficCar>();
        return car;
    }

    /// <summary>A car made outside the traffic and placed on <paramref name="lane"/> at <paramref name="distance"/>.</summary>
    public TrafficCar Place(int lane, float distance)
    {
        var car = Engine.Instantiate(CarTemplate()).GetComponent<TrafficCar>()!;
        Spawner.Place(car, lane, distance);
        return car;
    }

    /// <summary>A standing collider, "Player" or a plain road block, across the lane at a point.</summary>
    public static GameObject Block(Scene s, string tag, Vector3 at, Vector3 size)
    {
        var go = s.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(b => { b.size = size; b.center = new Vector3(0, size.Y / 2f, 0); });
        return go;
    }

    /// <summary>Sideways distance of <paramref name="car"/> from the centre line of the lane it is on.</summary>
    public float OffLane(TrafficCar car)
    {
        var lane = Network.GetLane(car.Lane);
        var rel = car.transform.Position - lane.Start;
        rel.Y = 0f;
        var along = Vector3.Dot(rel, lane.Direction);
        return (rel - lane.Direction * along).Length();
    }

    /// <summary>One straight road of <paramref name="length"/> along +Z from the origin.</summary>
    public static Action<TrafficNetwork> Straight(float length) => n => n.AddRoad(n.AddNode(Vector3.Zero), n.AddNode(new Vector3(0, 0, length)));

    /// <summary>A square grid of <paramref name="side"/> × <paramref name="side"/> crossings <paramref name="pitch"/> apart.</summary>
    public static Action<TrafficNetwork> Grid(int side, float pitch) => n =>
    {
        var ids = new int[side, side];
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                ids[i, j] = n.AddNode(new Vector3(i * pitch, 0, j * pitch));
            }
        }
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                if (i + 1 < side)
                {
                    n.AddRoad(ids[i, j], ids[i + 1, j]);
                }
                if (j + 1 < side)
                {
                    n.AddRoad(ids[i, j], ids[i, j + 1]);
                }
            }
        }
    };
}
