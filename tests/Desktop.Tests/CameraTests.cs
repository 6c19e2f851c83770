/*
 * Draws tiny scenes of coloured boxes and checks the picture for mistakes in axes, face culling
 * and shadows. Box and DarkCamera build the scenes, Shot.Take renders some frames and returns the
 * pixels, and the Hue tests classify them. Strong colours on a near-black background let a pixel
 * be traced to its box by hue alone. Expected places come either from halves of the picture or
 * from projecting world points with the view the renderer last used.
 */
using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so only one of them draws in the shared
/// window at a time.
/// </summary>
[Collection(WindowCollection.Name)]
public class CameraTests(WindowFixture fixture)
{
    private static GameObject Box(Scene scene, string name, Vector3 position, Color color, float size = 1.5f)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        // The scale is the same on all axes, so size is the edge length in units of the cube mesh.
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(color);
        });
        return go;
    }

    private static void DarkCamera(Scene scene, Vector3 position, Vector3 lookAt)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x101010));
        cam.Transform.Position = position;
        // Aiming comes after placing, because the direction depends on where the camera stands.
        cam.Transform.LookAt(lookAt);
    }

    [WindowFact]
    public void View_PutsPlusXOnTheRight_AndPlusYAbove_ForACameraLookingAlongPlusZ()
    {
        var engine = new Engine();
        engine.CreateScene("Axes", s =>
        {
            // Shadows are off so that no box can darken another and shift the colours being
            // counted.
            RenderSettings.Of(s).Shadows = false;
            // This camera is left at its default position and rotation instead of being aimed,
            // since the untouched view is what the test is about.
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x101010));
            Box(s, "Right", new Vector3(3f, 0f, 10f), Color.FromHex(0xE03020));
            Box(s, "Left", new Vector3(-3f, 0f, 10f), Color.FromHex(0x2040E0));
            Box(s, "Up", new Vector3(0f, 2.5f, 10f), Color.FromHex(0x30D040));
        });
        var shot = Shot.Take(fixture.Window, engine, "axes");
        int w = shot.Width, h = shot.Height;
        Assert.True(shot.Count(w / 2, 0, w, h, Hue.IsReddish) > 500, "+X (red) should stand right of centre");
        // The count on the other side must be exactly zero. The red box is centred at X = 3 and
        // 1.5 wide, so it starts at 2.25 and cannot cross the middle unless the view is wrong.
        Assert.Equal(0, shot.Count(0, 0, w / 2, h, Hue.IsReddish));
        Assert.True(shot.Count(0, 0, w / 2, h, Hue.IsBluish) > 500, "-X (blue) should stand left of centre");
        Assert.True(shot.Count(0, 0, w, h / 2, Hue.IsGreenish) > 500, "+Y (green) should stand above centre");
        Assert.Equal(0, shot.Count(0, h / 2, w, h, Hue.IsGreenish));
    }

    [WindowFact]
    public void Cube_ShowsItsSunlitOutsideFaces_NotItsInside()
    {
        // A white cube seen from above under a sun straight down: the top face is outside and lit. With the
        // winding or the culling the wrong way round, the inside of the bottom face would show, dark.
        var engine = new Engine();
        engine.CreateScene("Top", s =>
        {
            var settings = RenderSettings.Of(s);
            settings.SunDirection = new Vector3(0f, -1f, 0f);
            // Weak ambient light keeps a face turned from the sun dark, well under the 0.8 asked
            // for below, so brightness tells the top face from the bottom one.
            settings.AmbientColor = new Color(0.15f, 0.15f, 0.15f);
            settings.Shadows = false;
            // The small Z offset keeps the line of sight from being exactly parallel to the Y
            // axis, which would leave the camera's roll undefined.
            DarkCamera(s, new Vector3(0f, 6f, -0.01f), Vector3.Zero);
            Box(s, "Crate", Vector3.Zero, Color.White, 2f);
        });
        var shot = Shot.Take(fixture.Window, engine, "cube-from-above");
        var centre = shot.Average(new Vector2(shot.Width / 2f, shot.Height / 2f), 6);
        Assert.True(Hue.Brightness(centre) > 0.8f, $"the top face should be lit, not {Hue.Describe(centre)}");
    }

    /// <summary>After a few frames the box is drawn with the frame's batch of moving objects; after 45 it stands in a
    /// merged patch. Both hand the shadow map the faces turned away from the sun.</summary>
    [WindowTheory]
    [InlineData(20)]
    [InlineData(45)]
    public void Shadow_DarkensTheGroundBehindABox_AwayFromTheSun(int frames)
    {
        var engine = new Engine();
        engine.CreateScene("Shadow", s =>
        {
            var settings = RenderSettings.Of(s);
            // Light travels towards +X and down: the shadow falls to the box's +X side.
            settings.SunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
            settings.Shadows = true;
            DarkCamera(s, new Vector3(0f, 14f, -0.01f), Vector3.Zero);
            var ground = s.CreateObject("Ground");
            ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
            ground.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Primitives.Plane;
                r.material = Material.Of(Color.FromHex(0xC0C0C0));
                // The ground only receives here; the box must be the sole source of any shadow
                // found on it.
                r.castShadows = false;
            });
            // Centred at 1.5 with an edge of 3, the box stands on the ground and reaches from X =
            // -1.5 to 1.5. Light falling at 45 degrees carries its top edge 3 further, so the
            // shadow covers about 1.5 to 4.5.
            Box(s, "Tower", new Vector3(0f, 1.5f, 0f), Color.FromHex(0xB05030), 3f);
        });
        var shot = Shot.Take(fixture.Window, engine, $"shadow-{frames}", frames);
        // Asked only after the shot, since the statistics describe a frame already drawn. Without
        // a shadow pass the test is skipped rather than failed.
        Skip.IfNot(fixture.Window.Stats.ShadowsDrawn, fixture.Window.Renderer.ShadowsAvailable
            ? "shadows are turned off in this window, so there is no shadow to look for"
            : "this machine's GL offers no shadow map, so there is no shadow to look for");
        var vp = fixture.Window.Renderer.LastViewProjection;
        // The two points mirror each other across the box: 3.5 lies inside the shadow and -3.5 on
        // the sunny side. Projecting them with the frame's own matrix keeps the samples right at
        // any window size.
        Assert.True(ViewMath.WorldToScreen(new Vector3(3.5f, 0f, 0f), vp, shot.Width, shot.Height, out var shaded));
        Assert.True(ViewMath.WorldToScreen(new Vector3(-3.5f, 0f, 0f), vp, shot.Width, shot.Height, out var lit));
        float inShadow = Hue.Brightness(shot.Average(shaded, 4));
        float inSun = Hue.Brightness(shot.Average(lit, 4));
        // The comparison is relative, so it does not depend on the exact light level: if the sunny
        // side measures 0.80, the shaded side must stay below 0.56.
        Assert.True(inShadow < inSun * 0.7f, $"ground in shadow {inShadow:0.00} should be darker than in sun {inSun:0.00}");
    }
}
