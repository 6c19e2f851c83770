using System.Numerics;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Packages.Traffic;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// The robot is never pinned where it starts: the start points lie off the traffic's lanes, and wherever a level
/// places it, holding the stick forward walks it away. Levels 5, 10, 15 and 16 once started it on a crossing where a
/// turning car stopped against it and the controller could no longer leave the contact in any direction.
/// </summary>
public sealed class StartPointTests
{
    internal const float AtLeast = 10f;

    [Fact]
    public void StartPoints_StandOffEveryStreet_WhereNoTrafficDrives()
    {
        var run = CityRun.Start(1, 1);
        var starts = run.Gm.playerPosition!.Transform.Children.Select(t => t.Position).ToList();
        Assert.Equal(4, starts.Count);
        foreach (var p in starts)
        {
            for (int i = 0; i <= GamePlayScene.BlocksPerSide; i++)
            {
                float line = GamePlayScene.StreetLine(i);
                float off = MathF.Min(MathF.Abs(p.X - line), MathF.Abs(p.Z - line));
                // Past the kerb by more than a car's width.
                Assert.True(off > GamePlayScene.StreetWidth / 2f + 2f, $"the start at {p} is {off} from the street at {line}");
            }
        }
        // And no lane the traffic drives comes near any of them.
        var network = TrafficSetup.Network();
        for (int l = 0; l < network.LaneCount; l++)
        {
            var lane = network.GetLane(l);
            foreach (var p in starts)
            {
                float along = Math.Clamp(Vector3.Dot(p - lane.Start, lane.Direction), 0f, lane.Length);
                var off = p - lane.At(along);
                off.Y = 0f;
                Assert.True(off.Length() > GamePlayScene.StreetWidth / 2f, $"the start at {p} is {off.Length()} from lane {l}");
            }
        }
    }

    /// <summary>The two plays of the report, as scripted: the stick held forward from 4 s to 20 s in level 10; a turn
    /// from 3.5 s to 4.25 s and then forward in level 5.</summary>
    [Theory]
    [InlineData(10, 3, 0f, 0f)]
    [InlineData(5, 3, 3.5f, 0.75f)]
    public void Robot_ScriptedFromTheReport_IsNeverHeld(int level, int seed, float turnAt, float turnFor)
    {
        var run = CityRun.Start(level, seed);
        if (turnFor > 0f)
        {
            run.Step(turnAt - 0.5f);
            run.Input.SetAxis("Horizontal", 1f);
            run.Step(turnFor);
            run.Input.SetAxis("Horizontal", 0f);
        }
        else
        {
            run.Step(3.5f);
        }
        var from = run.Flat;
        run.Input.SetAxis("Vertical", 1f);
        float stuckFor = 0f;
        var last = from;
        for (int second = 0; second < 16; second++)
        {
            run.Step(1f);
            // Walking into a wall is allowed; standing where it stood for seconds on end is what was broken.
            stuckFor = Vector2.Distance(last, run.Flat) < 0.5f ? stuckFor + 1f : 0f;
            last = run.Flat;
            if (second < 4)
            {
                Assert.True(stuckFor == 0f, $"level {level}: the robot stood at {last} in second {second}");
            }
        }
        Assert.True(Vector2.Distance(from, run.Flat) >= AtLeast, $"level {level}: the robot got from {from} only to {run.Flat}");
    }

    /// <summary>A traffic car that drives at the robot standing on its lane stops short of it, waits while it stands
    /// there, and drives on once it has walked off; standing flush against the car's side, the robot can still walk.</summary>
    [Fact]
    public void TrafficCar_StopsShortOfTheRobot_AndGoesOnWhenItLeaves()
    {
        var run = CityRun.Start(1, 1);
        var traffic = run.Engine.FindObjectOfType<TrafficSpawner>()!;
        var network = traffic.network!;
        run.Gm.playerHealth = 1e9f;
        // The robot on a lane in the middle of a street, facing along it; a car placed 30 units before it on that lane.
        var car = traffic.Cars.First(c => c.State == TrafficCarState.Driving);
        int laneIndex = Enumerable.Range(0, network.LaneCount)
            .First(l => network.GetLane(l).Length > 36f && traffic.Cars.All(c => c == car || c.Lane != l));
        var lane = network.GetLane(laneIndex);
        var robot = run.Form.Transform;
        robot.Position = lane.At(34f);
        robot.Rotation = Platform.Core.MathUtil.LookRotation(new Vector3(lane.Direction.Z, 0f, -lane.Direction.X));
        traffic.Place(car, laneIndex, 2f);
        run.Step(6f);

        var bumperGap = Vector3.Dot(robot.Position - car.transform.Position, lane.Direction) - 2.6f - 0.8f;
        Assert.True(car.Speed < 0.1f, $"the car still drives at {car.Speed}");
        Assert.True(bumperGap > 0.5f, $"the car stopped {bumperGap} from the robot");

        // Off the lane sideways (the robot was turned to face across it); the car drives on.
        run.Input.SetAxis("Vertical", 1f);
        run.Step(1.5f);
        run.Input.SetAxis("Vertical", 0f);
        var stoppedAt = car.transform.Position;
        run.Step(3f);
        Assert.True(Vector3.Distance(stoppedAt, car.transform.Position) > 8f, "the car waited on after the robot had left its lane");
    }
}

/// <summary>Holding the stick forward walks the robot at least 10 units from wherever a level starts it, at every level
/// and seeds 1..5; a class for each quarter of the levels, so that they run side by side.</summary>
public abstract class WalkAwayRuns(int firstLevel)
{
    private const float WalkSeconds = 4f;

    [Fact]
    public void Robot_WalksAwayFromItsStart_AtEveryLevelAndSeed()
    {
        for (int level = firstLevel; level < firstLevel + 5; level++)
        {
            for (int seed = 1; seed <= 5; seed++)
            {
                var run = CityRun.Start(level, seed);
                var from = run.Flat;
                run.Input.SetAxis("Vertical", 1f);
                run.Step(WalkSeconds);
                float walked = Vector2.Distance(from, run.Flat);
                Assert.True(walked >= StartPointTests.AtLeast, $"level {level}, seed {seed}: the robot walked {walked} from {from}");
            }
        }
    }
}

public sealed class WalkAwayFromLevel0() : WalkAwayRuns(0);
public sealed class WalkAwayFromLevel5() : WalkAwayRuns(5);
public sealed class WalkAwayFromLevel10() : WalkAwayRuns(10);
public sealed class WalkAwayFromLevel15() : WalkAwayRuns(15);
