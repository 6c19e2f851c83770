using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.Storage;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>The renderer's list of what to draw follows what joins and leaves a level in play.</summary>
[Collection(WindowCollection.Name)]
public class RenderListTests(WindowFixture fixture)
{
    [WindowFact]
    public void InALevel_ObjectsThatJoinLeaveOrAreSwitchedOff_ShowOrVanishTheNextFrame_InTheSceneOrder()
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 5, frames: 30);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var camera = Camera.Main(engine)!;
        camera.GetComponent<SmoothFollow>()!.enabled = false;
        camera.transform.Position = new Vector3(0f, 30f, -20f);
        camera.transform.LookAt(new Vector3(0f, 31f, 0f));
        var spot = new Vector3(0f, 31f, 0f);
        var before = Shot.Take(window, engine, "list-before", frames: 3);
        AssertListIsTheScenesWalk(engine);

        var box = engine.ActiveScene.CreateObject("Box made in play");
        box.Transform.Position = spot;
        box.Transform.LocalScale = new Vector3(3f);
        box.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0xE020E0));
        });
        var joined = Shot.Take(window, engine, "list-joined", frames: 1);
        AssertListIsTheScenesWalk(engine);
        Assert.True(Hue.Distance(ColourAt(joined, spot), ColourAt(before, spot)) > 0.2f,
            $"a box made in play should be drawn at once: {Hue.Describe(ColourAt(joined, spot))}");

        box.SetActive(false);
        var off = Shot.Take(window, engine, "list-switched-off", frames: 1);
        AssertListIsTheScenesWalk(engine);
        Assert.True(Hue.Distance(ColourAt(off, spot), ColourAt(before, spot)) < 0.08f, "a box switched off should vanish at once");

        // Enemies out of the pool and back into it, then the box destroyed whole.
        box.SetActive(true);
        var zombie = gm.enemies.First(t => t?.Name == "Zombie")!;
        var spawned = Enumerable.Range(0, 3).Select(i => engine.Instantiate(zombie, new Vector3(4f * i, Models.CurbHeight, 12f), Quaternion.Identity)).ToList();
        window.RunFrame(engine);
        AssertListIsTheScenesWalk(engine);
        engine.Destroy(spawned[1]);
        engine.Destroy(box);
        var left = Shot.Take(window, engine, "list-left", frames: 1);
        AssertListIsTheScenesWalk(engine);
        Assert.True(Hue.Distance(ColourAt(left, spot), ColourAt(before, spot)) < 0.08f, "a box destroyed should vanish at once");
        spawned[1] = engine.Instantiate(zombie, new Vector3(4f, Models.CurbHeight, 12f), Quaternion.Identity);
        window.RunFrame(engine);
        AssertListIsTheScenesWalk(engine);
    }

    private Color ColourAt(Shot shot, Vector3 world)
    {
        Assert.True(ViewMath.WorldToScreen(world, fixture.Window.Renderer.LastViewProjection, shot.Width, shot.Height, out var p));
        return shot.Average(p, 3);
    }

    // The list kept by what joins and leaves must hold just what a walk over the scene finds, in its order (which
    // decides ties in drawing).
    private void AssertListIsTheScenesWalk(Engine engine)
    {
        var walk = engine.ActiveScene.AllObjects
            .SelectMany(o => o.Components)
            .Where(c => c is MeshRenderer or Camera or ParticleSystem or BillboardRenderer or TrailRenderer or LineRenderer)
            .ToList();
        Assert.Equal(walk, fixture.Window.Renderer.Listed);
    }
}
