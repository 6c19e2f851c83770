/*
 * Checks through pixels of the real window that objects merged for drawing while at rest still
 * follow changes made in play. The tests share one pattern: build a scene, run enough frames for
 * the merge, change something, run one or two more frames, then sample colours where objects
 * should or should not be. The last test reads only the merge count. The window outlives each
 * test, so its statistics and view-projection are read straight after the test's own shot.
 */
using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class StaticBatchingTests(WindowFixture fixture)
{
    /// <summary>
    /// Left and Right mirror each other about the camera's axis, 6 units apart, so a box at one
    /// leaves the other showing background.
    /// </summary>
    private static readonly Vector3 Left = new(-3f, 0f, 10f);
    private static readonly Vector3 Right = new(3f, 0f, 10f);

    private (Engine engine, GameObject box, GameObject other) StillScene()
    {
        var engine = new Engine();
        // Both are filled inside the scene callback, so the returned tuple relies on CreateScene
        // running it before it returns.
        GameObject box = null!, other = null!;
        engine.CreateScene("Still", s =>
        {
            RenderSettings.Of(s).Shadows = false;
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x101010));
            box = s.CreateObject("Box");
            box.Transform.Position = Left;
            box.Transform.LocalScale = new Vector3(2f);
            box.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Primitives.Cube;
                r.material = Material.Of(Color.FromHex(0xE03020));
            });
            other = s.CreateObject("Other");
            other.Transform.Position = new Vector3(0f, 2.5f, 10f);
            other.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Primitives.Cube;
                r.material = Material.Of(Color.FromHex(0x30D040));
            });
        });
        return (engine, box, other);
    }

    /// <summary>
    /// Projects a world point with the matrix of the last frame drawn, so the shot must be the
    /// latest one taken. A point that does not project fails the test instead of sampling an
    /// unrelated pixel.
    /// </summary>
    private Color ColourAt(Shot shot, Vector3 world)
    {
        Assert.True(ViewMath.WorldToScreen(world, fixture.Window.Renderer.LastViewProjection, shot.Width, shot.Height, out var p));
        return shot.Average(p, 3);
    }

    [WindowFact]
    public void MergedObject_ThatMoves_IsDrawnAtItsNewPlaceOnly()
    {
        var (engine, box, _) = StillScene();
        Shot.Take(fixture.Window, engine, "still-merged", frames: 60);
        // Two is the box and the other object; without this check the test could pass with nothing
        // ever merged.
        Assert.True(fixture.Window.Stats.MergedMeshes >= 2, "objects at rest should have been merged");
        box.Transform.Position = Right;
        var shot = Shot.Take(fixture.Window, engine, "still-moved", frames: 2);
        Assert.True(Hue.IsReddish(ColourAt(shot, Right)), "the box should be drawn where it moved to");
        // The background 0x101010 is 16/255, about 0.063 per channel, so bare background stays
        // under 0.1 while a leftover red box would not.
        Assert.True(Hue.Brightness(ColourAt(shot, Left)) < 0.1f, "nothing should be left where the box stood");
    }

    [WindowFact]
    public void MergedObject_ThatIsDeactivatedOrRecoloured_ChangesOnTheNextFrame()
    {
        var (engine, box, other) = StillScene();
        Shot.Take(fixture.Window, engine, "still-merged-2", frames: 60);
        other.SetActive(false);
        // Recoloured through the renderer's own colour, leaving the material set in StillScene
        // assigned.
        box.GetComponent<MeshRenderer>()!.color = Color.FromHex(0x2040E0);
        var shot = Shot.Take(fixture.Window, engine, "still-changed", frames: 1);
        Assert.True(Hue.Brightness(ColourAt(shot, other.Transform.Position)) < 0.1f, "a deactivated object should vanish at once");
        Assert.True(Hue.IsBluish(ColourAt(shot, Left)), "a recoloured object should show its new colour at once");
    }

    [WindowFact]
    public void RenderersThatJoinOrLeaveInPlay_ShowOrVanishOnTheNextFrame()
    {
        // The renderer keeps its own list of what to draw: every way a renderer comes or goes must reach it.
        var (engine, box, other) = StillScene();
        Shot.Take(fixture.Window, engine, "joins-merged", frames: 60);
        var scene = engine.ActiveScene;
        var made = scene.CreateObject("Made in play");
        made.Transform.Position = Right;
        made.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0x2040E0));
        });
        // Only the renderer goes; the object lives on, so its Transform can still supply the
        // position sampled below.
        engine.Destroy(other.GetComponent<MeshRenderer>());
        var shot = Shot.Take(fixture.Window, engine, "joins-changed", frames: 1);
        Assert.True(Hue.IsBluish(ColourAt(shot, Right)), "an object made in play should be drawn at once");
        Assert.True(Hue.Brightness(ColourAt(shot, other.Transform.Position)) < 0.1f, "a renderer destroyed should vanish at once");

        // A renderer added to an object that was already drawn, and an object destroyed whole.
        box.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0x30D040));
        });
        // The box now holds two renderers, red then green. The lookup must yield the older red
        // one, as the check below expects green to remain.
        engine.Destroy(box.GetComponent<MeshRenderer>());
        engine.Destroy(made);
        shot = Shot.Take(fixture.Window, engine, "joins-changed-2", frames: 1);
        Assert.True(Hue.IsGreenish(ColourAt(shot, Left)), "a renderer added to a drawn object should be drawn at once");
        Assert.True(Hue.Brightness(ColourAt(shot, Right)) < 0.1f, "an object destroyed should vanish at once");
    }

    [WindowFact]
    public void ManyStillPatches_AreAllMergedWithinAFewFrames_OfStandingStill()
    {
        // Ten boxes, each on a patch of its own: a level's buildings come into play together and should not wait
        // a frame per patch.
        var engine = new Engine();
        engine.CreateScene("Spread", s =>
        {
            RenderSettings.Of(s).Shadows = false;
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            // The farthest box, at x = 405, is about 273 units from the camera, well inside this
            // range.
            cam.AddComponent<Camera>(c => c.farClipPlane = 1000f);
            cam.Transform.Position = new Vector3(200f, 60f, -150f);
            cam.Transform.LookAt(new Vector3(200f, 0f, 20f));
            for (int i = 0; i < 10; i++)
            {
                var box = s.CreateObject("Box" + i);
                // Boxes run from x = 0 to 405 in steps of 45; the exact count below fails if two
                // of them share a patch.
                box.Transform.Position = new Vector3(45f * i, 0f, 20f);
                box.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = Primitives.Cube;
                    r.material = Material.Of(Color.FromHex(0xE03020));
                });
            }
        });
        // Twenty frames must cover both the wait for rest and ten merges.
        Shot.Take(fixture.Window, engine, "spread-merged", frames: 20);
        Assert.Equal(10, fixture.Window.Stats.MergedPatches);
    }
}
