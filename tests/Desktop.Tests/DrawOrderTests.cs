using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The city's merged objects are drawn nearest first, so the depth test throws out what nearer walls already cover
/// before it is shaded. The order must never change the picture, only how much of it is shaded.
/// </summary>
[Collection(WindowCollection.Name)]
public class DrawOrderTests(WindowFixture fixture)
{
    [WindowFact]
    public void TheCity_DrawnNearestFirst_LooksTheSame_AndShadesFewerHiddenPixels()
    {
        Skip.IfNot(ShadedPixels.Available, "this driver has no occlusion queries to count shaded pixels with");
        var window = fixture.Window;
        var renderer = window.Renderer;
        var engine = WindowLevel.Play(window, level: 1, seed: 7, frames: 40);
        // The follow camera behind the robot as a player has it, then still, so both pictures are of the same moment.
        engine.Time.timeScale = 0f;
        var camera = Camera.Main(engine)!;
        camera.GetComponent<SmoothFollow>()!.enabled = false;
        var views = new (string Name, Vector3 Eye, Vector3 At)[]
        {
            ("down-the-street", new Vector3(2f, 9f, -30f), new Vector3(0f, 0f, 10f)),
            ("over-the-corner", new Vector3(-14f, 14f, -14f), new Vector3(6f, 0f, 6f)),
        };
        try
        {
            renderer.ShadedPixels = new ShadedPixels();
            foreach (var (name, eye, at) in views)
            {
                camera.transform.Position = eye;
                camera.transform.LookAt(at);
                // Merging is paced by the clock: wait until the patches have held a while, so both shots draw the same ones.
                int version = renderer.MergedPatchesVersion, held = 0;
                for (int i = 0; i < 600 && held < 30; i++)
                {
                    window.RunFrame(engine);
                    held = renderer.MergedPatchesVersion == version ? held + 1 : 0;
                    version = renderer.MergedPatchesVersion;
                }
                Assert.True(renderer.MergedPatchesVersion == version && held >= 30, $"{name}: the city's patches never settled");

                renderer.NearFirst = true;
                var nearFirst = Shot.Take(window, engine, $"near-first-{name}", frames: 3);
                long shadedNearFirst = renderer.ShadedPixels.Last;
                renderer.NearFirst = false;
                var merged = Shot.Take(window, engine, $"merge-order-{name}", frames: 3);
                long shadedMerged = renderer.ShadedPixels.Last;
                renderer.NearFirst = true;

                Assert.True(nearFirst.DistinctColours() > 20, $"{name}: the level is drawn, not a blank window");
                // Where two objects meet in the same plane (a window set in its wall), the one drawn later takes the
                // pixels right on the seam: a few single pixels far off may differ, a marking or a face may not.
                int differing = nearFirst.Differing(merged, step: 2);
                Assert.True(differing <= 20, $"{name}: {differing} sampled pixels changed with the drawing order");
                long screen = (long)window.Width * window.Height;
                Assert.True(shadedMerged > screen / 2, $"{name}: only {shadedMerged} of {screen} pixels shaded: is the city in view?");
                Assert.True(shadedNearFirst < shadedMerged * 0.95,
                    $"{name}: nearest first shaded {shadedNearFirst} pixels, the merge order {shadedMerged}: the near walls hide nothing");
            }
        }
        finally
        {
            renderer.ShadedPixels?.Dispose();
            renderer.ShadedPixels = null;
            renderer.NearFirst = true;
        }
    }
}
