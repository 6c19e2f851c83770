using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The still casters' shadow depths are kept between frames and drawn again only when they change: a merged caster
/// that moves, another scene, the camera carrying the map's square past its slack. Whatever is kept, the picture is the
/// one drawing every caster every frame gives.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShadowCacheTests(WindowFixture fixture)
{
    /// <summary>Past the merging of still objects, so the towers are still casters.</summary>
    private const int Frames = 45;

    private static Engine Street(out GameObject tower, out Camera camera)
    {
        GameObject? t = null;
        Camera? c = null;
        var engine = new Engine();
        engine.CreateScene("ShadowCache", s =>
        {
            var settings = RenderSettings.Of(s);
            // Light travels towards +X and down: a shadow falls to a tower's +X side.
            settings.SunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
            settings.Shadows = true;
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            c = cam.AddComponent<Camera>(k => k.backgroundColor = Color.FromHex(0x101010));
            cam.Transform.Position = new Vector3(0f, 16f, -6f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 8f));
            var ground = s.CreateObject("Ground");
            ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
            ground.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Primitives.Plane;
                r.material = Material.Of(Color.FromHex(0xC0C0C0));
                r.castShadows = false;
            });
            t = Tower(s, "Tower", new Vector3(-4f, 1.5f, 8f));
            Tower(s, "Other", new Vector3(5f, 1.5f, 14f));
        });
        tower = t!;
        camera = c!;
        return engine;
    }

    private static GameObject Tower(Scene s, string name, Vector3 at)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(1.5f, 3f, 1.5f);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(0xB05030));
        });
        return go;
    }

    /// <summary>The frame drawn with the still casters kept, then the same frame with every caster drawn afresh.</summary>
    private (Shot Kept, Shot Fresh) Both(Engine engine, string name)
    {
        var map = fixture.Window.Renderer.ShadowMap!;
        var kept = Shot.Take(fixture.Window, engine, name, frames: 2);
        map.Caching = false;
        try
        {
            var fresh = Shot.Take(fixture.Window, engine, name + "-fresh", frames: 1);
            return (kept, fresh);
        }
        finally
        {
            map.Caching = true;
            // Drawn without it, the kept map may be behind what changed meanwhile.
            map.ForgetStill();
        }
    }

    private float ShadeAt(Shot shot, Vector3 ground) =>
        ViewMath.WorldToScreen(ground, fixture.Window.Renderer.LastViewProjection, shot.Width, shot.Height, out var p)
            ? Hue.Brightness(shot.Average(p, 3)) : float.NaN;

    [WindowFact]
    public void StillCasters_AreDrawnOnceAndKept_ThenAgainWhenOneMovesTheSceneChangesOrTheSquareMoves()
    {
        var window = fixture.Window;
        Skip.IfNot(window.Renderer.ShadowsAvailable, "this machine's GL offers no shadow map");
        var map = window.Renderer.ShadowMap!;
        var engine = Street(out var tower, out var camera);
        for (int i = 0; i < Frames; i++)
        {
            window.RunFrame(engine);
        }
        Assert.True(window.Stats.ShadowsDrawn, "the shadows should be drawn");
        Assert.True(window.Stats.MergedMeshes >= 2, "the towers should stand in a merged patch by now");

        // Standing still: the kept depths serve frame after frame.
        long redraws = map.StillRedraws;
        var (kept, fresh) = Both(engine, "shadow-kept");
        Assert.Equal(redraws, map.StillRedraws);
        Assert.True(kept.Differing(fresh, step: 2) == 0, "the kept still casters should give the same picture as drawing them afresh");
        float before = ShadeAt(kept, new Vector3(-1.2f, 0f, 8f));
        Assert.True(before < ShadeAt(kept, new Vector3(-6.8f, 0f, 8f)) * 0.7f, "the tower's shadow should fall to its +X side");

        // A still caster moves: its old shadow goes, the new one shows, as drawing afresh gives it.
        redraws = map.StillRedraws;
        tower.Transform.Position += new Vector3(0f, 0f, -6f);
        var (moved, movedFresh) = Both(engine, "shadow-kept-moved");
        Assert.True(moved.Differing(movedFresh, step: 2) == 0, "after the caster moved, the kept map should match drawing afresh");
        Assert.True(ShadeAt(moved, new Vector3(-1.2f, 0f, 8f)) > before * 1.3f, "the moved tower's old shadow should be gone");
        for (int i = 0; i < Frames; i++)
        {
            window.RunFrame(engine);
        }
        Assert.True(map.StillRedraws > redraws, "the still casters should be drawn again once the moved tower merged again");
        var (remerged, remergedFresh) = Both(engine, "shadow-kept-remerged");
        Assert.True(remerged.Differing(remergedFresh, step: 2) == 0, "once merged again, the kept map should match drawing afresh");

        // The camera drifts less than the slack: the square stays; past it, the square moves and the casters are drawn again.
        window.RunFrame(engine);
        redraws = map.StillRedraws;
        camera.transform.Position += new Vector3(ShadowMap.Slack * 0.5f, 0f, 0f);
        Shot.Take(window, engine, "shadow-kept-drift", frames: 2);
        Assert.Equal(redraws, map.StillRedraws);
        camera.transform.Position += new Vector3(ShadowMap.Slack * 2f, 0f, 0f);
        var (slid, slidFresh) = Both(engine, "shadow-kept-slid");
        Assert.True(map.StillRedraws > redraws, "the square should have moved with the camera, its casters drawn again");
        Assert.True(slid.Differing(slidFresh, step: 2) == 0, "after the square moved, the kept map should match drawing afresh");

        // Another scene: nothing of the last one's depths is kept.
        redraws = map.StillRedraws;
        var other = Street(out _, out _);
        for (int i = 0; i < Frames; i++)
        {
            window.RunFrame(other);
        }
        Assert.True(map.StillRedraws > redraws, "a new scene's still casters should be drawn for it");
        var (next, nextFresh) = Both(other, "shadow-kept-next-scene");
        Assert.True(next.Differing(nextFresh, step: 2) == 0, "in the next scene the kept map should match drawing afresh");
    }
}
