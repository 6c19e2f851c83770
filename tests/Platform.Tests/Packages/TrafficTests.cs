/*
 * Checks the road network's lane geometry on its own, then the spawner and its cars in a running
 * physics world. The network tests add nodes and roads and read the lanes back without an engine.
 * The spawner tests make a TrafficRig, which builds roads, ground and spawner and runs one frame,
 * then place, move or freeze cars and step time. Many expected values rest on lane ids: a road
 * takes the next two, the first running from its first node to its second and the other back.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Packages;

public sealed class TrafficNetworkTests
{
    [Fact]
    public void Road_HasOneLaneEachWay_KeptToTheRight_EndingShortOfTheCrossings()
    {
        var n = new TrafficNetwork(3f, 6f);
        n.AddRoad(n.AddNode(Vector3.Zero), n.AddNode(new Vector3(0, 0, 50)));

        var north = n.GetLane(0);
        var south = n.GetLane(1);
        // Heading along +Z, right is +X, so the lane lies at x = 3. It is cut by 6 at both ends:
        // from 6 to 44, a length of 38.
        Assert.Equal(new Vector3(3, 0, 6), north.Start);
        Assert.Equal(new Vector3(3, 0, 44), north.End);
        Assert.Equal(new Vector3(-3, 0, 44), south.Start);
        Assert.Equal(38f, north.Length, 3);
        Assert.Equal(1, north.Reverse);
        Assert.Equal(0, south.Reverse);
        // Node 0 has a single road, so lane 0 is the only one that leaves it.
        Assert.Equal(1, n.OutgoingCount(0));
        Assert.Equal(0, n.Outgoing(0, 0));
    }

    [Fact]
    public void BadRoads_AreRefusedAtTheEdge()
    {
        var n = new TrafficNetwork(3f, 6f);
        int a = n.AddNode(Vector3.Zero);
        int b = n.AddNode(new Vector3(10, 0, 0));

        // Only two nodes exist, so 5 is not a node id.
        Assert.Throws<ArgumentOutOfRangeException>(() => n.AddRoad(a, 5));
        Assert.Throws<ArgumentException>(() => n.AddRoad(a, a));
        // Two crossings 12 wide leave no road between centres 10 apart.
        Assert.Throws<ArgumentException>(() => n.AddRoad(a, b));
        Assert.Throws<ArgumentException>(() => new TrafficNetwork(-1f, 6f));
        Assert.Throws<ArgumentException>(() => n.AddNode(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void NearestLane_FindsTheLaneAndTheDistanceAlongIt()
    {
        var n = new TrafficNetwork(3f, 6f);
        n.AddRoad(n.AddNode(Vector3.Zero), n.AddNode(new Vector3(0, 0, 50)));

        // x = -2.5 is closest to lane 1 at x = -3. That lane starts at z = 44 and runs towards
        // zero, so z = 30 is 14 along it.
        Assert.Equal(1, n.NearestLane(new Vector3(-2.5f, 0, 30), out float along));
        Assert.Equal(14f, along, 3);
    }
}

public sealed class TrafficSpawnerTests
{
    [Fact]
    public void Spawner_KeepsItsCarsDriving_OnTheirLanes_ThroughTheCrossings()
    {
        var rig = new TrafficRig(TrafficRig.Grid(3, 60f), carCount: 8);
        var lanesSeen = new HashSet<int>();
        float worstOff = 0f;

        // Forty seconds at 60 frames a second, sampled after each frame so that a short swerve is
        // not missed.
        for (int i = 0; i < 40 * 60; i++)
        {
            rig.Frames(1);
            foreach (var car in rig.Spawner.Cars)
            {
                lanesSeen.Add(car.Lane);
                // A turning car is between lanes, so its distance from a lane's centre line says
                // nothing about how well it steers.
                if (!car.IsTurning)
                {
                    worstOff = MathF.Max(worstOff, rig.OffLane(car));
                }
            }
        }

        Assert.Equal(8, rig.Spawner.DrivingCount);
        Assert.All(rig.Spawner.Cars, c => Assert.Equal(TrafficCarState.Driving, c.State));
        // Forty seconds through a grid of 24 lanes: most of them were driven, so the cars turned at the crossings.
        Assert.True(lanesSeen.Count > 12, $"only {lanesSeen.Count} lanes driven");
        Assert.True(worstOff < 0.5f, $"a car strayed {worstOff} from its lane");
    }

    [Fact]
    public void Car_StopsForThePlayerInFrontOfIt_AndTheCarBehindKeepsItsDistance()
    {
        GameObject player = null!;
        var rig = new TrafficRig(TrafficRig.Straight(400f), extra: (r, s) =>
            player = TrafficRig.Block(s, "Player", new Vector3(TrafficRig.LaneOffset, 0, 120), new Vector3(1.5f, 3f, 1.5f)));
        // Lane 0 starts at z = 6, so the cars begin at z = 66 and z = 46, both heading for the
        // player at 120.
        var front = rig.Place(0, 60f);
        var back = rig.Place(0, 40f);
        float closest = float.PositiveInfinity;

        for (int i = 0; i < 20 * 60; i++)
        {
            rig.Frames(1);
            // Keeps the smallest distance of the whole run, as the cars may close up while braking
            // and not at the end.
            closest = MathF.Min(closest, Vector3.Distance(front.transform.Position, back.transform.Position));
        }

        Assert.Equal(0f, front.Speed, 2);
        Assert.Equal(0f, back.Speed, 2);
        Assert.True(front.transform.Position.Z < 120f - 2f, "the car drove into the player");
        // Positions are car centres, so one car length is taken off to get the space between
        // bumpers. A fifth of minGap is allowed for braking.
        float gap = closest - rig.Spawner.carLength;
        Assert.True(gap >= rig.Spawner.minGap * 0.8f, $"the cars came within {gap} of each other");

        // The player steps aside: both drive on.
        player.SetActive(false);
        rig.Seconds(4f);
        Assert.True(front.Speed > 5f);
        Assert.True(back.Speed > 5f);
    }

    [Fact]
    public void Car_BeforeARoadBlock_StopsAndTurnsRound()
    {
        // The block stands in the same lane as the player did in the test above, but its tag is
        // not "Player", so the car has to turn round and not wait.
        var rig = new TrafficRig(TrafficRig.Straight(400f), extra: (r, s) =>
            TrafficRig.Block(s, "Barricade", new Vector3(TrafficRig.LaneOffset, 0, 150), new Vector3(4f, 1f, 0.8f)));
        var car = rig.Place(0, 50f);
        float farthest = 0f;
        bool cameBack = false;

        for (int i = 0; i < 20 * 60; i++)
        {
            rig.Frames(1);
            farthest = MathF.Max(farthest, car.transform.Position.Z);
            // Latched, because the car drives on after coming back and may be anywhere by the last
            // frame.
            cameBack |= car.Lane == 1 && !car.IsTurning && car.transform.Position.Z < 120f;
        }

        Assert.True(farthest < 150f - 2f, $"the car reached z = {farthest}, into the block");
        // It came back on the other lane, towards the start.
        Assert.True(cameBack);
    }

    [Fact]
    public void CarMovedToTheParkingPosition_IsHiddenThere_AndSentOutAgainLater()
    {
        var rig = new TrafficRig(TrafficRig.Grid(2, 60f), carCount: 1);
        var entered = new List<TrafficCar>();
        // Subscribed after the rig's first frame. The list must end up holding the car once, for
        // its return from parking.
        rig.Spawner.CarEnteredTraffic += entered.Add;
        rig.Frames(2);
        var car = rig.Spawner.Cars[0];

        // Moving the transform is the whole signal: no method of the spawner or the car is called.
        car.transform.Position = TrafficRig.Parking;
        rig.Frames(2);

        Assert.Equal(TrafficCarState.Parked, car.State);
        Assert.False(car.gameObject.ActiveSelf);
        Assert.Equal(0, rig.Spawner.DrivingCount);

        // The wait is the rig's returnDelay of 2 s; the extra 0.1 s leaves room for the frame that
        // sends the car out.
        rig.Seconds(rig.Spawner.returnDelay + 0.1f);

        Assert.Equal(TrafficCarState.Driving, car.State);
        Assert.True(car.gameObject.ActiveSelf);
        Assert.Equal([car], entered);
        // The roads end at 60 on X and Z and parking is at 400, so a car back on a lane is far
        // more than 100 away.
        Assert.True(Vector3.Distance(car.transform.Position, TrafficRig.Parking) > 100f);
    }

    [Fact]
    public void FrozenCar_IsLeftAlone_UntilItIsFreedAgain()
    {
        var rig = new TrafficRig(TrafficRig.Straight(400f));
        var car = rig.Place(0, 50f);
        rig.Seconds(2f);
        var body = car.GetComponent<Rigidbody>()!;

        body.isKinematic = true;
        // One frame lets the freeze take effect before the position is recorded; from then on it
        // must match exactly.
        rig.Frames(1);
        var frozenAt = car.transform.Position;
        rig.Seconds(1f);

        Assert.Equal(TrafficCarState.Held, car.State);
        Assert.Equal(frozenAt, car.transform.Position);

        body.isKinematic = false;
        rig.Seconds(1f);
        Assert.Equal(TrafficCarState.Driving, car.State);
        Assert.True(car.transform.Position.Z > frozenAt.Z);
    }

    [Fact]
    public void CarFromElsewhere_MovedToTheParkingPosition_JoinsTheTraffic()
    {
        GameObject stranger = null!;
        var rig = new TrafficRig(TrafficRig.Grid(2, 60f), carCount: 1, extra: (r, s) =>
        {
            stranger = TrafficRig.Car(s);
            // Off the roads and away from parking, so the spawner has no reason to take the car
            // yet and it stays Idle.
            stranger.Transform.Position = new Vector3(300, 0, -300);
        });
        rig.Frames(2);
        var car = stranger.GetComponent<TrafficCar>()!;
        Assert.Equal(TrafficCarState.Idle, car.State);

        // Its own traffic is short of a car, so the stranger is sent out once its wait is over.
        rig.Spawner.Cars[0].transform.Position = TrafficRig.Parking + new Vector3(1, 0, 0);
        stranger.Transform.Position = TrafficRig.Parking;
        // Waits one full AdoptInterval plus a margin, by which time the spawner must own the
        // stranger.
        rig.Seconds(TrafficSpawner.AdoptInterval + 0.1f);

        Assert.Same(rig.Spawner, car.Owner);
        Assert.Equal(2, rig.Spawner.Cars.Count);
        rig.Seconds(rig.Spawner.returnDelay + 0.2f);
        // The spawner now owns two cars but carCount is 1, so one drives and the other stays
        // parked.
        Assert.Equal(1, rig.Spawner.DrivingCount);
        Assert.Equal(1, rig.Spawner.ParkedCount);
    }

    [Fact]
    public void Crossing_NeverSendsACarIntoALaneARoadBlockCloses()
    {
        // A plus-shaped crossing with four arms; the arm to the north is blocked near its start.
        int closedLane = -1;
        var rig = new TrafficRig(n =>
        {
            int c = n.AddNode(Vector3.Zero);
            int north = n.AddNode(new Vector3(0, 0, 60));
            int east = n.AddNode(new Vector3(60, 0, 0));
            int south = n.AddNode(new Vector3(0, 0, -60));
            int west = n.AddNode(new Vector3(-60, 0, 0));
            // Read just before the first road is added, so it is the id that road's outward lane
            // will get: 0.
            closedLane = n.LaneCount;
            n.AddRoad(c, north);
            n.AddRoad(c, east);
            n.AddRoad(c, south);
            n.AddRoad(c, west);
        }, extra: (r, s) => TrafficRig.Block(s, "Barricade", new Vector3(TrafficRig.LaneOffset, 0, 20), new Vector3(4f, 1f, 0.8f)));
        // Lanes 5, 7 and 3 lead in from south, west and east, so each car meets the crossing and
        // could choose the closed arm.
        var cars = new[] { rig.Place(5, 10f), rig.Place(7, 10f), rig.Place(3, 10f) };
        var entered = new HashSet<int>();

        for (int i = 0; i < 60 * 60; i++)
        {
            rig.Frames(1);
            foreach (var car in cars)
            {
                if (!car.IsTurning)
                {
                    entered.Add(car.Lane);
                }
            }
        }

        Assert.DoesNotContain(closedLane, entered);
        // The cars start on three lanes, so a fourth proves that at least one got through the
        // crossing. Without this, cars standing still would pass the test.
        Assert.True(entered.Count >= 4);
    }

    [Fact]
    public void RemovedCar_LeavesTheTraffic_AndIsReplacedFromNothing()
    {
        var rig = new TrafficRig(TrafficRig.Grid(2, 60f), carCount: 3);
        rig.Frames(2);

        rig.Engine.Destroy(rig.Spawner.Cars[0].gameObject);
        rig.Frames(2);

        // carCount is 3, yet two frames after the loss there are still only two cars.
        Assert.Equal(2, rig.Spawner.Cars.Count);
        Assert.Equal(2, rig.Spawner.DrivingCount);
    }

    [Fact]
    public void Place_RefusesALaneOrDistanceOffTheNetwork()
    {
        var rig = new TrafficRig(TrafficRig.Straight(100f));
        var car = rig.Engine.Instantiate(TrafficRig.CarTemplate()).GetComponent<TrafficCar>()!;

        // One road has lanes 0 and 1, so 2 is the first id outside. Each lane is 100 - 12 = 88
        // long, which puts 500 past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Spawner.Place(car, 2, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Spawner.Place(car, 0, 500f));
        Assert.Throws<ArgumentNullException>(() => rig.Spawner.Place(null!, 0, 0f));
    }
}
