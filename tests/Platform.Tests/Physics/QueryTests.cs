/*
 * Checks the scene queries: sphere overlaps, raycasts and sphere casts, with their layer, trigger
 * and distance filters, their allocation and their argument checks. Most tests share the layout
 * built by Targets, whose distances from the origin decide the expected names, so moving a target
 * changes several tests at once. Street gives a crowded scene for the allocation test. Each test
 * builds its own rig, so no state passes between them.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Phys = Ironshift.Platform.Physics.Physics;

namespace Ironshift.Platform.Tests.Physics;

/// <summary>
/// Expected distances and names below are worked out by hand from the sizes and positions in
/// Targets.
/// </summary>
public sealed class QueryTests
{
    /// <summary>Targets around the origin: a two-collider tank at 5, a crate at 12, a wide wall centered at 30 whose
    /// near face is 19 away, a trigger at 8 and a far crate at 40.</summary>
    private static PhysicsRig Targets() => PhysicsRig.Create((r, s) =>
    {
        var tank = s.CreateObject("Tank");
        tank.Transform.Position = new Vector3(5, 1, 0);
        tank.Layer = 3;
        // Kinematic, so gravity does not pull the tank away in a scene built without ground.
        tank.AddComponent<Rigidbody>(b => b.isKinematic = true);
        tank.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 1, 3));
        // The turret has its own collider but no Rigidbody, so it shares the tank's body while
        // keeping its own name and layer. Its sphere sits at y = 2 with radius 0.6 and reaches
        // down to 1.4, which leaves rays at y = 1 to hit the hull.
        var turret = s.CreateObject("Turret", tank.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 1, 0);
        turret.AddComponent<SphereCollider>(c => c.radius = 0.6f);
        r.Box(s, "Crate", new Vector3(12, 1, 0), Vector3.One);
        r.Box(s, "Wall", new Vector3(30, 1, 0), new Vector3(22, 2, 1));
        var zone = r.Box(s, "Zone", new Vector3(0, 1, 8), Vector3.One);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        r.Box(s, "Far", new Vector3(40, 1, 40), Vector3.One);
    }, ground: false);

    /// <summary>
    /// Sorted so the tests do not depend on the order a query reports in. Duplicates stay, so a
    /// collider reported twice fails the comparison.
    /// </summary>
    private static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.gameObject.Name).Order().ToArray();

    [Theory]
    [InlineData(3f, new string[0])]
    [InlineData(6f, new[] { "Tank", "Turret" })]
    [InlineData(20f, new[] { "Crate", "Tank", "Turret", "Wall", "Zone" })]
    public void OverlapSphere_CountsEveryCollider_WithinTheRadius(float radius, string[] expected)
    {
        var rig = Targets();
        rig.Frames(1);

        // Nearest points from the origin are about 4.0 for the tank, 4.8 for the turret, 7.5 for
        // the zone, 11.5 for the crate and 19 for the wall. Radius 3 therefore meets nothing, 6
        // meets the first two, and 20 meets all but Far. The wall's centre is 30 away, so a test
        // by centres would miss it.
        Assert.Equal(expected, Names(Phys.OverlapSphere(rig.Scene, Vector3.Zero, radius)));
    }

    [Fact]
    public void OverlapSphere_FiltersLayersAndTriggers_WhenAsked()
    {
        var rig = Targets();
        rig.Frames(1);

        // The turret is a child on the default layer: layers belong to objects, not to bodies.
        Assert.Equal(["Tank"], Names(Phys.OverlapSphere(rig.Scene, Vector3.Zero, 20f, Phys.LayerMask(3))));
        // Leaving triggers out drops only Zone from the five names that radius 20 finds.
        Assert.Equal(["Crate", "Tank", "Turret", "Wall"], Names(Phys.OverlapSphere(rig.Scene, Vector3.Zero, 20f, includeTriggers: false)));
    }

    [Fact]
    public void OverlapSphereNonAlloc_ClearsAndFillsTheCallersList()
    {
        var rig = Targets();
        rig.Frames(1);
        // Starts with a stale entry: a query that appended without clearing would leave two items,
        // and Single would throw.
        var results = new List<Collider> { null! };

        int n = Phys.OverlapSphereNonAlloc(rig.Scene, new Vector3(12, 1, 0), 1f, results);

        Assert.Equal(1, n);
        Assert.Equal("Crate", results.Single().gameObject.Name);
    }

    /// <summary>A street's worth of crates, 20 by 20.</summary>
    private static PhysicsRig Street() => PhysicsRig.Create((r, s) =>
    {
        // Centres run from 0 to 38 on both axes. The farthest is about 27 from (19, 19), so a
        // radius of 40 takes in all 400.
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 20; z++)
            {
                r.Box(s, "Crate", new Vector3(x * 2, 0.5f, z * 2), Vector3.One);
            }
        }
    }, ground: false);

    [Fact]
    public void AWideOverlap_TheWorldsFirst_AllocatesNothingOnceTheCallersListHasRoom()
    {
        // A gun's look ahead meets a street of boxes in one query: the world's own list of what the query met has room.
        for (int run = 0; run < 2; run++)
        {
            // A fresh world for each run, so the measured second query is still the first one its
            // world answers, while its code was already compiled in run 0.
            var rig = Street();
            rig.Frames(1);
            // Room for 512 is more than the 400 results, so the caller's list does not grow during
            // the measurement.
            var results = new List<Collider>(512);
            // The counter covers this thread only, and the two readings enclose nothing but the
            // query.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int n = Phys.OverlapSphereNonAlloc(rig.Scene, new Vector3(19, 0, 19), 40f, results);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(400, n);
            // The first run compiles what the query runs.
            if (run == 1)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    [Fact]
    public void OverlapSphere_ReportsMeshColliderOnce()
    {
        var rig = PhysicsRig.Create((r, s) => s.CreateObject("Floor").AddComponent<MeshCollider>(m => m.SetMesh(
            [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [0, 2, 1, 0, 3, 2])), ground: false);

        // The sphere sits over the diagonal shared by the mesh's two triangles and touches both,
        // yet the collider must be listed once.
        Assert.Single(Phys.OverlapSphere(rig.Scene, new Vector3(0, 0.5f, 0), 1f));
    }

    [Fact]
    public void OverlapSphere_SeesColliderMadeThisFrame()
    {
        var rig = Targets();
        // Created after the rig was built and queried with no step in between, so the query itself
        // has to take in new colliders.
        var fresh = rig.Scene.CreateObject("Fresh");
        fresh.Transform.Position = new Vector3(-10, 0, 0);
        fresh.AddComponent<SphereCollider>();

        Assert.Equal(["Fresh"], Names(Phys.OverlapSphere(rig.Scene, new Vector3(-10, 0, 0), 0.1f)));
    }

    [Fact]
    public void Raycast_ReportsNearestSolidHit_WithDistancePointAndNormal()
    {
        var rig = Targets();
        rig.Frames(1);

        // The ray also crosses the crate and the wall, so this checks that the nearest hit wins.
        // The tank's box is 2 wide around x = 5, which puts its near face at x = 4.
        Assert.True(Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), Vector3.UnitX, 100f, out var hit));
        Assert.Equal("Tank", hit.GameObject.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(4, 1, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Same(rig.Scene.Find("Tank")!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Theory]
    [InlineData(3f, Phys.AllLayers, false, null)]
    [InlineData(100f, ~(1 << 3), false, "Crate")]
    [InlineData(100f, 1 << 3, false, "Tank")]
    public void Raycast_RespectsDistanceAndLayers(float maxDistance, int mask, bool triggers, string? expected)
    {
        var rig = Targets();
        rig.Frames(1);

        // The direction has length 2 on purpose. Distance must count in world units: were it
        // scaled by the direction, a limit of 3 would reach 6 and hit the tank at 4. Masking out
        // layer 3 skips the tank, and the turret lies above the ray, so the crate is next.
        bool found = Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), new Vector3(2, 0, 0), maxDistance, out var hit, mask, triggers);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
    }

    [Fact]
    public void Raycast_PassesTriggers_UnlessAsked()
    {
        var rig = Targets();
        rig.Frames(1);

        // Zone is the only target on this ray, so ignoring triggers leaves no hit at all.
        Assert.False(Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out _));
        Assert.True(Phys.Raycast(rig.Scene, new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out var hit, includeTriggers: true));
        Assert.Equal("Zone", hit.GameObject.Name);
    }

    [Fact]
    public void SphereCast_TouchesWhatARayWouldMiss()
    {
        var rig = Targets();
        rig.Frames(1);
        // The crate spans z -0.5..0.5; a ray at z = 0.8 passes it, a sphere of 0.5 does not.
        var origin = new Vector3(8, 1, 0.8f);

        Assert.False(Phys.Raycast(rig.Scene, origin, Vector3.UnitX, 8f, out _));
        // The sphere's centre passes 0.3 beside the crate's edge, so it touches when it is
        // sqrt(0.25 - 0.09) = 0.4 short of the face at x = 11.5. That is x = 11.1, a travel of
        // 3.1.
        Assert.True(Phys.SphereCast(rig.Scene, origin, 0.5f, Vector3.UnitX, 8f, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        Assert.InRange(hit.Distance, 3.0f, 3.5f);
    }

    [Fact]
    public void Queries_RejectBadArguments()
    {
        var rig = Targets();
        // In turn: a direction without length, a distance that is not a number, a negative radius,
        // a missing list, and a layer beyond the 32 bits (0 to 31) of an int mask.
        Assert.Throws<ArgumentException>(() => Phys.Raycast(rig.Scene, Vector3.Zero, Vector3.Zero, 1f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.Raycast(rig.Scene, Vector3.Zero, Vector3.UnitX, float.NaN, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.OverlapSphere(rig.Scene, Vector3.Zero, -1f));
        Assert.Throws<ArgumentNullException>(() => Phys.OverlapSphereNonAlloc(rig.Scene, Vector3.Zero, 1f, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.LayerMask(32));
    }
}
