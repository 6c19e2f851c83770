/*
 * Builds models from the catalog or directly from their factories and checks what other code
 * relies on: child order, anchor and muzzle placement, size, finite transforms and materials.
 * Theories fed by CatalogNames apply to the whole catalog, while the inline tables pin single
 * models. Each case builds its own engine and scene through ContentFixture, so no state passes
 * between cases. Most checks read the tree straight after the build; only the finite-transform
 * theory steps frames first.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using static Ironshift.Game.Tests.Content.ContentFixture;

namespace Ironshift.Game.Tests.Content;

public class ModelTests
{
    /// <summary>Every catalog entry, for the checks that hold for all content.</summary>
    public static TheoryData<string> CatalogNames()
    {
        // Rows come from the catalog itself, so a new entry is covered by the leaf and
        // finite-transform theories without any edit here.
        var data = new TheoryData<string>();
        foreach (var e in ContentCatalog.All)
        {
            data.Add(e.Name);
        }
        return data;
    }

    // (catalog entry, root name, child index, child name): the children game code reaches by index.
    [Theory]
    [InlineData("Robot", "Robot", 0, "CameraTarget")]
    [InlineData("Robot", "Robot", 1, "Rig")]
    [InlineData("Robot", "Robot", 3, "GroundMarker")]
    [InlineData("Robot", "Robot", 4, "AimPoint")]
    [InlineData("Grolt", "Grolt", 0, "CameraTarget")]
    [InlineData("Grolt", "Grolt", 4, "AimPoint")]
    [InlineData("PlayerCar", "PlayerCar", 0, "AimPoint")]
    [InlineData("Transformation", "Transformation", 0, "CarTransformation")]
    [InlineData("Transformation", "Transformation", 1, "BeastTransformation")]
    [InlineData("Zombie", "Zombie", 2, "BloodAnchor")]
    [InlineData("GroundGunner", "GroundGunner", 0, "Sparks")]
    [InlineData("Tank", "Tank", 3, "Turret")]
    public void Model_HasRequiredChild_AtItsIndex(string entry, string rootName, int index, string childName)
    {
        // Child order is part of the contract. Inserting a part ahead of the Tank's Turret would
        // move it from index 3 to 4 and fail its row, so new parts belong after the indexed ones.
        var (_, root) = Build(entry);
        Assert.Equal(rootName, root.Name);
        Assert.Equal(childName, root.Transform.GetChild(index).Name);
    }

    [Theory]
    [InlineData("CarTransformation")]
    [InlineData("BeastTransformation")]
    public void TransformationObject_HasCameraTargetFirst_AndTheRobotBodies(string name)
    {
        var (_, root) = Build("Transformation");
        var anim = root.Transform.Find(name)!;
        // Both transformation objects start switched off, yet Find still returns them.
        Assert.False(anim.GameObject.ActiveSelf);
        Assert.Equal("CameraTarget", anim.GetChild(Models.TransformationChildren.CameraTarget).Name);
        Assert.Equal("RobotBody1", anim.GetChild(Models.TransformationChildren.RobotBody1).Name);
        Assert.Equal("RobotBody2", anim.GetChild(Models.TransformationChildren.RobotBody2).Name);
        // Only the Form slot differs between the two objects; the camera target and robot bodies
        // carry the same names in both.
        Assert.Equal(name == "CarTransformation" ? "CarBody" : "BeastBody", anim.GetChild(Models.TransformationChildren.Form).Name);
    }

    [Fact]
    public void GroundGunner_SparksChild_IsTaggedAndStartsInactive()
    {
        var (_, root) = Build("GroundGunner");
        var sparks = root.Transform.GetChild(0).GameObject;
        Assert.Equal(Models.SparkEffectTag, sparks.Tag);
        Assert.False(sparks.ActiveSelf);
        // The sparks object is itself inactive, so the search has to include inactive objects to
        // reach its particle systems.
        Assert.NotEmpty(sparks.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-7)]
    public void TrafficCar_HasPlayerSensor_AsDirectChild(int variant)
    {
        // The variant may be any of these integers, negative included, and must still give a car
        // with its sensor.
        var (_, root) = Build(s => Models.TrafficCar(s, null, variant));
        Assert.NotNull(root.Transform.Find(Models.PlayerSensorName));
    }

    // Muzzles must exist where the firing code looks, and face forward at rest so shots fly where the form looks.
    public static TheoryData<string, string> MuzzleCases() => new()
    {
        { "Robot", Models.RobotMuzzlePaths[0] }, { "Robot", Models.RobotMuzzlePaths[1] },
        { "Grolt", Models.BeastMuzzlePaths[0] }, { "Grolt", Models.BeastMuzzlePaths[1] },
        { "PlayerCar", Models.PlayerCarMuzzlePaths[0] }, { "PlayerCar", Models.PlayerCarMuzzlePaths[1] },
        { "RobotShooter", Models.RobotShooterMuzzlePath },
        { "GroundGunner", Models.GroundGunnerMuzzlePaths[0] }, { "GroundGunner", Models.GroundGunnerMuzzlePaths[1] },
        { "Tank", Models.TankMuzzlePath },
    };

    [Theory]
    [MemberData(nameof(MuzzleCases))]
    public void Muzzle_Exists_FacesForward_AndSitsAheadOfTheCentre(string entry, string path)
    {
        var (_, root) = Build(entry);
        var muzzle = root.Transform.Find(path);
        Assert.NotNull(muzzle);
        Assert.True(Vector3.Dot(muzzle!.Forward, Vector3.UnitZ) > 0.99f, $"{path} faces {muzzle.Forward}");
        Assert.True(muzzle.Position.Z > 0.3f, $"{path} is at {muzzle.Position}");
        // A muzzle is a bare transform. If it has no children either, it passes the empty-leaf
        // theory only through a name that IsAnchor accepts.
        Assert.Empty(muzzle.GameObject.Components);
    }

    [Fact]
    public void Muzzles_OfTwinGuns_AreOnOppositeSides()
    {
        foreach (var (entry, paths) in new[] { ("Robot", Models.RobotMuzzlePaths), ("Grolt", Models.BeastMuzzlePaths), ("PlayerCar", Models.PlayerCarMuzzlePaths) })
        {
            var (_, root) = Build(entry);
            // The order within each path array matters: index 0 is the gun on the negative X side
            // and index 1 the one on the positive side, at least 0.4 apart. Swapping the entries
            // fails here.
            Assert.True(root.Transform.Find(paths[0])!.Position.X < -0.2f, entry);
            Assert.True(root.Transform.Find(paths[1])!.Position.X > 0.2f, entry);
        }
    }

    [Theory]
    [MemberData(nameof(CatalogNames))]
    public void Content_EveryPart_HasARendererOrChildren_OrIsANamedAnchor(string entry)
    {
        var (_, root) = Build(entry);
        foreach (var t in Walk(root.Transform))
        {
            // A node passes if it has children or draws something itself. What remains is an empty
            // leaf, so a new kind of invisible marker needs its name added to IsAnchor.
            if (t.ChildCount > 0 || t.GameObject.GetComponent<MeshRenderer>() is not null
                || t.GameObject.GetComponent<BillboardRenderer>() is not null || t.GameObject.GetComponent<ParticleSystem>() is not null)
            {
                continue;
            }
            Assert.True(IsAnchor(t.Name), $"'{t.Name}' in {entry} is an empty leaf that is not an anchor");
        }
    }

    [Theory]
    [MemberData(nameof(CatalogNames))]
    public void Content_Transforms_AreFinite_AndRenderersHaveMeshes(string entry)
    {
        var (engine, root) = Build(entry);
        // Stepping lets the model's components run, so a bad value written during an update is
        // caught as well as one from the build.
        engine.StepFrames(3);
        foreach (var t in Walk(root.Transform))
        {
            Assert.True(IsFinite(t.LocalPosition) && IsFinite(t.Position), $"{t.Name} position");
            Assert.True(IsFinite(t.LocalRotation) && IsFinite(t.Rotation), $"{t.Name} rotation");
            Assert.True(IsFinite(t.LocalScale), $"{t.Name} scale");
            var r = t.GameObject.GetComponent<MeshRenderer>();
            if (r is not null)
            {
                // This matters to the height theory too, since WorldBounds silently skips
                // renderers without a mesh.
                Assert.NotNull(r.mesh);
            }
        }
    }

    // (entry, lowest height of the model, smallest and largest overall height): feet and wheels on the ground,
    // sizes that read from a chase camera 8 units back.
    [Theory]
    [InlineData("Robot", 2.9f, 3.5f)]
    [InlineData("Grolt", 2.1f, 3.0f)]
    [InlineData("PlayerCar", 1.4f, 1.9f)]
    [InlineData("RobotShooter", 2.9f, 3.4f)]
    [InlineData("GroundGunner", 2.0f, 3.0f)]
    [InlineData("Tank", 2.3f, 3.8f)]
    [InlineData("Zombie", 1.7f, 2.3f)]
    [InlineData("Civilian0", 1.7f, 2.1f)]
    [InlineData("Civilian5", 1.7f, 2.1f)]
    [InlineData("TrafficCarSedan", 1.3f, 1.9f)]
    [InlineData("TrafficCarVan", 2.0f, 2.6f)]
    [InlineData("StreetLamp", 6.5f, 7.6f)]
    [InlineData("Crate", 1.1f, 1.3f)]
    public void Model_StandsOnTheGround_AtAReadableHeight(string entry, float minHeight, float maxHeight)
    {
        var (_, root) = Build(entry);
        // The bounds come from the transformed corners of each mesh's box, so a turned part can
        // measure larger than it looks: a sphere of radius 0.5 tilted 45 degrees about X reaches
        // about 0.71 up and down.
        var (min, max) = WorldBounds(root);
        Assert.InRange(min.Y, -0.05f, 0.05f);
        // With the lowest point held near zero, the top alone stands for the overall height.
        Assert.InRange(max.Y, minHeight, maxHeight);
    }

    [Fact]
    public void Robot_AnchorsSitWhereTheGameUsesThem()
    {
        var (_, root) = Build("Robot");
        var t = root.Transform;
        // Positions are read through the RobotChildren constants, while Model_HasRequiredChild
        // pins literal indexes, so moving one of these children means updating both.
        var camera = t.GetChild(Models.RobotChildren.CameraTarget).Position;
        var marker = t.GetChild(Models.RobotChildren.GroundMarker).Position;
        var aim = t.GetChild(Models.RobotChildren.AimPoint).Position;
        Assert.True(camera.Y > aim.Y && aim.Y > 1.2f, "the camera looks over the aim point, which is on the body");
        Assert.InRange(marker.Y, 0f, 0.1f);
        Assert.True(marker.Z > 0.5f, "area moves land in front of the feet");
    }

    [Fact]
    public void Building_Windows_FollowTheSeed_AndSizesAreChecked()
    {
        // Uses the vertex count of the lit windows as a cheap fingerprint of the pattern, or 0
        // when the building has no LitWindows child.
        static int LitVertices(int seed)
        {
            var (_, b) = Build(s => Models.Building(s, null, 14f, 12f, 30f, Palette.FacadeSand, seed));
            return b.Transform.Find("LitWindows")?.GameObject.GetComponent<MeshRenderer>()!.mesh!.Vertices.Length ?? 0;
        }
        Assert.Equal(LitVertices(5), LitVertices(5));
        // Different seeds may happen to give equal counts, so one differing seed is enough. Seed 5
        // lies in the range but matches itself, which leaves five seeds that can differ.
        Assert.Contains(Enumerable.Range(0, 6).Select(LitVertices), n => n != LitVertices(5));

        var engine = new Engine();
        // The factories need a scene, so the checks run inside the callback. Assert.Throws wants
        // the exact exception type, not a subclass or base.
        engine.CreateScene("T", s =>
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Models.Building(s, null, 0f, 10f, 10f, Palette.FacadeSand));
            // NaN needs its own case because every ordered comparison with it is false, so a plain
            // "not above zero" test written as size <= 0 would let it through.
            Assert.Throws<ArgumentOutOfRangeException>(() => Models.Building(s, null, 10f, 10f, float.NaN, Palette.FacadeSand));
            Assert.Throws<ArgumentOutOfRangeException>(() => Models.Road(s, null, -1f));
            Assert.Throws<ArgumentOutOfRangeException>(() => Effects.Explosion(s, null, 0f));
            Assert.Throws<ArgumentNullException>(() => Models.Robot(null!));
        });
    }

    [Fact]
    public void Building_IsAFewMergedDraws_WhateverItsHeight()
    {
        var (_, root) = Build(s => Models.Building(s, null, 20f, 20f, 60f, Palette.FacadeSlate, 9));
        // The upper limit keeps windows and storeys merged into shared meshes; a renderer for each
        // window of a building this size would go far past 6.
        Assert.InRange(root.GetComponentsInChildren<MeshRenderer>().Count, 3, 6);
    }

    [Fact]
    public void Wrecks_AreCharred_WithoutTheFormsGlow()
    {
        foreach (var name in new[] { "RobotWreck", "PlayerCarWreck", "TankWreck", "TrafficCarWreck" })
        {
            var (_, root) = Build(name);
            // Compares whole names, so RobotWreck passes but a wreck whose root is still called
            // Robot fails.
            Assert.DoesNotContain(root.Name, new[] { "Robot", "PlayerCar", "Grolt" });
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                // Embers are exempt by name prefix, so they may glow and be bright; a glowing part
                // under another name fails.
                if (r.name.StartsWith("Ember", StringComparison.Ordinal))
                {
                    continue;
                }
                Assert.Equal(Color.Black, r.material.Emissive);
                // The sum limit means an average channel below 0.4: a grey of 0.3 sums to 0.9 and
                // passes, while 0.5 sums to 1.5 and fails.
                Assert.True(r.material.Albedo.R + r.material.Albedo.G + r.material.Albedo.B < 1.2f, $"{name}/{r.name} is not charred");
            }
        }
    }

    /// <summary>
    /// Matching is case-sensitive and exact except for the Muzzle prefix: Muzzle2 is accepted,
    /// AimPoint2 is not. PlayerSensorName must stay a constant to be usable in this pattern.
    /// </summary>
    private static bool IsAnchor(string name) =>
        name is "CameraTarget" or "AimPoint" or "GroundMarker" or "Effects" or "HealthBarAnchor" or "BloodAnchor"
            or Models.PlayerSensorName
        || name.StartsWith("Muzzle", StringComparison.Ordinal);
}
