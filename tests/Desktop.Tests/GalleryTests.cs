/*
 * Renders the model gallery in the shared window and checks it by sampling pixels, once for the 3D
 * models and once for the 2D panel. Each test builds a fresh engine and shot through TakeGallery.
 * The model test finds objects by name and projects their positions to the screen with ColourOf,
 * while the panel test scales the layout's own rectangles to the shot. The checks ask for a hue or
 * a relative brightness, not exact values, so lighting may shift a colour a little without failing
 * them.
 */
using System.Numerics;
using Ironshift.Desktop.Gallery;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class GalleryTests(WindowFixture fixture)
{
    private (Engine engine, Shot shot) TakeGallery(string name)
    {
        var engine = new Engine();
        engine.CreateScene(GalleryScene.SceneName, s => GalleryScene.Build(s));
        return (engine, Shot.Take(fixture.Window, engine, name, frames: 40));
    }

    /// <summary>
    /// Averages a small patch where the named model's position, moved by lift, falls on the screen.
    /// It uses the renderer's last view, so call it before anything else is drawn in the window. A
    /// missing model or a point that can't be projected fails the test here.
    /// </summary>
    private Color ColourOf(Engine engine, Shot shot, string model, Vector3 lift = default)
    {
        var go = engine.ActiveScene.Find(model);
        Assert.NotNull(go);
        var vp = fixture.Window.Renderer.LastViewProjection;
        Assert.True(ViewMath.WorldToScreen(go.Transform.Position + lift, vp, shot.Width, shot.Height, out var p), $"{model} is behind the camera");
        return shot.Average(p, 2);
    }

    [WindowFact]
    public void Gallery_DrawsEachModelInItsOwnColour()
    {
        var (engine, shot) = TakeGallery("gallery");
        Assert.True(shot.DistinctColours() > 200, "the frame looks blank");
        var cube = ColourOf(engine, shot, "Cube");
        Assert.True(Hue.IsOrange(cube), $"the cube should read orange, not {Hue.Describe(cube)}");
        var sphere = ColourOf(engine, shot, "Sphere");
        Assert.True(Hue.IsBluish(sphere), $"the sphere should read blue, not {Hue.Describe(sphere)}");
        // The sample is taken 0.3 below the cone's position, not at the position itself.
        var cone = ColourOf(engine, shot, "Cone", new Vector3(0f, -0.3f, 0f));
        Assert.True(Hue.IsReddish(cone), $"the cone should read red, not {Hue.Describe(cone)}");
        var cylinder = ColourOf(engine, shot, "Cylinder");
        // Teal has no hue helper here, so both green and blue must beat red.
        Assert.True(cylinder.G > cylinder.R && cylinder.B > cylinder.R, $"the cylinder should read teal, not {Hue.Describe(cylinder)}");
        var lamp = ColourOf(engine, shot, "Lamp");
        Assert.True(Hue.Brightness(lamp) > 0.75f && lamp.B < lamp.R, $"the lamp should glow warm, not {Hue.Describe(lamp)}");
        var glow = ColourOf(engine, shot, "Glow");
        Assert.True(Hue.Brightness(glow) > 0.9f, $"the additive flare should be near white at its centre, not {Hue.Describe(glow)}");
    }

    [WindowFact]
    public void Gallery_DrawsThePanelSlidersFillsAndButtons_WhereTheLayoutPutsThem()
    {
        var (_, shot) = TakeGallery("gallery-ui");
        // Panel rectangles are in units of a 1280-wide layout, and one factor serves both axes: a
        // shot 1920 wide gives 1.5, so x = 100 is read at pixel 150.
        float s = shot.Width / 1280f;
        // Takes fractions of a rectangle: (0, 0) is its top left corner, (1, 1) its bottom right.
        Vector2 At(Rect r, float fx, float fy) => new((r.X + r.Width * fx) * s, (r.Y + r.Height * fy) * s);

        var panel = shot.Average(At(GalleryPanel.PanelRect, 0.9f, 0.06f), 2);
        Assert.True(Hue.Brightness(panel) < 0.25f, $"the panel should be dark, not {Hue.Describe(panel)}");

        var health = GalleryPanel.HealthRect;
        // Half the value is the middle of the filled part, and half of one plus the value is the
        // middle of the rest. A value of 0.6 would be sampled at 0.3 and 0.8 of the width.
        var filled = shot.Average(At(health, GalleryPanel.HealthValue * 0.5f, 0.5f), 2);
        var empty = shot.Average(At(health, (1f + GalleryPanel.HealthValue) * 0.5f, 0.5f), 2);
        Assert.True(Hue.IsGreenish(filled), $"the health slider should be green up to its value, not {Hue.Describe(filled)}");
        Assert.False(Hue.IsGreenish(empty), $"the health slider should be empty past its value, not {Hue.Describe(empty)}");

        var time = GalleryPanel.TimeRect;
        var timeFilled = shot.Average(At(time, GalleryPanel.TimeFill * 0.5f, 0.5f), 1);
        // This point is fixed, so it only tests the empty part while TimeFill stays below 0.85.
        var timeEmpty = shot.Average(At(time, 0.85f, 0.5f), 1);
        Assert.True(Hue.IsOrange(timeFilled), $"the time bar should fill orange from the left, not {Hue.Describe(timeFilled)}");
        Assert.False(Hue.IsOrange(timeEmpty), $"the time bar should be empty on the right, not {Hue.Describe(timeEmpty)}");

        // The cooldown overlay sweeps clockwise from the top: it covers the upper right, not the left.
        var stomp = GalleryPanel.StompRect;
        var covered = shot.Average(At(stomp, 0.72f, 0.3f), 2);
        var open = shot.Average(At(stomp, 0.2f, 0.5f), 2);
        Assert.True(Hue.IsBluish(open), $"the stomp button should be blue, not {Hue.Describe(open)}");
        Assert.True(Hue.Brightness(covered) < Hue.Brightness(open) * 0.6f,
            $"the cooldown should darken its part of the button: {Hue.Describe(covered)} against {Hue.Describe(open)}");
        // The point lies 0.48 of the size from the centre on both axes, about 0.68 away along the
        // diagonal, so it is outside a circle of radius 0.5.
        var outside = shot.Average(At(stomp, 0.02f, 0.02f), 1);
        Assert.False(Hue.IsBluish(outside), $"the button is round: its corner should show the scene, not {Hue.Describe(outside)}");

        // The disabled kick button is drawn with the disabled tint: fainter than the stomp button.
        var kick = shot.Average(At(GalleryPanel.KickRect, 0.25f, 0.5f), 2);
        // The spread between the strongest and weakest channel: zero for any grey, larger for
        // purer colours. It catches fading that a brightness check could miss.
        float saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        Assert.True(saturation(kick) < saturation(open) * 0.8f, $"the disabled button should look faded: {Hue.Describe(kick)} against {Hue.Describe(open)}");

        // The title is white text in the game's font: many near-white pixels on the dark panel.
        var title = new Rect(GalleryPanel.PanelRect.X + 24, GalleryPanel.PanelRect.Y + 16, 332, 44);
        int white = shot.Count((int)(title.X * s), (int)(title.Y * s), (int)(title.xMax * s), (int)(title.yMax * s), c => Hue.Brightness(c) > 0.85f);
        Assert.True(white > 150, $"the title should be drawn ({white} white pixels)");
    }
}
