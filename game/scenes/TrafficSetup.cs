using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The city's traffic: the road grid of the GamePlay scene as lanes, the traffic cars ("TrafficCar", wrecked with
/// <see cref="CarDamageNew"/>) that the spawner keeps driving, and the cars parked along the kerbs ("Car", with
/// <see cref="CarDamage"/>), which join the traffic once they have been wrecked and cleared away.
/// </summary>
public static class TrafficSetup
{
    public const int CarCount = 30;
    public const int ParkedCars = 12;

    /// <summary>Lane centre lines to the right of each street's centre line, and where parked cars stand.</summary>
    public const float LaneOffset = 3.2f;
    public const float ParkedOffset = 5.9f;

    public const float CarMass = 900f;
    public const int CarPoints = 10;

    public const string TrafficCarTag = HitTags.TrafficCar;
    public const string ParkedCarTag = HitTags.Car;

    /// <summary>The corner of the ground past the city where spare cars wait, hidden, to rejoin the traffic.</summary>
    public static readonly Vector3 ParkingPosition = new(190f, 0f, 190f);

    /// <summary>Height of a car body's underside: its box clears the road so that only the wheels seem to touch it.</summary>
    private const float BodyClearance = 0.3f;

    private const int ParkingSeed = 7411;

    /// <summary>The sensor's reach ahead of the bumper: a car at cruising speed needs about 4.3 units to stop.</summary>
    public const float SensorLength = 8f;

    /// <summary>Wide enough to see someone at the car's front corners while it turns, too narrow to reach the
    /// pavement or the other lane.</summary>
    public const float SensorWidth = 3f;

    /// <summary>How far ahead of the bumper the car model puts its sensor's pivot.</summary>
    private const float SensorPivotAhead = 0.5f;

    /// <summary>Centre to centre, parked cars never stand closer than this.</summary>
    private const float MinParkedSpacing = 7f;

    /// <summary>The crossings of the street grid and the streets between them.</summary>
    public static TrafficNetwork Network()
    {
        var network = new TrafficNetwork(LaneOffset, GamePlayScene.StreetWidth / 2f);
        int side = GamePlayScene.BlocksPerSide + 1;
        var nodes = new int[side, side];
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                nodes[i, j] = network.AddNode(new Vector3(GamePlayScene.StreetLine(i), 0f, GamePlayScene.StreetLine(j)));
            }
        }
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                if (i + 1 < side)
                {
                    network.AddRoad(nodes[i, j], nodes[i + 1, j]);
                }
                if (j + 1 < side)
                {
                    network.AddRoad(nodes[i, j], nodes[i, j + 1]);
                }
            }
        }
        return network;
    }

    /// <summary>Builds the spawner (with <paramref name="carCount"/> cars to keep driving) and the parked cars.</summary>
    public static TrafficSpawner Build(Scene scene, int carCount = CarCount, int parkedCars = ParkedCars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var templates = new Template?[Models.TrafficCarVariants];
        var wrecks = new Template[templates.Length];
        for (int v = 0; v < templates.Length; v++)
        {
            wrecks[v] = ProjectileTemplates.TrafficCarWreck(v);
            templates[v] = TrafficCarTemplate(v, wrecks[v]);
        }
        var spawner = scene.CreateObject("Traffic").AddComponent<TrafficSpawner>(t =>
        {
            t.network = Network();
            t.carTemplates = templates;
            t.carCount = carCount;
            t.parkingPosition = ParkingPosition;
            t.yieldTags = [HitTags.Player, HitTags.Civilian];
            t.seed = ParkingSeed;
        });
        // A wrecked car's icon was hidden at its death; it shows again when the car is back on the roads.
        spawner.CarEnteredTraffic += ShowIcon;
        // The shells of the cars the first spawn will make are made now, in a loading step, not in the first frame of play.
        var first = spawner.InitialTemplates();
        for (int v = 0; v < templates.Length; v++)
        {
            int cars = Array.FindAll(first, t => t == templates[v]).Length;
            if (cars > 0)
            {
                CarDamageNew.ReserveShells(scene, wrecks[v], cars);
            }
        }
        BuildParkedCars(scene, parkedCars);
        return spawner;
    }

    private static void ShowIcon(TrafficCar car) => car.GetComponent<MinimapItem>()?.Show();

    /// <summary>A traffic car: a body the spawner drives, its solid box, the "Player Sensor" in front that stops it for
    /// the player and for passers-by, its grey minimap icon, and its damage.</summary>
    public static Template TrafficCarTemplate(int variant) => TrafficCarTemplate(variant, ProjectileTemplates.TrafficCarWreck(variant));

    private static Template TrafficCarTemplate(int variant, Template wreck)
    {
        return new Template("TrafficCar", scene =>
        {
            var car = Models.TrafficCar(scene, null, variant);
            car.Tag = TrafficCarTag;
            var body = Body(car);
            // The sensor is shifted forward once after it has been found, to reach from the bumper as far ahead as the
            // car needs to brake from cruising speed with room to spare, so it stops short of whoever steps in front.
            Sensor(car, new Vector3(0f, 0.2f, SensorLength / 2f - SensorPivotAhead - CarDamageNew.SensorShift));
            car.AddComponent<TrafficCar>();
            var icon = car.AddComponent<MinimapItem>(m => { m.kind = TrafficCarTag; m.color = Palette.Hubcap; });
            car.AddComponent<CarDamageNew>(d =>
            {
                d.destroyedCar = wreck;
                d.rgb = body;
                d.mini_Map = icon;
                d.destroyPoints = CarPoints;
            });
            return car;
        });
    }

    /// <summary>Cars standing at the kerbs of the streets, tagged "Car": they blow up and leave for the parking
    /// position, from where the traffic takes them into its lanes.</summary>
    private static void BuildParkedCars(Scene scene, int count)
    {
        var root = scene.CreateObject("ParkedCars");
        var random = new Random(ParkingSeed);
        // Pooled: parked cars blow up again and again over a level, each blast gone before long.
        var blast = new Template("CarBlast", s => Effects.Explosion(s, null, 1.2f)) { Reusable = true, Reserve = EnemyShots.BlastsReserved };
        Platform.Rendering.Material[] damaged = [Materials.Solid(Palette.Charred)];
        int lines = GamePlayScene.BlocksPerSide + 1;
        var taken = new List<Vector3>();
        for (int n = 0, tries = 0; n < count && tries < count * 10; tries++)
        {
            bool alongX = random.Next(2) == 0;
            float line = GamePlayScene.StreetLine(random.Next(lines));
            float along = GamePlayScene.BlockCentre(random.Next(GamePlayScene.BlocksPerSide)) + (float)(random.NextDouble() * 16.0 - 8.0);
            float side = random.Next(2) == 0 ? -1f : 1f;
            var centre = alongX ? new Vector3(along, 0f, line + side * ParkedOffset) : new Vector3(line + side * ParkedOffset, 0f, along);
            if (taken.Exists(p => Vector3.DistanceSquared(p, centre) < MinParkedSpacing * MinParkedSpacing))
            {
                continue;
            }
            taken.Add(centre);
            n++;
            var car = Models.TrafficCar(scene, root.Transform, n * 7 + 3);
            car.Name = "ParkedCar";
            car.Tag = ParkedCarTag;
            car.Transform.Position = centre;
            car.Transform.EulerAngles = new Vector3(0f, alongX ? 90f : 0f, 0f);
            Body(car);
            // Nobody shifts a parked car's sensor: it is made in place, ahead of the bumper.
            Sensor(car, new Vector3(0f, 0.2f, SensorLength / 2f - SensorPivotAhead));
            car.AddComponent<TrafficCar>();
            car.AddComponent<CarDamage>(d =>
            {
                d.blast = blast;
                d.damageMat = damaged;
                d.destroyPoints = CarPoints;
                d.car = car;
            });
        }
    }

    /// <summary>A car's body and solid box: upright, floating level with the road, heavy enough that shots do not shove it.</summary>
    private static Rigidbody Body(GameObject car)
    {
        CarBounds.Measure(car, out var min, out var max);
        var size = new Vector3(max.X - min.X - 0.1f, max.Y - BodyClearance, max.Z - min.Z);
        var centre = new Vector3((max.X + min.X) / 2f, BodyClearance + size.Y / 2f, (max.Z + min.Z) / 2f);
        car.AddComponent<BoxCollider>(b => { b.size = size; b.center = centre; });
        return car.AddComponent<Rigidbody>(r =>
        {
            r.mass = CarMass;
            r.useGravity = false;
            r.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        });
    }

    private static void Sensor(GameObject car, Vector3 centre)
    {
        var sensor = car.Transform.Find(Models.PlayerSensorName)
            ?? throw new InvalidOperationException($"'{car.Name}' has no '{Models.PlayerSensorName}' child");
        sensor.GameObject.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(SensorWidth, 1.6f, SensorLength);
            b.center = centre;
            b.IsTrigger = true;
        });
        sensor.GameObject.AddComponent<TrafficSensor>();
    }
}
