/*
 * Tests CarDamageNew, the traffic car's receiver, and CarDamage, the other car's. Each test builds
 * a small CombatWorld through the World helper, deals damage with ReduceEnemyHealth and then steps
 * the clock to see the delayed effects. A dead car is made kinematic, pays its points once, and
 * later returns to a parking place with full health. That place is the TrafficSpawner's if the
 * scene has one, otherwise the level controller's unusedCar, so the two positions used here
 * differ.
 */
using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Tests.Combat;

/// <summary>The two car receivers: death once, points, wreck or damaged look, and the way back to the traffic.</summary>
public sealed class CarDamageTests
{
    private static readonly Vector3 LevelParking = new(60, 0, 60);
    private static readonly Vector3 TrafficParking = new(-70, 0, 80);

    /// <summary>
    /// Builds a world without ground. The spawner, when asked for, is created before the test's own
    /// objects, so it is already in the scene when the cars are added.
    /// </summary>
    private static CombatWorld World(Action<CombatWorld, Scene> build, bool withTraffic = false) => new((w, s) =>
    {
        if (withTraffic)
        {
            s.CreateObject("Traffic").AddComponent<TrafficSpawner>(t => t.parkingPosition = TrafficParking);
        }
        build(w, s);
    }, ground: false);

    /// <summary>
    /// A bare named object in place of a real wreck or blast, so that Alive can count how many were
    /// spawned by name.
    /// </summary>
    private static Template Counted(string name) => new(name, s => s.CreateObject(name));

    private static int Alive(CombatWorld world, string name) => world.Scene.AllObjects.Count(o => o.IsAlive && o.Name == name);

    [Fact]
    public void TrafficCar_DiesOnce_LaterHitsOnlySubtract_AndIsRecycledOnTheNextFrameAt40()
    {
        CarDamageNew car = null!;
        MinimapItem icon = null!;
        var world = World((w, s) =>
        {
            car = CombatWorld.TrafficCar(s, new Vector3(5, 0, 5));
            icon = car.gameObject.AddComponent<MinimapItem>();
            car.destroyedCar = Counted("Wreck");
            car.mini_Map = icon;
        });
        // Set after the car has been built, so this works only while the car reads the parking
        // place when it is recycled and not when it wakes.
        world.Gm.unusedCar = LevelParking;

        // Health goes 40 - 30 = 10, then 10 - 10 = 0, which kills, then 0 - 25 = -25. The last hit
        // lowers the number but brings no second wreck and no more points.
        car.ReduceEnemyHealth(30f);
        Assert.False(car.IsDead);
        car.ReduceEnemyHealth(10f);
        car.ReduceEnemyHealth(25f);

        Assert.True(car.IsDead);
        Assert.Equal(-25f, car.health);
        Assert.Equal(10, world.Ui.currentPoints);
        Assert.Equal(1, Alive(world, "Wreck"));
        Assert.False(icon.Visible);
        Assert.True(car.rgb!.isKinematic);
        // Still where it died until the next frame.
        Assert.Equal(new Vector3(5, 0, 5), car.transform.Position);

        world.Frames(1);

        Assert.Equal(LevelParking, car.transform.Position);
        Assert.Equal(CarDamageNew.StartHealth, car.health);
        Assert.False(car.IsDead);
        Assert.False(car.rgb.isKinematic);
        Assert.Equal(1, Alive(world, "Wreck"));
    }

    [Fact]
    public void TrafficCar_WithATraffic_GoesToItsParkingPosition()
    {
        CarDamageNew car = null!;
        var world = World((w, s) => car = CombatWorld.TrafficCar(s), withTraffic: true);
        // Both parking places are available here, so the result shows that the spawner's takes
        // precedence.
        world.Gm.unusedCar = LevelParking;

        car.ReduceEnemyHealth(CarDamageNew.StartHealth);
        world.Frames(1);

        Assert.Equal(TrafficParking, car.transform.Position);
    }

    [Fact]
    public void TrafficCar_FindsItsSensorAtHalfASecond_ShiftsItOnceAt2s_AndItsBoxBecomesATrigger()
    {
        CarDamageNew car = null!;
        var world = World((w, s) => car = CombatWorld.TrafficCar(s));
        var sensor = car.transform.Find(HitTags.PlayerSensor)!;
        var start = sensor.LocalPosition;

        // The two steps bracket the 2 s mark: nothing has changed at 1.9 s, and at 2.1 s the
        // sensor has moved and the box is a trigger.
        world.Step(1.9f);
        Assert.Equal(start, sensor.LocalPosition);
        Assert.False(car.AddedBox!.IsTrigger);

        world.Step(0.2f);
        Assert.Equal(start + new Vector3(0, 0, CarDamageNew.SensorShift), sensor.LocalPosition);
        Assert.True(car.AddedBox.IsTrigger);

        world.Step(5f);
        Assert.Equal(start + new Vector3(0, 0, CarDamageNew.SensorShift), sensor.LocalPosition);
        // With no call left pending the shift cannot be repeated, which the unchanged position
        // after five more seconds confirms.
        Assert.False(car.IsInvoking());
    }

    [Fact]
    public void TrafficCar_WithoutASensor_KeepsLookingEvery1_5s_AndNeverShiftsAnything()
    {
        CarDamageNew car = null!;
        GameObject other = null!;
        var world = World((w, s) =>
        {
            car = CombatWorld.TrafficCar(s);
            var sensor = car.transform.Find(HitTags.PlayerSensor)!.GameObject;
            // The sensor is looked up by name, so renaming it while the scene is built makes every
            // search fail. The object is kept to show that it is not moved under its new name.
            sensor.Name = "Bumper";
            other = sensor;
        });
        var start = other.Transform.LocalPosition;

        world.Step(8f);

        Assert.True(car.IsInvoking("PlayerSensor"));
        Assert.Equal(start, other.Transform.LocalPosition);
        // The box becomes a trigger even though the sensor was never found, so the two must not be
        // made to depend on each other.
        Assert.True(car.AddedBox!.IsTrigger);
    }

    /// <summary>
    /// A fight longer than any level's clock wrecks a car more often than the shells made for it at load: the oldest
    /// of its paint's shells is then taken up and laid, as new, where the car died, so nothing is built in the fight and
    /// the street never holds more of them than were made.
    /// </summary>
    [Fact]
    public void TrafficCar_WreckedMoreOftenThanItsShellsLast_TakesUpTheOldestShell_InsteadOfBuildingOne()
    {
        var shell = new Template("Shell", s =>
        {
            var go = s.CreateObject("Shell");
            go.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.2f, 4.4f));
            return go;
        }) { Reusable = true };
        // Reusable lets the pool hand out the same objects again. Without it the build counts
        // below would not describe recycling.
        CarDamageNew car = null!;
        var world = World((w, s) =>
        {
            car = CombatWorld.TrafficCar(s);
            car.destroyedCar = shell;
        }, withTraffic: true);
        var pool = TemplatePool.Of(world.Scene);
        // The shells already exist before the first hit, so their cost falls at load and not in
        // the fight.
        Assert.Equal(CarDamageNew.WrecksReserved, pool.BuiltCount(shell));

        var diedAt = new List<Vector3>();
        long allocated = 0;
        // Three more wrecks than there are shells, so the last three deaths each have to take up
        // one that is already lying in the street.
        for (int i = 0; i < CarDamageNew.WrecksReserved + 3; i++)
        {
            var at = new Vector3(10 * i, 0, 5);
            car.transform.Position = at;
            diedAt.Add(at);
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.ReduceEnemyHealth(CarDamageNew.StartHealth);
            // The first death that reuses a shell, at i equal to WrecksReserved, is left out of
            // the count. Only the later ones must allocate nothing, and only the hit itself is
            // measured, not the step.
            if (i > CarDamageNew.WrecksReserved)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Gives the car the frame it needs to be recycled with full health; otherwise the next
            // hit would land on a car that is still dead.
            world.Step(0.1f);
        }

        Assert.Equal(CarDamageNew.WrecksReserved, pool.BuiltCount(shell));
        var lying = world.Scene.AllObjects.Where(o => o.IsAlive && o.Name == "Shell").Select(o => o.Transform.Position).ToList();
        // The latest three wrecks have their shells; the first ones' were taken up for them.
        Assert.Equal(diedAt.TakeLast(CarDamageNew.WrecksReserved).OrderBy(p => p.X), lying.OrderBy(p => p.X));
        Assert.Equal(0, allocated);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TrafficCar_AddedBox_FitsWhatIsDrawn()
    {
        CarDamageNew car = null!;
        var world = World((w, s) =>
        {
            car = CombatWorld.TrafficCar(s);
            var shell = s.CreateObject("Shell", car.transform);
            shell.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
            shell.Transform.LocalScale = new Vector3(2, 1, 4);
            shell.AddComponent<MeshRenderer>(r => r.mesh = Primitives.Cube);
        });

        // The drawn cube is scaled to 2 by 1 by 4 and moved to (0, 1, 0.5) under the car. The box
        // must take its size from the scale and its centre from the offset, in the car's own
        // space.
        Assert.Equal(new Vector3(2, 1, 4), car.AddedBox!.size);
        Assert.Equal(new Vector3(0, 1, 0.5f), car.AddedBox.center);
    }

    [Fact]
    public void Car_LogsEveryHit_ShowsItsDamageFor3s_ThenParksWithItsNormalLook()
    {
        CarDamage car = null!;
        MeshRenderer[] parts = null!;
        var damaged = Material.Of(Color.Black);
        var world = World((w, s) =>
        {
            car = CombatWorld.Car(s, new Vector3(3, 0, 3));
            parts = new MeshRenderer[4];
            // Four parts, one more than the three that get the damaged material, so the last shows
            // where the swap stops.
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = s.CreateObject("Part" + i, car.transform).AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube; r.material = Material.Of(Color.White); });
            }
            car.damageMat = [damaged];
            car.blast = Counted("CarBlast");
        }, withTraffic: true);
        // Taken before the first hit, since the renderers are given other materials on death and
        // must get exactly these back.
        var normal = parts.Select(p => p.material).ToArray();
        var body = car.GetComponent<Rigidbody>()!;

        // The hits add up to 45. Each one is logged, yet the points stay at 10 and there is a
        // single blast, so death is handled once.
        car.ReduceEnemyHealth(20f);
        car.ReduceEnemyHealth(20f);
        car.ReduceEnemyHealth(5f);

        Assert.Equal(3, world.Engine.Log.Lines.Count(l => l.Text == "Reduce Health Car"));
        Assert.Equal(10, world.Ui.currentPoints);
        Assert.True(body.isKinematic);
        Assert.Equal(1, Alive(world, "CarBlast"));
        Assert.Equal([damaged, damaged, damaged, normal[3]], parts.Select(p => p.material));

        // At 2.9 s the car still lies where it was hit, though the blast is already gone. The next
        // 0.2 s passes the 3 s mark, when position, look, health and physics are all restored.
        world.Step(2.9f);
        Assert.Equal(new Vector3(3, 0, 3), car.transform.Position);
        Assert.Equal(0, Alive(world, "CarBlast"));

        world.Step(0.2f);
        Assert.Equal(TrafficParking, car.transform.Position);
        Assert.Equal(normal, parts.Select(p => p.material));
        Assert.Equal(CarDamage.StartHealth, car.health);
        Assert.False(body.isKinematic);
        Assert.Equal(10, world.Ui.currentPoints);
    }

    [Fact]
    public void Car_DestroyedWithNoTraffic_ParksAtTheLevelControllersUnusedCar()
    {
        CarDamage car = null!;
        var world = World((w, s) => car = CombatWorld.Car(s, new Vector3(3, 0, 3)));
        world.Gm.unusedCar = LevelParking;

        car.ReduceEnemyHealth(CarDamage.StartHealth);
        // The extra 0.1 s carries the clock past the delay, so the check does not depend on which
        // frame the recycling falls in.
        world.Step(CarDamage.RecycleDelay + 0.1f);

        Assert.Equal(LevelParking, car.transform.Position);
        Assert.Equal(CarDamage.StartHealth, car.health);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Car_BoxAddedOnWake_BecomesATriggerAfter2s()
    {
        CarDamage car = null!;
        var world = World((w, s) => car = CombatWorld.Car(s));

        // The box starts out solid. Steps of 1.9 s and 0.2 s put one check on each side of the 2 s
        // change.
        world.Step(1.9f);
        Assert.False(car.AddedBox!.IsTrigger);
        world.Step(0.2f);
        Assert.True(car.AddedBox.IsTrigger);
    }
}
