using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public class PreparedShapesTests
{
    /// <summary>A level built in two steps: a road of triangles and a building, then a crate on its own body, a
    /// wheel on a child of it and a wall whose object is scaled after its step.</summary>
    private static IEnumerable<float> Level(Scene s)
    {
        var road = s.CreateObject("Road");
        road.AddComponent<MeshCollider>(c => c.SetMesh(
            [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)], [0, 2, 1, 0, 3, 2]));
        var building = s.CreateObject("Building");
        building.Transform.Position = new Vector3(10, 2, 0);
        building.AddComponent<BoxCollider>(c => c.size = new Vector3(4, 4, 4));
        yield return 0.5f;

        var crate = s.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var wheel = s.CreateObject("Wheel");
        wheel.Transform.SetParent(crate.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        wheel.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        var wall = s.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-10, 1, 0);
        wall.AddComponent<BoxCollider>();
        yield return 0.9f;
        wall.Transform.LocalScale = new Vector3(2, 2, 2);
    }

    [Fact]
    public void SteppedLoad_BuildsTheShapesWhileLoading_AndTheWorldTakesThoseSameShapes()
    {
        var engine = new Engine();
        engine.AddSteppedScene("Level", Level);
        engine.CreateScene("Menu");
        var load = engine.LoadSceneAsync("Level");
        while (engine.SceneAboutToRun is null)
        {
            engine.Step(PhysicsRig.Dt);
        }
        Assert.True(PhysicsWarmUp.Runs == 1, "the warm-up world ran once before the first shapes were made");
        var built = engine.SceneAboutToRun;
        Dictionary<string, RigidBodyShapeList> prepared = [];
        foreach (var name in new[] { "Road", "Building", "Crate", "Wheel", "Wall" })
        {
            var c = FindIn(built, name)!;
            prepared[name] = new RigidBodyShapeList([.. c.CachedShapes], c.ShapesCached);
        }
        // The static road, the building, the crate (on its own body's object) and the wheel (a shape that follows it on
        // the crate's body) are ready. The wall was prepared too, before its step's end scaled it.
        Assert.True(prepared["Road"].Cached && prepared["Road"].Shapes.Count == 2);
        Assert.True(prepared["Building"].Cached && prepared["Crate"].Cached && prepared["Wall"].Cached && prepared["Wheel"].Cached);

        engine.Step(PhysicsRig.Dt);
        Assert.True(load.IsDone);
        var scene = engine.ActiveScene;
        foreach (var name in new[] { "Road", "Building", "Crate", "Wheel" })
        {
            var joined = FindIn(scene, name)!;
            Assert.True(joined.Registered);
            Assert.Equal(prepared[name].Shapes, joined.Shapes);
        }
        // A pose changed after the preparing gets shapes built for the new one: the wall holds twice its size.
        var wall = FindIn(scene, "Wall")!;
        Assert.DoesNotContain(wall.Shapes[0], prepared["Wall"].Shapes);
        Assert.Equal(2f, wall.bounds.Max.X - wall.bounds.Min.X, 2);

        // And the world plays: the crate falls onto the road and stays on it.
        for (int i = 0; i < 120; i++)
        {
            engine.Step(PhysicsRig.Dt);
        }
        var crate = engine.Find("Crate")!.Transform.Position;
        Assert.InRange(crate.Y, 0.3f, 0.7f);
        Assert.InRange(MathF.Abs(crate.X), 0f, 0.2f);
    }

    private static Collider? FindIn(Scene scene, string name)
    {
        foreach (var go in scene.Objects)
        {
            if (go.Name == name)
            {
                return go.GetComponent<Collider>();
            }
        }
        return null;
    }

    private sealed record RigidBodyShapeList(List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes, bool Cached);
}

public class PhysicsWarmUpTests
{
    private static List<Vector3> Fall(bool warmUpBetweenSteps)
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
            r.Ball(s, "Ball", new Vector3(0.4f, 5, 0.2f), 0.5f);
        });
        var crate = rig.Engine.Find("Crate")!.Transform;
        var ball = rig.Engine.Find("Ball")!.Transform;
        var path = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            if (warmUpBetweenSteps && i % 30 == 10)
            {
                PhysicsWarmUp.StepPrivateWorld();
                Assert.Equal(3, rig.World.ColliderCount);
                Assert.Equal(2, rig.World.BodyCount);
            }
            rig.Engine.Step(PhysicsRig.Dt);
            path.Add(crate.Position);
            path.Add(ball.Position);
        }
        return path;
    }

    [Fact]
    public void TheWarmUpWorld_LeavesAGamesWorldAlone()
    {
        var alone = Fall(warmUpBetweenSteps: false);
        var beside = Fall(warmUpBetweenSteps: true);
        Assert.Equal(alone, beside);
        // The crate and the ball came to rest on the ground, so the runs did meet contacts.
        Assert.InRange(alone[^2].Y, 0.4f, 0.6f);
    }

    [Theory]
    // The car: its box comes before its body, so the box joins first and holds itself until the body takes it over.
    [InlineData(true, true)]
    // A box after its body joins the body straight away: nothing is kept for it.
    [InlineData(false, false)]
    public void ASwitchedOffBoxAheadOfItsBody_PreparedWithTheLevel_FindsItsHolderWaiting(bool boxFirst, bool parked)
    {
        BoxCollider box = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            var car = s.CreateObject("Car");
            car.Transform.Position = new Vector3(0, 1, 0);
            if (boxFirst)
            {
                box = car.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 4));
                car.AddComponent<Rigidbody>();
            }
            else
            {
                car.AddComponent<Rigidbody>();
                box = car.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 4));
            }
            car.SetActive(false);
        });
        rig.Frames(1);
        rig.Engine.PrepareForPlay(rig.Scene);
        var waiting = box.ParkedHolder;
        Assert.Equal(parked, waiting is not null);

        box.gameObject.SetActive(true);
        rig.Frames(1);
        // The body took the box over, and the box holds the very holder that waited for it, kept for next time.
        Assert.NotNull(box.attachedRigidbody);
        Assert.Same(waiting, box.ParkedHolder);
        rig.Frames(30);
        Assert.True(box.transform.Position.Y < 1f, "the car falls onto the ground as before");
    }
}
