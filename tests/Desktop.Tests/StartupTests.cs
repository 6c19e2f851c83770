/*
 * Tests what work is put off until a scene needs it, what is loaded ahead, and how a scene switch
 * is timed and reported. Some tests draw through a renderer of their own, so that its shaders and
 * mesh count start untouched by other tests; others run whole frames in the shared window, where a
 * switch asked for with LoadScene takes place inside a later frame. The last one starts the built
 * program as a separate process and judges it by its exit code, log and screenshot.
 */
using System.Diagnostics;
using System.Numerics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Raylib_cs;

namespace Ironshift.Desktop.Tests;

/// <summary>What the start and the switch into a scene leave for later, and what they get ready ahead of time.</summary>
[Collection(WindowCollection.Name)]
public class StartupTests(WindowFixture fixture)
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "ironshift.dll");

    [WindowFact]
    public void Renderer_DrawsAMenuWithoutTheShaders_ThenMakesThemForTheFirstFrameWith3D()
    {
        // Raylib can draw only once a window is open, so the shared one is asked for before the
        // renderer is made.
        _ = fixture.Window;
        var menu = TestScene.Build("Menu", _ => { });
        var level = TestScene.Build("Level", s => TestScene.Box(s, "Red", new Vector3(0, 0, 5), Vector3.One, 0xD03020));
        using var renderer = new Renderer(fixture.Log, shadows: false);
        var stats = new FrameStats();

        // The order matters: the empty menu must be drawn first, because Prepared stays true once
        // a frame with a mesh has made the shaders.
        Draw(renderer, menu, stats);
        Assert.True(stats.PictureDrawn);
        Assert.False(renderer.Prepared, "a camera over nothing needs no 3D shaders");

        Draw(renderer, level, stats);
        Assert.True(renderer.Prepared);
        Assert.True(stats.Triangles > 0, "the box was not drawn");
    }

    [WindowFact]
    public void Preload_PutsEveryMeshOfASceneNotYetRunning_OnTheGpu_AndWakesNothing()
    {
        _ = fixture.Window;
        var engine = new Engine();
        var woken = new List<string>();
        var next = engine.BuildScene(RegisterBoxes(engine, woken));
        using var renderer = new Renderer(fixture.Log, shadows: false);
        // Counted as a difference, so meshes the renderer may hold from its making do not matter.
        int before = renderer.GpuMeshCount;

        renderer.Preload(next);
        Assert.True(renderer.Prepared);
        // Two boxes share the cube; the inactive sphere is there for when it shows.
        Assert.Equal(before + 2, renderer.GpuMeshCount);
        Assert.NotSame(next, engine.ActiveScene);
        Assert.Empty(woken);
        // A second preload of the same scene must find its meshes already there and add none.
        renderer.Preload(next);
        Assert.Equal(before + 2, renderer.GpuMeshCount);
    }

    [WindowFact]
    public void SceneSwitch_TheNewScenesFirstFrame_CountsAsOneRefresh_NotTheSwitchsLength()
    {
        var engine = new Engine();
        engine.CreateScene("Menu");
        var seen = new List<float>();
        engine.AddScene("Slow", s =>
        {
            // A build as long as a level's, inside the frame that switches.
            Thread.Sleep(150);
            s.CreateObject("Clock").AddComponent<DeltaRecorder>(r => r.Seen = seen);
        });
        fixture.Window.RunFrame(engine);
        engine.LoadScene("Slow");
        for (int i = 0; i < 3; i++)
        {
            fixture.Window.RunFrame(engine);
        }
        Assert.Equal("Slow", engine.ActiveScene.Name);
        // Guards the index below: an empty list would mean the new scene never updated in the
        // three frames.
        Assert.NotEmpty(seen);
        // Without it the first frame would count the whole switch (capped at the longest frame, 0.1 s): six fixed steps at once.
        Assert.Equal(1f / 60f, seen[0], 4);
    }

    [WindowFact]
    public void TheLongestFrame_IsNamedByItsSceneAndItsPhases_ForTheClosingLine()
    {
        var window = fixture.Window;
        var engine = TestScene.Build("Menu", _ => { });
        engine.AddScene("Hitch", s => s.CreateObject("Slow").AddComponent<SlowUpdate>(u => u.AtFrame = 3));
        // The window's statistics are shared with other tests, whose slow frames could otherwise
        // win. Running past the warm-up then gives the menu a longest frame of its own, which the
        // slow one must replace.
        window.Stats.Reset();
        for (int i = 0; i < FrameStats.WarmupFrames + 5; i++)
        {
            window.RunFrame(engine);
        }
        Assert.Equal("Menu", window.Stats.LongestFrame?.Scene);
        engine.LoadScene("Hitch");
        for (int i = 0; i < 6; i++)
        {
            window.RunFrame(engine);
        }
        var longest = window.Stats.LongestFrame;
        Assert.NotNull(longest);
        // The frame that switched is the first of the new scene; its third frame sleeps in its update.
        Assert.Equal("Hitch", longest.Value.Scene);
        // The recorder of updates starts one frame after the switch: frame 1 switches, frames 2, 3
        // and 4 update, so the third update falls in frame 4.
        Assert.Equal(4, longest.Value.FrameOfScene);
        // The sleep is 80 ms, so 60 leaves room for timer error; the upper bound holds because a
        // step is part of its frame.
        Assert.InRange(longest.Value.StepMilliseconds, 60f, longest.Value.Milliseconds);
        Assert.Contains("the 4th of 'Hitch': step ", window.Stats.LongestFrameSummary(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void App_InTheWindow_OpensSoundAndAdsBesideTheWindow_AndDrawsTheConsentScreen()
    {
        // A new GUID gives each run an empty folder, so the log and picture read below can only be
        // this run's.
        var dir = Path.Combine(Path.GetTempPath(), "ironshift-tests", Guid.NewGuid().ToString("N"));
        var shotPath = Path.Combine(dir, "consent.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Dll, "--data-dir", dir, "--frames", "4", "--screenshot", shotPath })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are emptied at the same time. If one were left unread, the program could
        // block on a full pipe and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the run did not end");
        // Waits until the output has been read to its end; the text itself is not used.
        _ = stdout.Result;
        Assert.True(p.ExitCode == 0, stderr);

        var log = File.ReadAllText(Path.Combine(dir, "logs", "ironshift.log"));
        Assert.Contains("Ad settings read from", log, StringComparison.Ordinal);
        Assert.Contains("Scene 'Consent' loaded", log, StringComparison.Ordinal);
        Assert.Contains("first frame drawn", log, StringComparison.Ordinal);
        // Either outcome passes, so the test also runs on a machine without a sound device.
        Assert.Matches("audio: (sound device open|no sound device could be opened)", log);
        // Consent shows its dialog: the ads asked for at its start are the ones it shows.
        Assert.Contains("Ads: AdMob initialised", log, StringComparison.Ordinal);
        var shot = Shot.Load(shotPath);
        Assert.True(shot.DistinctColours() > 50, "the consent screen looks blank");
    }

    /// <summary>
    /// Registers the scene without building it and returns its name, which the caller hands to
    /// BuildScene. The clock reports to the caller's list if it is ever woken.
    /// </summary>
    private static string RegisterBoxes(Engine engine, List<string> woken)
    {
        engine.AddScene("Boxes", s =>
        {
            s.CreateObject("Clock").AddComponent<DeltaRecorder>(r => r.Woke = woken);
            TestScene.Box(s, "A", new Vector3(0, 0, 5), Vector3.One, 0xD03020);
            TestScene.Box(s, "B", new Vector3(2, 0, 5), Vector3.One, 0x2030D0);
            var ball = s.CreateObject("Ball");
            ball.AddComponent<MeshRenderer>(r => r.mesh = Primitives.Sphere);
            ball.SetActive(false);
        });
        return "Boxes";
    }

    /// <summary>
    /// Draws one frame with the given renderer instead of the window's own, which RunFrame would
    /// use. Raylib needs the drawing enclosed by its begin and end calls.
    /// </summary>
    private static void Draw(Renderer renderer, Engine engine, FrameStats stats)
    {
        Raylib.BeginDrawing();
        renderer.DrawScene(engine, WindowFixture.Width, WindowFixture.Height, stats);
        Raylib.EndDrawing();
    }

    private sealed class SlowUpdate : Component
    {
        public int AtFrame;
        private int _updates;

        protected override void Update()
        {
            // Counts its own updates from 1, not the window's frames, and sleeps just once, when
            // the count reaches AtFrame.
            if (++_updates == AtFrame)
            {
                Thread.Sleep(80);
            }
        }
    }

    private sealed class DeltaRecorder : Component
    {
        /// <summary>
        /// Both lists have defaults, so a test sets only the one it wants to read.
        /// </summary>
        public List<float> Seen = [];
        public List<string> Woke = [];

        protected override void Awake() => Woke.Add(name);

        protected override void Update() => Seen.Add(Time.deltaTime);
    }
}
