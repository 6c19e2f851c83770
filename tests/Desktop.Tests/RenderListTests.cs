/*
 * Changes a level in play and checks that the very next frame follows. Each test fixes the camera
 * on one point in the air, takes a "before" shot of it as the baseline, then makes a change and
 * draws one frame. The result is judged in two ways: by the colour at that point, and by comparing
 * the renderer's list with a fresh walk over the scene. The first test covers objects that join
 * and leave; the second covers a still box that has been merged and is no longer read each frame.
 */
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
        // Switched off so that it can't move the camera once it is placed: the shots are compared
        // at one fixed point, which LookAt puts at the centre of the picture.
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
        // One frame only: with more, a box that joined the list late would still pass.
        var joined = Shot.Take(window, engine, "list-joined", frames: 1);
        AssertListIsTheScenesWalk(engine);
        // Above 0.2 counts as a different colour and, further down, below 0.08 as the same one.
        // The gap between them keeps small changes in the picture from deciding a result.
        Assert.True(Hue.Distance(ColourAt(joined, spot), ColourAt(before, spot)) > 0.2f,
            $"a box made in play should be drawn at once: {Hue.Describe(ColourAt(joined, spot))}");

        box.SetActive(false);
        var off = Shot.Take(window, engine, "list-switched-off", frames: 1);
        AssertListIsTheScenesWalk(engine);
        Assert.True(Hue.Distance(ColourAt(off, spot), ColourAt(before, spot)) < 0.08f, "a box switched off should vanish at once");

        // Enemies out of the pool and back into it, then the box destroyed whole.
        box.SetActive(true);
        var zombie = gm.enemies.First(t => t?.Name == "Zombie")!;
        // ToList makes the three zombies once, at x = 0, 4 and 8. Left lazy, the query would make
        // new ones each time it was read, and spawned[1] could not be replaced below.
        var spawned = Enumerable.Range(0, 3).Select(i => engine.Instantiate(zombie, new Vector3(4f * i, Models.CurbHeight, 12f), Quaternion.Identity)).ToList();
        window.RunFrame(engine);
        AssertListIsTheScenesWalk(engine);
        // The middle one of the three goes, so the list has to close a gap inside the run and not
        // just drop its end.
        engine.Destroy(spawned[1]);
        engine.Destroy(box);
        var left = Shot.Take(window, engine, "list-left", frames: 1);
        AssertListIsTheScenesWalk(engine);
        Assert.True(Hue.Distance(ColourAt(left, spot), ColourAt(before, spot)) < 0.08f, "a box destroyed should vanish at once");
        // Takes the place of the destroyed zombie at x = 4. Wherever the scene now puts it in its
        // order, the list must put it too.
        spawned[1] = engine.Instantiate(zombie, new Vector3(4f, Models.CurbHeight, 12f), Quaternion.Identity);
        window.RunFrame(engine);
        AssertListIsTheScenesWalk(engine);
    }

    /// <summary>What can happen to a still box of the city once it is merged, and what the next frame must show.</summary>
    public static TheoryData<string> ChangesToMergedScenery() =>
        ["switched off", "parent made inactive", "recoloured", "moved", "mesh taken away", "destroyed", "made inactive and back"];

    [WindowTheory]
    [MemberData(nameof(ChangesToMergedScenery))]
    public void InALevel_MergedSceneryThatIsNotReadEachFrame_StillShowsEveryChange_OnTheNextFrame(string change)
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 7, frames: 30);
        var camera = Camera.Main(engine)!;
        camera.GetComponent<SmoothFollow>()!.enabled = false;
        camera.transform.Position = new Vector3(0f, 30f, -20f);
        camera.transform.LookAt(new Vector3(0f, 31f, 0f));
        var spot = new Vector3(0f, 31f, 0f);
        // Far enough to keep the two places apart: the box is 3 wide, so it covers x from -1.5 to
        // 1.5 at the spot and from 3.5 to 6.5 here.
        var aside = new Vector3(5f, 31f, 0f);
        var before = Shot.Take(window, engine, "merged-before", frames: 3);

        // The parent exists for the cases that reach the box from above: made inactive or
        // destroyed through its holder, with the box itself never touched.
        var holder = engine.ActiveScene.CreateObject("Holder");
        var box = engine.ActiveScene.CreateObject("Still box");
        box.Transform.SetParent(holder.Transform);
        box.Transform.Position = spot;
        box.Transform.LocalScale = new Vector3(3f);
        var renderer = box.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0xE020E0));
        });
        // Forty frames without a change give the box time to be merged. The assertion after it
        // guards the whole test: on an unmerged box the changes below would prove nothing about
        // merged scenery.
        var merged = Shot.Take(window, engine, "merged-still", frames: 40);
        Assert.True(window.Renderer.IsMerged(renderer), "a box standing still this long should be merged with the city");
        // What moves (walkers, traffic) is read every frame; what is merged is not, until it changes.
        int listed = window.Renderer.Listed.Count, unmerged = listed - window.Stats.MergedMeshes;
        Assert.False(window.Renderer.LastFrameReadAll, "a frame in play should not read the whole list");
        // With 500 drawables listed and 430 of them merged, for example, a frame may read at most
        // 70.
        Assert.True(window.Renderer.LastFrameRead <= unmerged,
            $"a frame should read at most the {unmerged} of its {listed} drawables not merged, not {window.Renderer.LastFrameRead}");
        Assert.True(Hue.Distance(ColourAt(merged, spot), ColourAt(before, spot)) > 0.2f, "the merged box should be drawn");

        // No frame runs between the change and the next shot. In the last case the box goes
        // inactive and back within that gap, so no frame is drawn while it is off.
        switch (change)
        {
            case "switched off": renderer.enabled = false; break;
            case "parent made inactive": holder.SetActive(false); break;
            case "recoloured": renderer.color = Color.FromHex(0x20E0E0); break;
            case "moved": box.Transform.Position = aside; break;
            case "mesh taken away": renderer.mesh = null; break;
            case "destroyed": engine.Destroy(holder); break;
            case "made inactive and back": box.SetActive(false); box.SetActive(true); break;
        }
        var after = Shot.Take(window, engine, $"merged-{change.Replace(' ', '-')}", frames: 1);
        var here = ColourAt(after, spot);
        switch (change)
        {
            case "recoloured":
                // The distance shows that the colour changed, and green over red shows that it
                // changed to the right one: the old colour has red E0 and green 20, the new one
                // red 20 and green E0.
                Assert.True(Hue.Distance(here, ColourAt(merged, spot)) > 0.2f && here.G > here.R,
                    $"the recoloured box should show its new colour at once: {Hue.Describe(here)}");
                break;
            case "made inactive and back":
                Assert.True(Hue.Distance(here, ColourAt(merged, spot)) < 0.08f, $"the box should still be drawn: {Hue.Describe(here)}");
                break;
            // The other five changes all empty the spot, so it must look as it did before the box
            // was made.
            default:
                Assert.True(Hue.Distance(here, ColourAt(before, spot)) < 0.08f,
                    $"after being {change} the box should be gone from its place at once: {Hue.Describe(here)}");
                break;
        }
        if (change == "moved")
        {
            // A moved box must pass twice: gone from its old place, checked above, and drawn at
            // its new one.
            Assert.True(Hue.Distance(ColourAt(after, aside), ColourAt(before, aside)) > 0.2f, "the moved box should be drawn where it went");
        }
        AssertListIsTheScenesWalk(engine);
    }

    /// <summary>
    /// Finds the pixel through the view of the last frame drawn, even for an older shot. That holds
    /// only while the camera stays where it was when the shot was taken. A point outside the view
    /// fails the test here.
    /// </summary>
    private Color ColourAt(Shot shot, Vector3 world)
    {
        Assert.True(ViewMath.WorldToScreen(world, fixture.Window.Renderer.LastViewProjection, shot.Width, shot.Height, out var p));
        return shot.Average(p, 3);
    }

    // The list kept by what joins and leaves must hold just what a walk over the scene finds, in its order (which
    // decides ties in drawing).
    private void AssertListIsTheScenesWalk(Engine engine)
    {
        // Goes by component type alone, so a renderer that is disabled or has no mesh still
        // counts. The order is by object, then by component within it, and Assert.Equal compares
        // item by item: a missing, extra, repeated or swapped entry fails.
        var walk = engine.ActiveScene.AllObjects
            .SelectMany(o => o.Components)
            .Where(c => c is MeshRenderer or Camera or ParticleSystem or BillboardRenderer or TrailRenderer or LineRenderer)
            .ToList();
        Assert.Equal(walk, fixture.Window.Renderer.Listed);
    }
}
