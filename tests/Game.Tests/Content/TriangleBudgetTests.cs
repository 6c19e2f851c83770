/*
 * Counts the triangles of models built in code and checks which way their surfaces face. Build,
 * from ContentFixture, returns a model's root, made from a catalog entry or from a direct call to
 * Models, and the tests then read the meshes of the MeshRenderers below it. Facing is worked out
 * with cross products of triangle edges, because a one-sided surface that is wound the wrong way
 * shows its back. The basic shapes are tested alone, and window glass and wheel parts in place on
 * their models.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Tests.Content.ContentFixture;

namespace Ironshift.Game.Tests.Content;

/// <summary>
/// The city is drawn by a software rasterizer that pays for every triangle, so the models it shows by the hundred
/// keep to a triangle budget, and their flat details stay flat.
/// </summary>
public class TriangleBudgetTests
{
    /// <summary>
    /// Inactive parts count too, and a renderer without a mesh adds 0. A mesh shared by several
    /// renderers is counted once for each of them, since each one is drawn.
    /// </summary>
    private static int Triangles(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.mesh?.TriangleCount ?? 0);

    // (catalog entry, most triangles): the models a busy street shows in numbers.
    [Theory]
    [InlineData("BuildingLow", 400)]
    [InlineData("BuildingMid", 900)]
    [InlineData("BuildingTall", 1500)]
    [InlineData("TrafficCarSedan", 400)]
    [InlineData("TrafficCarVan", 400)]
    [InlineData("TrafficCarTaxi", 400)]
    [InlineData("TrafficCarPickup", 400)]
    [InlineData("PlayerCar", 700)]
    [InlineData("Civilian0", 300)]
    [InlineData("Civilian4", 300)]
    [InlineData("Zombie", 300)]
    [InlineData("Tree", 600)]
    [InlineData("StreetLamp", 150)]
    [InlineData("PlayerBullet", 160)]
    [InlineData("EnemyBullet", 160)]
    [InlineData("Explosion", 400)]
    public void Model_StaysUnderItsTriangleBudget(string entry, int budget)
    {
        var (_, root) = Build(entry);
        // The lower bound of 1 catches a model that came out with no mesh at all, which would
        // otherwise pass any budget.
        Assert.InRange(Triangles(root), 1, budget);
    }

    [Fact]
    public void Building_TheTallestTheCityBuilds_StaysUnderItsBudget()
    {
        // A 30 x 30 lot, 80 high: about 800 windows, which as boxes cost over 20,000 triangles.
        var (_, root) = Build(s => Models.Building(s, null, 30f, 30f, 80f, Palette.FacadeSlate, 4));
        // Flat windows of two triangles each would take about 1,600 of the 5,000, which leaves the
        // rest for the body and trim.
        Assert.InRange(Triangles(root), 1, 5000);
    }

    [Theory]
    [InlineData("ShopFront")]
    [InlineData("Windows")]
    [InlineData("LitWindows")]
    public void Building_Glass_IsOneSidedAndFacesOutOfItsWall_WithoutShadows(string part)
    {
        var (_, root) = Build(s => Models.Building(s, null, 14f, 12f, 30f, Palette.FacadeSand, 5));
        // The ! only quiets the compiler: if the part is missing or renamed, this line throws and
        // the case fails.
        var renderer = root.Transform.Find(part)!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.castShadows);
        var mesh = renderer.mesh!;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise: edges (1, 0, 0) and (0, 1, 0) give (0, 0, 1).
            var facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c) / 3f;
            // This is the direction from the building's upright middle axis to the triangle, so it
            // needs a mesh centred on X = 0 and Z = 0. A centre of (2, 10, 6) gives (2, 0, 6), and
            // a facing of (0, 0, 1) then has a dot product of 6 and passes.
            var outward = new Vector3(centre.X, 0f, centre.Z);
            // Upright, and turned away from the building's middle: no backs against the wall, no tops or ends.
            Assert.True(MathF.Abs(facing.Y) < 1e-4f, $"{part} triangle {i / 3} faces {facing}");
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{part} triangle {i / 3} faces into the building");
        }
    }

    [Fact]
    public void Building_Trim_CastsNoShadow_AndTheBodyDoes()
    {
        var (_, root) = Build("BuildingMid");
        Assert.False(root.Transform.Find("Trim")!.GameObject.GetComponent<MeshRenderer>()!.castShadows);
        // The body is found by its place and not by its name, so it has to stay the root's first
        // child.
        Assert.True(root.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.castShadows);
    }

    /// <summary>
    /// Each name needs its own arm in ShapeOf. A name without one falls through to the default
    /// there and tests the quad again, without an error.
    /// </summary>
    public static TheoryData<string> ShapeNames() => ["LowCylinder", "LowCone", "LowSphere", "TinySphere", "Cap", "Disc", "Ring", "Quad"];

    private static Mesh ShapeOf(string name) => name switch
    {
        "LowCylinder" => Shapes.LowCylinder,
        "LowCone" => Shapes.LowCone,
        "LowSphere" => Shapes.LowSphere,
        "TinySphere" => Shapes.TinySphere,
        "Cap" => Shapes.Cap,
        "Disc" => Shapes.Disc,
        "Ring" => Shapes.Ring,
        _ => new MeshBuilder().AddQuad(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, -2f), new Vector3(0f, 1f, 0f)).Build("Quad"),
    };

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shape_EveryTriangle_IsWoundTheWayItsNormalsFace_AndHasArea(string name)
    {
        var mesh = ShapeOf(name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int ia = mesh.Indices[i], ib = mesh.Indices[i + 1], ic = mesh.Indices[i + 2];
            // The length of this vector is twice the triangle's area, so zero means that two
            // corners coincide or all three lie on a line.
            var cross = Vector3.Cross(mesh.Vertices[ib] - mesh.Vertices[ia], mesh.Vertices[ic] - mesh.Vertices[ia]);
            Assert.True(cross.Length() > 1e-6f, $"{name} triangle {i / 3} has no area");
            // The sum needs no averaging, as only the sign of the dot product matters. Adding all
            // three corners suits curved shapes, where the normals differ from corner to corner.
            var normal = mesh.Normals[ia] + mesh.Normals[ib] + mesh.Normals[ic];
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"{name} triangle {i / 3} is wound against its normals");
        }
    }

    [Fact]
    public void Quad_FacesRightCrossUp_AndRejectsParallelEdges()
    {
        var mesh = new MeshBuilder().AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.UnitY).Build("Quad");
        Assert.Equal(2, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        // Parallel edges and an edge of zero length both have a cross product of zero, which
        // leaves the quad without a normal.
        Assert.Throws<ArgumentException>(() => new MeshBuilder().AddQuad(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX));
        Assert.Throws<ArgumentException>(() => new MeshBuilder().AddQuad(Vector3.Zero, Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData("PlayerCar")]
    [InlineData("TrafficCarSedan")]
    [InlineData("TrafficCarWreck")]
    public void Wheels_HubsAndSpokes_FaceOutOfTheCar(string entry)
    {
        var (_, root) = Build(entry);
        var hubs = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.name is "Hub" or "Spoke").ToList();
        // The count guards the loop below, which would pass without checking anything if the parts
        // were renamed.
        Assert.Equal(8, hubs.Count);
        foreach (var r in hubs)
        {
            // The cap and spoke are one-sided and face their local +Y.
            var facing = Vector3.TransformNormal(Vector3.UnitY, r.transform.LocalToWorld);
            // The product is positive when both have the same sign: a wheel at X = -0.8 that faces
            // (-1, 0, 0) gives 0.8. This holds only while the car is centred on X = 0 and not
            // turned.
            Assert.True(facing.X * r.transform.Position.X > 0f, $"{r.transform.Parent!.Name}/{r.name} faces {facing}");
        }
    }
}
