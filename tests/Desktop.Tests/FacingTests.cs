using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// Triangles turned away from the camera are left out before the driver sees them, for small moving objects
/// (placed in the world each frame) and for still ones (merged into patches after about half a second). The
/// faces that do face the camera must always be there: for mirrored objects, and from wherever the camera moves.
/// </summary>
[Collection(WindowCollection.Name)]
public class FacingTests(WindowFixture fixture)
{
    /// <summary>Frames to draw before the shot: a couple (drawn with the frame's batch) or enough to be merged.</summary>
    private const int Batched = 2;
    private const int Merged = 45;

    /// <summary>A cube with more vertices than the moving batch takes (45 copies of the cube on top of each other), so
    /// it is drawn instanced.</summary>
    private static readonly Mesh BigCube = MakeBigCube();

    private static Mesh MakeBigCube()
    {
        var cube = Primitives.Cube;
        int copies = DynamicBatcher.MaxVerticesPerObject / cube.Vertices.Length + 1;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (int c = 0; c < copies; c++)
        {
            indices.AddRange(cube.Indices.Select(i => i + vertices.Count));
            vertices.AddRange(cube.Vertices);
            normals.AddRange(cube.Normals);
        }
        return new Mesh("BigCube", [.. vertices], [.. normals], [.. indices]);
    }

    private static (Engine Engine, GameObject Camera) WhiteBoxUnderTheSun(Vector3 scale, Mesh? mesh = null)
    {
        var engine = new Engine();
        GameObject camera = null!;
        engine.CreateScene("Facing", s =>
        {
            var settings = RenderSettings.Of(s);
            settings.SunDirection = new Vector3(0f, -1f, 0f);
            settings.AmbientColor = new Color(0.15f, 0.15f, 0.15f);
            settings.Shadows = false;
            camera = s.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            // Magenta shows through wherever a face that should be there was left out.
            camera.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0xFF00FF));
            camera.Transform.Position = new Vector3(0f, 6f, -0.01f);
            camera.Transform.LookAt(Vector3.Zero);
            var box = s.CreateObject("Crate");
            box.Transform.LocalScale = scale;
            box.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh ?? Primitives.Cube;
                r.material = Material.Of(Color.White);
            });
        });
        return (engine, camera);
    }

    private static bool IsMagenta(Color c) => c.R > 0.6f && c.B > 0.6f && c.G < 0.35f;

    public static TheoryData<float, int, bool> Cases() => new()
    {
        { 2f, Batched, false },
        { -2f, Batched, false },
        { 2f, Merged, false },
        { -2f, Merged, false },
        // Too big for the batch, and not yet merged: drawn instanced.
        { 2f, Batched, true },
        { -2f, Batched, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Box_ShowsItsLitTopFromAbove_MirroredOrNot(float scaleX, int frames, bool big)
    {
        var (engine, _) = WhiteBoxUnderTheSun(new Vector3(scaleX, 2f, 2f), big ? BigCube : null);
        var shot = Shot.Take(fixture.Window, engine, $"facing-top-{(scaleX < 0 ? "mirrored" : "plain")}-{frames}{(big ? "-big" : "")}", frames);
        var centre = shot.Average(new Vector2(shot.Width / 2f, shot.Height / 2f), 6);
        Assert.True(Hue.Brightness(centre) > 0.8f, $"the sunlit top face should show, not {Hue.Describe(centre)}");
    }

    [WindowFact]
    public void MergedBox_SeenFromBelowNext_ShowsItsBottomAtOnce()
    {
        var (engine, camera) = WhiteBoxUnderTheSun(new Vector3(2f));
        Shot.Take(fixture.Window, engine, "facing-before-move", Merged);
        Assert.True(fixture.Window.Stats.MergedMeshes >= 1, "the still box should have been merged");
        camera.Transform.Position = new Vector3(0f, -6f, 0.01f);
        camera.Transform.LookAt(Vector3.Zero);
        var shot = Shot.Take(fixture.Window, engine, "facing-from-below", 1);
        var centre = shot.Average(new Vector2(shot.Width / 2f, shot.Height / 2f), 6);
        Assert.False(IsMagenta(centre), $"the bottom face should be drawn the first frame it faces the camera, saw {Hue.Describe(centre)}");
        Assert.True(fixture.Window.Stats.MergedMeshes >= 1, "moving the camera must not undo the merge");
    }
}
