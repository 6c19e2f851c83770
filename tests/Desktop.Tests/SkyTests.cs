using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.Storage;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// In a level the sky is drawn only over the rows of the screen where it can show: below them the ground hides it
/// everywhere. Leaving those rows out must never change the picture.
/// </summary>
[Collection(WindowCollection.Name)]
public class SkyTests(WindowFixture fixture)
{
    private const int Height = 720;

    /// <summary>A camera at <paramref name="height"/> metres, pitched down by <paramref name="pitchDown"/> degrees (negative: up),
    /// rolled by <paramref name="roll"/>, with the game's field of view and clip planes at 16:9.</summary>
    private static int Rows(float height, float pitchDown, float roll = 0f)
    {
        var eye = new Vector3(3f, height, -20f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, pitchDown * MathF.PI / 180f, roll * MathF.PI / 180f);
        var viewProjection = ViewMath.View(eye, rotation) * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 500f);
        return Renderer.SkyRows(viewProjection, eye, Height);
    }

    [Fact]
    public void SkyRows_CoverWhereTheViewCanPassAboveTheGround_AndTheWholeScreenWhenInDoubt()
    {
        // Looking down on the street as the fight's camera does: no row can show the sky.
        Assert.Equal(0, Rows(8f, 40f));
        // Looking level: the horizon is at the middle of the screen; the sky is drawn a little below it (where the ground meets the far plane), no further.
        int level = Rows(8f, 0f);
        Assert.InRange(level, Height / 2, Height / 2 + 24);
        // Looking a little down, the horizon rises; looking up it sinks, until it is off the bottom of the screen.
        Assert.InRange(Rows(8f, 10f), 1, level - 1);
        Assert.InRange(Rows(8f, -10f), level + 1, Height - 1);
        Assert.Equal(Height, Rows(8f, -45f));
        // Down at the ground, rolled on its side or upside down: the whole screen.
        Assert.Equal(Height, Rows(1f, 40f));
        Assert.Equal(Height, Rows(8f, 0f, roll: 90f));
        Assert.Equal(Height, Rows(8f, 0f, roll: 180f));
        // Rolled a little, the lowest end of the horizon decides.
        Assert.InRange(Rows(8f, 0f, roll: 10f), level + 1, Height - 1);
    }

    [WindowFact]
    public void ALevelWithTheSkyInView_LooksTheSame_WithTheSkyDrawnOnlyWhereItCanShow()
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 3, frames: 40);
        var settings = RenderSettings.Of(engine.ActiveScene);
        Assert.True(settings.GroundClosesView, "a level's city closes the view all round");
        // Still, and looking down a long street a little upwards, so the sky fills the top of the screen.
        engine.Time.timeScale = 0f;
        var camera = Camera.Main(engine)!;
        camera.GetComponent<SmoothFollow>()!.enabled = false;
        camera.transform.Position = new Vector3(0f, 6f, -60f);
        camera.transform.LookAt(new Vector3(0f, 12f, 40f));
        // Merging the city is paced by the clock, so on a busy machine a patch could still merge between the two
        // shots and drop its far small triangles in one of them only: wait until the patches have held a while.
        int version = window.Renderer.MergedPatchesVersion, held = 0;
        for (int i = 0; i < 600 && held < 30; i++)
        {
            window.RunFrame(engine);
            held = window.Renderer.MergedPatchesVersion == version ? held + 1 : 0;
            version = window.Renderer.MergedPatchesVersion;
        }

        var cut = Shot.Take(window, engine, "sky-drawn-where-it-shows", frames: 3);
        int rows = window.Renderer.LastSkyRows;
        Assert.InRange(rows, 1, window.Height - 1);
        settings.GroundClosesView = false;
        var whole = Shot.Take(window, engine, "sky-drawn-whole", frames: 3);
        Assert.Equal(window.Height, window.Renderer.LastSkyRows);
        settings.GroundClosesView = true;

        // The sky is in view: the top rows are the sky's colour, darker and bluer than the horizon.
        var top = cut.Average(new Vector2(cut.Width / 2f, 4f), 3);
        Assert.True(top.B > top.R && top.B > 0.2f, $"the top of the screen should show the sky, saw {Hue.Describe(top)}");
        int differing = cut.Differing(whole, step: 2);
        Assert.True(differing == 0, $"{differing} sampled pixels changed when the sky was left out below row {rows}");
    }
}
