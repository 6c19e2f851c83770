/*
 * Checks how colliders behave as their objects change while the world runs: disabled, removed,
 * moved, reparented, turned into triggers, or joined to and parted from a Rigidbody. Each test
 * builds a small scene through PhysicsRig, lets it settle, makes one change and steps on. Results
 * are read from resting heights, raycasts and the contact lines that PhysicsRig.Log returns for an
 * object. Unit boxes and balls of radius 0.5 rest with their centre 0.5 above what carries them,
 * which gives most of the expected heights. The last tests fit a BoxCollider to rendered meshes.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>A crate resting on a static shelf that stands above the ground.</summary>
    private static PhysicsRig CrateOnShelf() => PhysicsRig.Create((r, s) =>
    {
        // The shelf's top is at 2 + 0.1 = 2.1, so the unit crate, created at 2.7, drops a little
        // and rests with its centre at 2.6.
        r.Box(s, "Shelf", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        r.Box(s, "Crate", new Vector3(0, 2.7f, 0), Vector3.One, body: true);
    });

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("remove")]
    public void Collider_DropsWhatRestsOnIt_WhenTakenAway(string how)
    {
        var rig = CrateOnShelf();
        rig.Seconds(3f);
        var crate = rig.Scene.Find("Crate")!;
        var shelf = rig.Scene.Find("Shelf")!;
        // Sleep is a precondition here: a sleeping body is not being simulated, so the shelf's
        // removal has to wake the crate or it would hang in the air.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping(), "the crate should rest asleep on the shelf");

        switch (how)
        {
            case "disable": shelf.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate": shelf.SetActive(false); break;
            // Here the whole object is destroyed, yet the crate's exit line must still carry the
            // shelf's name.
            default: rig.Engine.Destroy(shelf); break;
        }
        rig.Seconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // The crate heard the shelf go, then met the ground.
        Assert.Equal(["Enter:Shelf", "Exit:Shelf", "Enter:Ground"], PhysicsRig.Log(crate).Lines);
    }

    [Fact]
    public void Collider_ReEnabled_SupportsAgain()
    {
        var rig = CrateOnShelf();
        var shelf = rig.Scene.Find("Shelf")!.GetComponent<BoxCollider>()!;
        // Both changes happen with no frame between them, so the collider must come back as a
        // working support near 2.1, not stay lost from the world.
        shelf.enabled = false;
        shelf.enabled = true;
        rig.Seconds(2f);

        Assert.InRange(rig.Scene.Find("Crate")!.Transform.Position.Y, 2.55f, 2.65f);
    }

    [Fact]
    public void Collider_BecomingTrigger_EndsContactAndReportsOverlap()
    {
        var rig = CrateOnShelf();
        rig.Seconds(2f);
        var shelf = rig.Scene.Find("Shelf")!;
        // The crate is in contact with the shelf at the switch. It must first lose that contact,
        // then overlap the shelf as a trigger while falling through, and leave it before meeting
        // the ground; the exact list below also fixes this order.
        shelf.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Seconds(2f);

        var crate = rig.Scene.Find("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["Enter:Shelf", "Exit:Shelf", "TriggerEnter:Shelf", "TriggerExit:Shelf", "Enter:Ground"],
            PhysicsRig.Log(crate).Lines);
    }

    [Fact]
    public void StaticCollider_FollowsItsTransform_AndPushesBodies()
    {
        // A door (no body) slides sideways into a crate standing next to it.
        var rig = PhysicsRig.Create((r, s) =>
        {
            r.Box(s, "Door", new Vector3(-2, 1, 0), new Vector3(1, 2, 3));
            r.Box(s, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        });
        rig.Seconds(1f);
        var door = rig.Scene.Find("Door")!;
        // Sixty steps of 2/60 carry the door from x = -2 to 0, one step per frame. Its leading
        // face ends at 0.5, so a unit crate pushed ahead of it has its centre near 1, just over
        // the 0.9 checked below.
        for (int i = 0; i < 60; i++)
        {
            door.Transform.Position += new Vector3(2f / 60f, 0, 0);
            rig.Frames(1);
        }
        rig.Seconds(0.5f);

        Assert.True(rig.Scene.Find("Crate")!.Transform.Position.X > 0.9f, "the moving door should shove the crate");
        // At x = 0.1 the ray crosses the door where it now stands, from -0.5 to 0.5. At its
        // starting place, -2.5 to -1.5, the ray would miss, so a hit proves that queries see the
        // moved collider.
        Assert.True(rig.World.Raycast(new Vector3(0.1f, 1, -5), Vector3.UnitZ, 10f, out var hit));
        Assert.Same(door, hit.GameObject);
    }

    [Fact]
    public void MeshCollider_HoldsBodies_LikeGround()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            var ground = s.CreateObject("Terrain");
            // Two triangles form a 20 by 20 square at y = 0, both wound to face up. The ball lands
            // at (2, 2), right on their shared diagonal, and must still report a single Enter. The
            // rig's own ground is off, so the mesh alone holds the ball.
            ground.AddComponent<MeshCollider>(m => m.SetMesh(
                [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2]));
            r.Ball(s, "Ball", new Vector3(2, 3, 2), 0.5f);
        }, ground: false);
        rig.Seconds(3f);

        Assert.InRange(rig.Scene.Find("Ball")!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["Enter:Terrain"], PhysicsRig.Log(rig.Scene.Find("Ball")!).Lines);
    }

    [Fact]
    public void MeshCollider_RejectsIndicesOutsideItsVertices()
    {
        var rig = PhysicsRig.Create();
        var mesh = rig.Scene.CreateObject("M").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so 3 is out of range. The second call uses valid
        // indices, but two of them do not make a triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero], [0, 0]));
    }

    [Fact]
    public void Collider_AddedBeforeItsBody_JoinsTheBody()
    {
        // Builders often add the collider first; the body that arrives later takes it over.
        GameObject crate = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            crate = s.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0, 3, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        });
        rig.Seconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(crate.GetComponent<Rigidbody>(), crate.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Collider_BecomesStatic_WhenItsBodyIsRemoved()
    {
        var rig = PhysicsRig.Create((r, s) => r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true));
        // The crate is still in mid-air after 0.3 seconds, so a body left behind would keep
        // falling and change y.
        rig.Seconds(0.3f);
        var crate = rig.Scene.Find("Crate")!;
        rig.Engine.Destroy(crate.GetComponent<Rigidbody>());
        // One frame passes before y is read, so the height is taken after the removal has gone
        // through; from then on it must stay exactly equal.
        rig.Frames(1);
        float y = crate.Transform.Position.Y;
        rig.Seconds(1f);

        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The ray straight down must meet the crate before the ground, which shows its collider is
        // still in the world without a body.
        Assert.True(rig.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(crate, hit.GameObject);
    }

    [Fact]
    public void BoxCollider_TakesTheMeshBounds_WhenAddedWithoutASize()
    {
        var rig = PhysicsRig.Create();
        var car = rig.Scene.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 5, 0);
        car.Transform.LocalScale = new Vector3(2, 1, 4);
        car.AddComponent<Ironshift.Platform.Rendering.MeshRenderer>(m => m.mesh = Ironshift.Platform.Rendering.Primitives.Cube);
        // The collider comes after the mesh because it takes its size from the mesh present when
        // it is added. That size stays unscaled at one; the object's scale enters in bounds,
        // giving 5 ± 0.5 in height and ± 2 in depth.
        var box = car.AddComponent<BoxCollider>();

        // The unit cube's bounds, scaled by the object: a car-sized box.
        Assert.Equal(Vector3.One, box.size);
        var (min, max) = box.bounds;
        Assert.Equal(new Vector3(-1, 4.5f, -2), min, new NearVector(0.05f));
        Assert.Equal(new Vector3(1, 5.5f, 2), max, new NearVector(0.05f));
    }

    [Fact]
    public void ChildCollider_LeavesTheBody_WhenReparentedAway()
    {
        GameObject robot = null!, piece = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            robot = s.CreateObject("Robot");
            robot.Transform.Position = new Vector3(0, 0.5f, 0);
            robot.AddComponent<BoxCollider>();
            robot.AddComponent<Rigidbody>(b => b.isKinematic = true);
            piece = s.CreateObject("Piece", robot.Transform);
            // A child's collider belongs to the Rigidbody on its parent, as the check after two
            // frames shows. The robot's box spans 0 to 1 in height, so the freed piece comes to
            // rest with its centre at 1.5.
            piece.Transform.LocalPosition = new Vector3(0, 3, 0);
            piece.AddComponent<BoxCollider>();
        });
        rig.Frames(2);
        Assert.Same(robot.GetComponent<Rigidbody>(), piece.GetComponent<BoxCollider>()!.attachedRigidbody);

        piece.Transform.SetParent(null);
        piece.AddComponent<Rigidbody>();
        rig.Seconds(2f);

        // Free of the robot, the piece falls onto it.
        Assert.InRange(piece.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void DynamicChild_IsNotDraggedAlong_ByAMovingParent()
    {
        GameObject cart = null!, ball = null!;
        var rig = PhysicsRig.Create((r, s) =>
        {
            cart = s.CreateObject("Cart");
            ball = r.Ball(s, "Ball", new Vector3(0, 0.5f, 0), 0.5f);
            ball.Transform.SetParent(cart.Transform);
        });
        rig.Seconds(1f);
        // An ordinary child would be carried to x = 5 with the cart. The ball has its own dynamic
        // body, so the simulation keeps its place in the world.
        cart.Transform.Position = new Vector3(5, 0, 0);
        rig.Seconds(1f);

        Assert.InRange(ball.Transform.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    [ExpectErrorLine("non-finite position")]
    public void NonFinitePosition_IsLoggedOnce_AndTheWorldCarriesOn()
    {
        var rig = PhysicsRig.Create((r, s) =>
        {
            var pusher = r.Box(s, "Lift", new Vector3(3, 0.5f, 0), Vector3.One);
            pusher.AddComponent<Rigidbody>(b => b.isKinematic = true);
            r.Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        });
        rig.Scene.Find("Lift")!.Transform.Position = new Vector3(float.NaN, 0, 0);
        rig.Seconds(2f);

        // The bad position stays for two seconds of frames but may be logged once, and the crate
        // must land as usual beside it.
        Assert.Single(rig.Engine.Log.Lines, l => l.Text.Contains("'Lift' has a non-finite position", StringComparison.Ordinal));
        Assert.InRange(rig.Scene.Find("Crate")!.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BoxCollider_FitsTheChildMeshes_OfAModelBuiltFromParts()
    {
        var rig = PhysicsRig.Create();
        var car = rig.Scene.CreateObject("Car");
        var cabin = rig.Scene.CreateObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        cabin.AddComponent<Ironshift.Platform.Rendering.MeshRenderer>(m => m.mesh = Ironshift.Platform.Rendering.Primitives.Cube);
        var chassis = rig.Scene.CreateObject("Chassis", car.Transform);
        chassis.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        chassis.Transform.LocalScale = new Vector3(2, 1, 4);
        chassis.AddComponent<Ironshift.Platform.Rendering.MeshRenderer>(m => m.mesh = Ironshift.Platform.Rendering.Primitives.Cube);
        var box = car.AddComponent<BoxCollider>();

        // The cabin spans 1 to 2 in height and the chassis 0 to 1, 2 wide and 4 long. Together
        // they make a 2 by 2 by 4 box centred at y = 1, in the car's own space.
        Assert.Equal(new Vector3(2, 2, 4), box.size, new NearVector(1e-4f));
        Assert.Equal(new Vector3(0, 1, 0), box.center, new NearVector(1e-4f));
    }

    private sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance has no matching hash, so a constant is returned: vectors
        /// that compare equal must never differ in hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
