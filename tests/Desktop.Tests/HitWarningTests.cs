using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The red glow round the screen when the robot is hit is drawn as shaded geometry round the frame, not as its
/// screen-sized sprite blended over everything: it must look as the sprite's texels did, leave the middle alone,
/// and come and go with the hits as before.
/// </summary>
[Collection(WindowCollection.Name)]
public class HitWarningTests(WindowFixture fixture)
{
    /// <summary>How far a channel may stray from the texels' picture (of 255): their filter and the geometry's
    /// shading round the same glow to within a level or two, a little more in the rounded corners.</summary>
    private const int Tolerance = 4;

    [WindowFact]
    public void AHitShowsTheGlowRoundTheEdges_DrawnAsShapes_LookingAsTheSpriteDid_AndTwoSecondsLaterItIsGone()
    {
        var window = fixture.Window;
        var engine = WindowLevel.Play(window, level: 1, seed: 3, frames: 40);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var warning = gm.warning!;
        Assert.False(warning.gameObject.ActiveSelf, "no hit yet, so no warning");

        // Still, so every shot below draws the same frame.
        WindowLevel.HoldStill(window, engine);
        var before = Shot.Take(window, engine, "hit-warning-before", frames: 3);
        Assert.Equal(0, window.Ui.GradientsDrawnAsShapes);

        // Hurt as every enemy's hit hurts: through the player's one damage entry point.
        float health = gm.playerHealth;
        gm.ReducePlayerHealth(1f);
        Assert.Equal(health - 1f, gm.playerHealth);
        Assert.True(warning.gameObject.ActiveSelf, "a hit shows the warning");

        // At full strength and faded to half by its colour, the shapes look as the sprite's texels did.
        foreach (float alpha in new[] { 1f, 0.5f })
        {
            warning.color = Color.White.WithAlpha(alpha);
            var shapes = Shot.Take(window, engine, $"hit-warning-shapes-{alpha:0.0}", frames: 3);
            Assert.Equal(1, window.Ui.GradientsDrawnAsShapes);
            Shot texels;
            window.Ui.DrawsGradientsAsShapes = false;
            try
            {
                texels = Shot.Take(window, engine, $"hit-warning-texels-{alpha:0.0}", frames: 3);
                Assert.Equal(0, window.Ui.GradientsDrawnAsShapes);
            }
            finally
            {
                window.Ui.DrawsGradientsAsShapes = true;
            }
            var (worst, at, over) = shapes.Stray(texels, Tolerance);
            Assert.True(over == 0, $"at {alpha:0.0}: {over} pixels stray more than {Tolerance}/255 from the sprite's picture, the worst by {worst} at {at}");

            // Red at the edges, more so at full strength; the middle and the clear band inside the glow untouched.
            foreach (var edge in new[] { new Vector2(2f, shapes.Height / 2f), new Vector2(3f, shapes.Height - 4f), new Vector2(shapes.Width - 3f, shapes.Height / 2f) })
            {
                var seen = shapes.Average(edge, 1);
                var under = before.Average(edge, 1);
                Assert.True(seen.R - seen.G > under.R - under.G + 0.2f * alpha,
                    $"at {alpha:0.0} the edge at {edge} should turn red: {Hue.Describe(under)} became {Hue.Describe(seen)}");
            }
            foreach (var inside in new[] { new Vector2(shapes.Width / 2f, shapes.Height / 2f), new Vector2(shapes.Width * 0.16f, shapes.Height / 2f), new Vector2(shapes.Width / 2f, shapes.Height * 0.28f) })
            {
                Assert.True(Hue.Distance(shapes.At(inside), before.At(inside)) < 0.01f,
                    $"the warning's clear middle should leave {inside} as it was: {Hue.Describe(before.At(inside))} became {Hue.Describe(shapes.At(inside))}");
            }
        }
        warning.color = Color.White;

        // In play again it goes two seconds after the hit, and nothing of it is drawn.
        engine.Time.timeScale = 1f;
        double hitAt = engine.Time.time;
        for (int i = 0; i < 600 && warning.gameObject.ActiveSelf; i++)
        {
            window.RunFrame(engine);
        }
        Assert.False(warning.gameObject.ActiveSelf, "the warning should go two seconds after the hit");
        Assert.InRange(engine.Time.time - hitAt, GameManager.WarningTime - 0.1, GameManager.WarningTime + 0.5);
        window.RunFrame(engine);
        Assert.Equal(0, window.Ui.GradientsDrawnAsShapes);
    }
}
