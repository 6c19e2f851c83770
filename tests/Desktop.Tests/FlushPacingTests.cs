using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Tests;

/// <summary>Handing the frame to the driver in portions must never change what it shows: the depth written before a
/// flush still hides what is drawn behind it after one, whether objects are drawn one by one or from merged patches.</summary>
[Collection(WindowCollection.Name)]
public class FlushPacingTests(WindowFixture fixture)
{
    private static Engine NearAndFar()
    {
        return TestScene.Build("Depth", s =>
        {
            // Near objects are drawn first, so everything behind them arrives after a flush when each draw flushes.
            TestScene.Box(s, "Near", new Vector3(0f, 0f, 8f), new Vector3(2f), 0xE03020);
            for (int i = 0; i < 6; i++)
            {
                TestScene.Box(s, "Wall" + i, new Vector3(-5f + 2f * i, 0f, 16f + i), new Vector3(2f, 8f, 0.5f), 0x30D040);
            }
        });
    }

    [WindowFact]
    public void FlushingAfterEveryDraw_DrawsTheSamePictureAsFlushingOnce()
    {
        var renderer = fixture.Window.Renderer;
        try
        {
            foreach (int frames in new[] { 2, 45 })
            {
                renderer.MillisecondsPerFlush = 0;
                var once = Shot.Take(fixture.Window, NearAndFar(), $"pacing-off-{frames}", frames);
                renderer.MillisecondsPerFlush = 1e-9;
                renderer.Pacer.MinTriangles = 1;
                var paced = Shot.Take(fixture.Window, NearAndFar(), $"pacing-every-draw-{frames}", frames);
                Assert.True(fixture.Window.Stats.Flushes >= (FlushPacer.Available ? 2 : 0), $"expected a flush after each draw, saw {fixture.Window.Stats.Flushes}");

                Assert.True(ViewMath.WorldToScreen(new Vector3(0f, 0f, 7f), renderer.LastViewProjection, paced.Width, paced.Height, out var centre));
                Assert.True(Hue.IsReddish(paced.Average(centre, 4)), $"the near box should hide the wall behind it after {frames} frames");
                int differing = paced.Differing(once, step: 4);
                Assert.True(differing == 0, $"{differing} sampled pixels differ between paced and unpaced drawing after {frames} frames");
            }
        }
        finally
        {
            renderer.MillisecondsPerFlush = FlushPacer.DefaultMillisecondsPerFlush;
            renderer.Pacer.MinTriangles = FlushPacer.DefaultMinTriangles;
        }
    }
}
