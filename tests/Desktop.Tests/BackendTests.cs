/*
 * Drives the desktop loop in the shared window with small scenes and checks when a run ends, what
 * it leaves on disk and how the UI follows a new window size. Each test builds its own engine,
 * while the window and its log come from the fixture, so a changed window size has to be put back.
 * The loop tests read the engine's frame count; the picture tests sample pixels of a screenshot.
 */
using System.Numerics;
using Ironshift.Desktop.Gallery;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class BackendTests(WindowFixture fixture)
{
    [WindowFact]
    public void RunLoop_StopsAtItsFrameLimit_CallsTheHookEachFrame_AndSavesTheLastFrame()
    {
        var engine = new Engine();
        engine.CreateScene(GalleryScene.SceneName, s => GalleryScene.Build(s));
        var path = Path.Combine(Path.GetTempPath(), "ironshift-desktop-tests", "run-loop", "last.png");
        // A picture left by an earlier run would satisfy the existence check below even if this
        // run saved nothing.
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        int hooks = 0;
        DesktopBackend.RunLoop(fixture.Window, engine, new DesktopOptions { Frames = 5, ScreenshotPath = path }, _ => hooks++);
        Assert.Equal(5, hooks);
        Assert.Equal(5, engine.Time.frameCount);
        Assert.True(File.Exists(path));
        Assert.True(Shot.Load(path).DistinctColours() > 100);
    }

    [WindowFact]
    public void Quit_EndsTheRunAfterTheFrameThatAskedForIt()
    {
        var engine = new Engine();
        engine.CreateScene("Empty");
        DesktopBackend.RunLoop(fixture.Window, engine, new DesktopOptions { Frames = 50 }, e =>
        {
            // The request is made while the count reads 2 and the loop returns with it at 3, far
            // below the limit of 50.
            if (e.Time.frameCount == 2)
            {
                Quit.Request();
            }
        });
        Assert.Equal(3, engine.Time.frameCount);
    }

    [WindowFact]
    [ExpectErrorLine("screenshot could not be written")]
    public void Screenshot_ToAnUnwritablePlace_LogsAndCarriesOn()
    {
        var engine = new Engine();
        engine.CreateScene("Empty");
        var blocker = Path.Combine(Path.GetTempPath(), "ironshift-desktop-tests", "a-file");
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        // A plain file stands where the screenshot's folder would have to be, so the path below it
        // cannot be created on any platform.
        File.WriteAllText(blocker, "not a folder");
        fixture.Window.RunFrame(engine, screenshotPath: Path.Combine(blocker, "shot.png"));
        Assert.True(fixture.Log.Contains("screenshot could not be written"));
    }

    [WindowFact]
    public void Resize_LaysTheUiOutForTheNewSize_AndKeepsCornerWidgetsInTheirCorner()
    {
        var window = fixture.Window;
        var engine = new Engine();
        engine.CreateScene(GalleryScene.SceneName, s => GalleryScene.Build(s));
        try
        {
            Raylib_cs.Raylib.SetWindowSize(960, 540);
            // The window system may apply the new size some frames later, so frames are run until
            // the width follows, ten at most.
            for (int i = 0; i < 10 && window.Width != 960; i++)
            {
                window.RunFrame(engine);
            }
            Assert.Equal(960, window.Width);
            var shot = Shot.Take(window, engine, "gallery-960x540", frames: 3);
            Assert.Equal(960, shot.Width);
            Assert.Equal(new Vector2(960, 540), UISystem.Of(engine.ActiveScene).ScreenSize);
            // The stomp button is pinned to the bottom-right corner: at three quarters scale it keeps its offset.
            var stomp = GalleryPanel.StompRect;
            // The layout is 1280x720 and 960/1280 = 540/720 = 0.75, so distances from the
            // bottom-right corner shrink by that factor: a point 100 units from the right edge
            // lands at 960 - 75 = 885. The sample is taken a fifth of the way across the button
            // and halfway down.
            var left = new Vector2(960 - (1280 - stomp.X - stomp.Width * 0.2f) * 0.75f, 540 - (720 - stomp.Y - stomp.Height * 0.5f) * 0.75f);
            Assert.True(Hue.IsBluish(shot.Average(left, 2)), $"the stomp button should sit in the corner, found {Hue.Describe(shot.Average(left, 2))}");
        }
        finally
        {
            // Runs even after a failed assertion, because other tests draw in this same window and
            // expect the fixture's size.
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 10 && window.Width != WindowFixture.Width; i++)
            {
                window.RunFrame(engine);
            }
        }
    }
}
