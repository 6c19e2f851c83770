using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Packages.Traffic;

/// <summary>
/// Keeps <see cref="carCount"/> cars driving the lanes of a <see cref="TrafficNetwork"/>: they follow their lane,
/// turn at crossings (never into a lane a road block closes), keep their distance from the car ahead, stop for
/// whatever carries one of the <see cref="yieldTags"/> in front of them, and turn round before an obstacle that
/// does not go away. A car that ends up at the <see cref="parkingPosition"/> (a wreck cleared away by game code)
/// is hidden there and, <see cref="returnDelay"/> seconds later, sent out again at the start of a free lane.
/// </summary>
/// <remarks>
/// The cars are made from <see cref="carTemplates"/> in the spawner's first fixed step (after every start, so the
/// level's road blocks are in place). All driving happens in the fixed step, before physics, without allocating.
/// Cars from elsewhere that carry a <see cref="TrafficCar"/> and are moved to the parking position are taken into
/// the traffic too. The spawner draws from its own random numbers (<see cref="seed"/>), so traffic never shifts
/// the game's.
/// </remarks>
public sealed partial class TrafficSpawner : Component
{
    /// <summary>Seconds between looks for foreign cars at the parking position.</summary>
    public const float AdoptInterval = 0.5f;

    /// <summary>Cars sent out from the parking position in one fixed step, at most.</summary>
    public const int ReleasesPerStep = 1;

    /// <summary>Placement attempts per car before the spawner tries again on a later step.</summary>
    private const int PlacementTries = 12;

    public TrafficNetwork? network;

    /// <summary>The cars' templates; each car is drawn from them at random. A template without a
    /// <see cref="TrafficCar"/> gets one.</summary>
    public Template?[] carTemplates = [];

    /// <summary>How many cars drive at once.</summary>
    public int carCount = 20;

    /// <summary>Where spare cars are parked (away from the roads).</summary>
    public Vector3 parkingPosition;

    /// <summary>A car whose centre comes within this horizontal distance of <see cref="parkingPosition"/> is parked.</summary>
    public float parkingRadius = 8f;

    /// <summary>Seconds a parked car waits before it is sent out again.</summary>
    public float returnDelay = 6f;

    /// <summary>Cruising speed on a lane, units per second.</summary>
    public float maxSpeed = 11f;

    /// <summary>Speed through a crossing.</summary>
    public float turnSpeed = 6f;

    public float acceleration = 5f;
    public float braking = 14f;

    /// <summary>Length a car takes up on its lane, bumper to bumper.</summary>
    public float carLength = 5f;

    /// <summary>Gap kept to the car ahead when stopped.</summary>
    public float minGap = 2.5f;

    /// <summary>How far ahead a car looks for the car in front.</summary>
    public float lookAhead = 16f;

    /// <summary>Tags of what the cars stop for when it is in front of their sensor.</summary>
    public string[] yieldTags = ["Player"];

    /// <summary>Layers the cars look along for road blocks.</summary>
    public int obstacleLayers = Physics.Physics.AllLayers;

    /// <summary>Seed of the spawner's own random numbers.</summary>
    public int seed = 1;

    private readonly List<TrafficCar> _cars = [];
    private readonly List<Collider> _scratch = [];
    private int[] _choices = [];
    private Random _random = new(1);
    private bool _spawned;
    private bool _warned;
    private float _adoptTimer;
    private int _step;

    /// <summary>Raised when a car is sent out from the parking position (game code shows its map icon again). Runs in
    /// the spawner's fixed step, before physics; a handler may change the car but must not park or place cars.</summary>
    public event Action<TrafficCar>? CarEnteredTraffic;

    /// <summary>Raised when a car is hidden at the parking position, in the spawner's fixed step (see
    /// <see cref="CarEnteredTraffic"/>).</summary>
    public event Action<TrafficCar>? CarParked;

    /// <summary>Every car of this traffic, driving, held or parked.</summary>
    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Cars driving now (updated every fixed step).</summary>
    public int DrivingCount { get; private set; }

    public int ParkedCount { get; private set; }

    protected override void Awake() => _random = new Random(seed);

    protected override void Start()
    {
        if (network is null || network.LaneCount == 0)
        {
            Log.Warning($"'{name}' has no roads to drive; it makes no traffic");
            _warned = true;
            return;
        }
        int most = 0;
        for (int n = 0; n < network.NodeCount; n++)
        {
            most = Math.Max(most, network.OutgoingCount(n));
        }
        _choices = new int[Math.Max(1, most)];
    }

    protected override void FixedUpdate()
    {
        if (network is null || network.LaneCount == 0 || _choices.Length == 0)
        {
            return;
        }
        float dt = Time.fixedDeltaTime;
        _step++;
        if (!_spawned)
        {
            _spawned = true;
            SpawnInitial();
        }
        _adoptTimer -= dt;
        if (_adoptTimer <= 0f)
        {
            _adoptTimer = AdoptInterval;
            AdoptAtParking();
        }
        Snapshot();
        int releases = 0;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            switch (car.CarState)
            {
                case TrafficCarState.Driving:
                    Drive(car, dt);
                    break;
                case TrafficCarState.Held:
                    Hold(car);
                    break;
                case TrafficCarState.Parked:
                    if (releases < ReleasesPerStep && DrivingCount < carCount && Time.time - car.ParkedAt >= returnDelay && TryRelease(car))
                    {
                        releases++;
                        DrivingCount++;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Takes <paramref name="car"/> into this traffic at <paramref name="distance"/> along lane <paramref name="lane"/>
    /// and lets it drive from there (a scene that wants cars at set places, a test). Call on the game thread, outside
    /// the physics events; the car moves from the next fixed step.
    /// </summary>
    public void Place(TrafficCar car, int lane, float distance)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (network is null)
        {
            throw new InvalidOperationException($"'{name}' has no roads to place a car on");
        }
        if ((uint)lane >= (uint)network.LaneCount)
        {
            throw new ArgumentOutOfRangeException(nameof(lane), lane, $"the network has {network.LaneCount} lanes");
        }
        float length = network.GetLane(lane).Length;
        if (!(distance >= 0f && distance <= length))
        {
            throw new ArgumentOutOfRangeException(nameof(distance), distance, $"lane {lane} is {length} long");
        }
        if (car.Spawner is { } owner && owner != this)
        {
            throw new InvalidOperationException($"'{car.name}' already drives in '{owner.name}'s traffic");
        }
        if (car.Spawner is null)
        {
            Take(car);
        }
        car.gameObject.SetActive(true);
        StartDriving(car, lane, distance);
        car.Position = car.transform.Position;
    }

    /// <summary>Drops removed cars and counts the rest; reads every car's place once for the step.</summary>
    private void Snapshot()
    {
        int driving = 0, parked = 0;
        for (int i = _cars.Count - 1; i >= 0; i--)
        {
            var car = _cars[i];
            if (!car.IsAlive || !car.gameObject.IsAlive)
            {
                _cars.RemoveAt(i);
                continue;
            }
            if (car.CarState == TrafficCarState.Parked)
            {
                parked++;
                continue;
            }
            if (car.CarState == TrafficCarState.Driving)
            {
                driving++;
            }
            var p = car.transform.Position;
            car.Position = p;
        }
        DrivingCount = driving;
        ParkedCount = parked;
    }

    private void SpawnInitial()
    {
        if (carTemplates.Length == 0)
        {
            if (!_warned)
            {
                Log.Warning($"'{name}' has no car templates; it makes no traffic");
                _warned = true;
            }
            return;
        }
        var templates = InitialTemplates();
        for (int i = 0; i < templates.Length; i++)
        {
            var template = templates[i];
            // The draw that picked a car's template before it was picked ahead: kept, so a seed puts its cars in the
            // places it always did.
            _random.Next(carTemplates.Length);
            if (template is null || !FindFreeSpot(anywhereOnLane: true, out int lane, out float distance))
            {
                continue;
            }
            var l = network!.GetLane(lane);
            var go = Instantiate(template, l.At(distance), MathUtil.LookRotation(l.Direction));
            var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
            Take(car);
            StartDriving(car, lane, distance);
            car.Position = car.transform.Position;
        }
    }

    /// <summary>
    /// The template of each car the first spawn makes, in order (a car that finds no free spot is left out). They are
    /// drawn from <see cref="seed"/>, <see cref="carTemplates"/> and <see cref="carCount"/> alone, so a level can make
    /// ready while it is built what those cars will need, and the same seed always gives the same cars.
    /// </summary>
    public Template?[] InitialTemplates()
    {
        if (carTemplates.Length == 0)
        {
            return [];
        }
        // Apart from the spawner's own numbers, so asking ahead draws none of them.
        var random = new Random(unchecked(seed * 31 + 17));
        var picks = new Template?[Math.Max(0, carCount)];
        for (int i = 0; i < picks.Length; i++)
        {
            picks[i] = carTemplates[random.Next(carTemplates.Length)];
        }
        return picks;
    }

    /// <summary>Makes <paramref name="car"/> part of this traffic: upright, no gravity, stopping for the yield tags.</summary>
    private void Take(TrafficCar car)
    {
        car.Spawner = this;
        car.FindParts();
        car.CheckPhase = _cars.Count;
        if (car.Sensor is not null)
        {
            car.Sensor.tags = yieldTags;
        }
        if (car.Body is { } body)
        {
            body.useGravity = false;
            body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
        _cars.Add(car);
    }

    private void StartDriving(TrafficCar car, int lane, float distance)
    {
        var l = network!.GetLane(lane);
        car.CarState = TrafficCarState.Driving;
        car.LaneIndex = lane;
        car.Distance = distance;
        car.Turning = false;
        car.CurrentSpeed = 0f;
        car.BlockedTime = 0f;
        car.StuckTime = 0f;
        car.IgnoreCarsTime = 0f;
        car.ObstacleAhead = false;
        car.Heading = l.Direction;
        car.transform.SetPositionAndRotation(l.At(distance), MathUtil.LookRotation(l.Direction));
        if (car.Body is { isKinematic: false } body)
        {
            body.velocity = Vector3.Zero;
        }
    }

    /// <summary>A frozen car waits; once free it is parked when it stands at the parking position, else it drives on
    /// from the lane nearest to where it stands.</summary>
    private void Hold(TrafficCar car)
    {
        if (car.Body is { isKinematic: true })
        {
            return;
        }
        if (NearParking(car.Position))
        {
            Park(car);
            return;
        }
        int lane = network!.NearestLane(car.Position, out float distance);
        StartDriving(car, lane, distance);
    }

    private bool NearParking(Vector3 p)
    {
        var d = p - parkingPosition;
        d.Y = 0f;
        return d.LengthSquared() <= parkingRadius * parkingRadius;
    }

    private void Park(TrafficCar car)
    {
        car.CarState = TrafficCarState.Parked;
        car.ParkedAt = Time.time;
        car.CurrentSpeed = 0f;
        car.Turning = false;
        if (car.Body is { isKinematic: false } body)
        {
            body.velocity = Vector3.Zero;
        }
        car.transform.Position = parkingPosition;
        // Hidden, a parked car costs nothing: no drawing, no collider in the world.
        car.gameObject.SetActive(false);
        CarParked?.Invoke(car);
    }

    private bool TryRelease(TrafficCar car)
    {
        if (!FindFreeSpot(anywhereOnLane: false, out int lane, out float distance))
        {
            return false;
        }
        car.gameObject.SetActive(true);
        if (car.Body is { } body)
        {
            body.isKinematic = false;
        }
        StartDriving(car, lane, distance);
        car.Position = car.transform.Position;
        CarEnteredTraffic?.Invoke(car);
        return true;
    }

    /// <summary>A lane and a distance along it where a car can appear: no car within two car lengths, and no road
    /// block on the lane. Away from the start of lanes only for the first placement.</summary>
    private bool FindFreeSpot(bool anywhereOnLane, out int lane, out float distance)
    {
        var net = network!;
        float clearance = carLength * 2f;
        for (int attempt = 0; attempt < PlacementTries; attempt++)
        {
            lane = _random.Next(net.LaneCount);
            var l = net.GetLane(lane);
            distance = anywhereOnLane ? (float)_random.NextDouble() * l.Length : Math.Min(carLength, l.Length * 0.5f);
            var at = l.At(distance);
            if (IsFree(at, clearance) && LaneClear(lane))
            {
                return true;
            }
        }
        lane = -1;
        distance = 0f;
        return false;
    }

    private bool IsFree(Vector3 at, float clearance)
    {
        foreach (var other in _cars)
        {
            if (other.CarState is TrafficCarState.Driving or TrafficCarState.Held)
            {
                var d = other.Position - at;
                d.Y = 0f;
                if (d.LengthSquared() < clearance * clearance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Takes up cars that someone else moved to the parking position.</summary>
    private void AdoptAtParking()
    {
        var world = PhysicsWorld.Of(gameObject.Scene);
        world.OverlapSphereNonAlloc(parkingPosition, parkingRadius, _scratch);
        foreach (var collider in _scratch)
        {
            var owner = collider.attachedRigidbody?.gameObject ?? collider.gameObject;
            var car = owner.GetComponentInParent<TrafficCar>();
            if (car is null || car.Spawner is not null || car.Body is { isKinematic: true } || !car.gameObject.ActiveInHierarchy)
            {
                continue;
            }
            Take(car);
            Park(car);
        }
        _scratch.Clear();
    }
}
