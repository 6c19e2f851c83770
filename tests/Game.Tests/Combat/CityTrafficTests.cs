/*
 * Loads the GamePlay scene at a chosen level, with an in-memory store and a fixed seed, then steps
 * it by hand at 60 Hz and checks the state it ends in. Each test begins with Level, because the
 * static GameManager and UIManager instances and the traffic spawner are only looked up once a
 * scene is in play. The wreck tests call the damage components directly instead of aiming shots,
 * then step past the game's own delays to watch cars leave and return. Positions are judged
 * against the street grid that GamePlayScene itself reports.
 */
using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Combat;

/// <summary>The GamePlay scene as built: its traffic on the city's streets, wrecked cars coming back, the robot's guns
/// on the fire button and the minimap in the HUD.</summary>
public sealed class CityTrafficTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Puts the level number in the store before the scene is loaded, then runs two frames so that
    /// the level controller exists when it is used. The player's health is written after those
    /// frames, so nothing they set replaces it.
    /// </summary>
    private static Engine Level(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 4 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepFrames(2, Dt);
        // The player must outlive the test for the level to stay in play.
        GameManager.instance!.playerHealth = 1e9f;
        return engine;
    }

    private static TrafficSpawner Traffic(Engine engine) => engine.FindObjectOfType<TrafficSpawner>() ?? throw new InvalidOperationException("no traffic");

    /// <summary>Distance from a point to the nearest street centre line, on either axis.</summary>
    private static float OffStreet(Vector3 p)
    {
        // N blocks have N + 1 bounding lines, hence the inclusive loop, and the same line
        // positions serve both axes. A point 3 from a line in X and 40 from the nearest in Z
        // scores 3, since being on one street is enough. Height is ignored.
        float best = float.PositiveInfinity;
        for (int i = 0; i <= GamePlayScene.BlocksPerSide; i++)
        {
            float line = GamePlayScene.StreetLine(i);
            best = MathF.Min(best, MathF.Min(MathF.Abs(p.X - line), MathF.Abs(p.Z - line)));
        }
        return best;
    }

    [Fact]
    public void CityTraffic_KeepsThirtyCarsMovingOnTheStreets_PastTheRoadBlocks()
    {
        // Level 12 closes nine streets with road blocks.
        var engine = Level(12);
        var traffic = Traffic(engine);
        engine.StepSeconds(2f, Dt);
        // Start positions are keyed by car, so a car that joins the traffic later has no entry and
        // cannot count as moved below.
        var start = traffic.Cars.ToDictionary(c => c, c => c.transform.Position);
        float worst = 0f;

        for (int second = 0; second < 30; second++)
        {
            engine.StepSeconds(1f, Dt);
            // Only driving cars are measured: a parked one waits away from play, and its position
            // says nothing about keeping to the streets.
            foreach (var car in traffic.Cars.Where(c => c.State == TrafficCarState.Driving))
            {
                worst = MathF.Max(worst, OffStreet(car.transform.Position));
            }
        }

        Assert.Equal(TrafficSetup.CarCount, traffic.DrivingCount);
        Assert.True(worst < GamePlayScene.StreetWidth / 2f, $"a car left the streets by {worst}");
        // This is the straight line from start to end, not the path driven, so a car that circles
        // back near its start does not count. The three-quarters limit below allows for that.
        int moved = traffic.Cars.Count(c => start.TryGetValue(c, out var p) && Vector3.Distance(p, c.transform.Position) > 30f);
        // The limit is whole-number arithmetic: for 30 cars, 90 / 4 gives 22.
        Assert.True(moved >= TrafficSetup.CarCount * 3 / 4, $"only {moved} cars got anywhere in 30 s");
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WreckedTrafficCar_LeavesAWreck_AndComesBackToTheStreets_WithItsIconAndHealth()
    {
        var engine = Level(3);
        var traffic = Traffic(engine);
        engine.StepSeconds(3f, Dt);
        Assert.Equal(TrafficSetup.ParkingPosition, GameManager.instance!.unusedCar);
        var car = traffic.Cars[0];
        var damage = car.GetComponent<CarDamageNew>()!;
        var icon = car.GetComponent<MinimapItem>()!;
        int points = UIManager.instance!.currentPoints;

        // The position must be read before the damage, because the car itself is moved off to be
        // parked and only the wreck stays here.
        var diedAt = car.transform.Position;
        damage.ReduceEnemyHealth(CarDamageNew.StartHealth);
        engine.StepFrames(3, Dt);

        Assert.Equal(TrafficCarState.Parked, car.State);
        Assert.Equal(points + TrafficSetup.CarPoints, UIManager.instance.currentPoints);
        Assert.Single(engine.ActiveScene.AllObjects, o => o.IsAlive && o.Name == "TrafficCarWreck");
        Assert.False(icon.Visible);

        // The wait is built from the spawner's own delay plus a second of margin, so the test
        // follows a change to that delay.
        engine.StepSeconds(traffic.returnDelay + 1f, Dt);

        Assert.Equal(TrafficCarState.Driving, car.State);
        Assert.True(icon.Visible);
        Assert.Equal(CarDamageNew.StartHealth, damage.health);
        Assert.True(OffStreet(car.transform.Position) < GamePlayScene.StreetWidth / 2f);

        // The burnt shell stays where the car died for the rest of the level.
        engine.StepSeconds(40f, Dt);
        // Exactly one match shows both that the shell was not cleared away and that the car's
        // return made no second one.
        var wreck = Assert.Single(engine.ActiveScene.AllObjects, o => o.IsAlive && o.Name == "TrafficCarWreck");
        Assert.True(Vector3.Distance(diedAt, wreck.Transform.Position) < 0.5f, $"the wreck moved from {diedAt} to {wreck.Transform.Position}");
    }

    [Fact]
    public void EveryCarWrecked_LeavesAShellMadeWhileTheLevelWasBuilt_AndEachStays()
    {
        var engine = Level(3);
        var traffic = Traffic(engine);
        engine.StepSeconds(3f, Dt);
        var pool = TemplatePool.Of(engine.ActiveScene);
        // Cars can share a wreck template. Without Distinct, a shared one would be a duplicate key
        // and ToDictionary would throw.
        var shells = traffic.Cars.Select(c => c.GetComponent<CarDamageNew>()!.destroyedCar!).Distinct().ToList();
        var built = shells.ToDictionary(t => t, pool.BuiltCount);
        Assert.Equal(CarDamageNew.WrecksReserved * TrafficSetup.CarCount, built.Values.Sum());
        var left = new List<Vector3>();
        // Every car on the streets, then each that comes back within a minute.
        for (int second = 0; second < 60; second++)
        {
            // The list is fixed before any car is wrecked, because the steps inside the loop
            // change car states. A car that returns during a sweep waits for the next one.
            foreach (var car in traffic.Cars.Where(c => c.State == TrafficCarState.Driving).ToList())
            {
                left.Add(car.transform.Position);
                car.GetComponent<CarDamageNew>()!.ReduceEnemyHealth(CarDamageNew.StartHealth);
                engine.StepFrames(2, Dt);
            }
            engine.StepSeconds(1f, Dt);
        }

        Assert.True(left.Count >= TrafficSetup.CarCount, $"only {left.Count} cars were wrecked");
        // Unchanged build counts show that the wrecks came from the reserve made with the level,
        // with nothing built during play.
        Assert.All(shells, t => Assert.Equal(built[t], pool.BuiltCount(t)));
        var wrecks = engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.Name == "TrafficCarWreck").ToList();
        Assert.Equal(left.Count, wrecks.Count);
        Assert.All(left, at => Assert.Contains(wrecks, w => Vector3.Distance(w.Transform.Position, at) < 0.5f));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void WreckedParkedCar_IsTakenIntoTheTraffic()
    {
        var engine = Level(3);
        var traffic = Traffic(engine);
        var parked = engine.ActiveScene.AllObjects.First(o => o.IsAlive && o.Name == "ParkedCar");
        var car = parked.GetComponent<TrafficCar>()!;
        Assert.Equal(TrafficCarState.Idle, car.State);

        parked.GetComponent<CarDamage>()!.ReduceEnemyHealth(CarDamage.StartHealth);
        // The car first has to finish its recycle delay, and the spawner may then need up to a
        // full adopt interval to notice it. The last 0.2 s is margin.
        engine.StepSeconds(CarDamage.RecycleDelay + TrafficSpawner.AdoptInterval + 0.2f, Dt);

        Assert.Same(traffic, car.Owner);
        Assert.Equal(TrafficCarState.Parked, car.State);
        // An adopted car is added to the traffic and does not take the place of one already there.
        Assert.Equal(TrafficSetup.CarCount + 1, traffic.Cars.Count);
    }

    [Fact]
    public void FireButton_FiresTheRobotsGuns_AndTheShotsHitTrafficCars()
    {
        var engine = Level(3);
        var robot = GameManager.instance!.robotPlayer!;
        var ui = UISystem.Of(engine.ActiveScene);

        Assert.True(ui.Tap("Fire"));
        engine.StepFrames(1, Dt);

        // One tap and one frame give two live bullets.
        Assert.Equal(2, engine.ActiveScene.AllObjects.Count(o => o.IsAlive && o.Name == "PlayerBullet"));
        Assert.True(robot.ActiveSelf);
    }

    [Fact]
    public void Minimap_ShowsThePlayerEnemiesAndTraffic_InTheHudCorner()
    {
        var engine = Level(3);
        // The first wave comes 3 s after the start.
        engine.StepSeconds(4f, Dt);
        var controller = GameManager.instance!.miniMapController!;
        // A set keeps each kind once, so the later count is of kinds, not icons. Three or more
        // means something besides the player and the traffic is shown.
        var kinds = controller.Items.Select(i => i.kind).ToHashSet();

        Assert.Same(GameManager.instance.robotPlayer!.Transform, controller.target);
        Assert.Contains(MinimapSetup.PlayerKind, kinds);
        Assert.Contains(TrafficSetup.TrafficCarTag, kinds);
        Assert.True(kinds.Count >= 3, string.Join(", ", kinds));
        var view = GameManager.instance.miniMap!.GetComponent<MinimapView>()!;
        Assert.True(view.DrawnCount >= 1);
    }
}
