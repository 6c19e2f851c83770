using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// Objects wholly behind the nearest big walls are not sent to the driver. Leaving out what cannot be seen
/// must never change the picture: a box that peeks past a wall's edge by a little is still drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public class OcclusionTests(WindowFixture fixture)
{
    /// <summary>Past the merging of still objects, which is where the walls become occluders.</summary>
    private const int Frames = 45;

    private static readonly Vector3 Hidden = new(0f, 0f, 20f);

    /// <summary>Beyond the wall's right edge as the camera sees it (x = 8 at z = 20), by a few tenths of a metre.</summary>
    private static readonly Vector3 PeekingRight = new(8.3f, 0f, 20f);
    private static readonly Vector3 PeekingTop = new(0f, 6.3f, 20f);

    private static Engine WallWithBoxesBehind()
    {
        return TestScene.Build("Wall", s =>
        {
            TestScene.Box(s, "Wall", new Vector3(0f, 0f, 10f), new Vector3(8f, 6f, 0.5f), 0x808890);
            TestScene.Box(s, "Hidden", Hidden, new Vector3(1f), 0xE03020);
            TestScene.Box(s, "PeekingRight", PeekingRight, new Vector3(1f), 0x30D040);
            TestScene.Box(s, "PeekingTop", PeekingTop, new Vector3(1f), 0x30D040);
        });
    }

    [WindowFact]
    public void BoxBehindAWall_IsLeftOut_WhileBoxesPeekingPastItsEdges_AreDrawn()
    {
        var window = fixture.Window;
        try
        {
            window.Renderer.OcclusionCulling = false;
            var all = Shot.Take(window, WallWithBoxesBehind(), "occlusion-off", Frames);
            Assert.Equal(0, window.Stats.Occluded);
            window.Renderer.OcclusionCulling = true;
            var culled = Shot.Take(window, WallWithBoxesBehind(), "occlusion-on", Frames);
            Assert.True(window.Stats.Occluders > 0, "the wall should have been drawn into the occlusion picture");
            Assert.True(window.Stats.Occluded >= 1, "the box behind the wall should have been left out");

            // What peeks past the edges shows, in the same colours as with nothing left out.
            foreach (var (peek, name) in new[] { (PeekingRight + new Vector3(0.4f, 0f, -0.5f), "right"), (PeekingTop + new Vector3(0f, 0.4f, -0.5f), "top") })
            {
                Assert.True(ViewMath.WorldToScreen(peek, window.Renderer.LastViewProjection, culled.Width, culled.Height, out var p));
                Assert.True(Hue.IsGreenish(culled.Average(p, 1)), $"the box peeking past the {name} edge should be drawn, saw {Hue.Describe(culled.Average(p, 1))}");
            }
            int differing = culled.Differing(all, step: 2);
            Assert.True(differing == 0, $"{differing} sampled pixels changed when hidden objects were left out");
        }
        finally
        {
            window.Renderer.OcclusionCulling = true;
        }
    }
}
