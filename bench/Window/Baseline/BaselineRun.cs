using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using GameColor = Ironshift.Platform.Core.Color;

namespace Ironshift.Bench.Window.Baseline;

/// <summary>
/// The same fight drawn by a plain raylib program: a window of its own (<c>InitWindow</c>, no project window or
/// renderer code), the same frames of the same game (see <see cref="Fight"/>), and each frame the game's mesh
/// renderers drawn with <c>DrawMesh</c> through one lit and shadowed shader from the same camera, after a depth pass
/// from the sun into a depth texture of the game's shadow map's size, as raylib's shadow-map example does it.
/// </summary>
internal static class BaselineRun
{
    public const bool Available = true;

    public static readonly string[] PhaseNames = ["step", "gathering", "scene draw", "present"];

    public static RunFigures Run(ChildCommand c)
    {
        string load = Machine.Load();
        var fight = Fight.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(c.Size.Width, c.Size.Height, "Ironshift fight baseline (plain raylib)");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the baseline's window could not be opened (no OpenGL 3.3 display?)");
        }
        try
        {
            Raylib.SetTargetFPS(0);
            using var drawer = new PlainDrawer(c.Shadows);
            var scene = new BaselineScene();
            var recorder = new FrameRecorder(PhaseNames);
            Span<double> phases = stackalloc double[PhaseNames.Length];
            for (int i = 0; i < c.Warmup; i++)
            {
                Frame(fight, scene, drawer, phases, null);
            }
            // What stood still through the warm-up is the level's still geometry: merged once, as a plain program would.
            int merged = scene.MergeStill();
            // The patches' meshes are uploaded here, between frames, so no measured frame pays for the merge (the game
            // spreads its own merging over its first frames, all in the warm-up).
            drawer.Prepare(scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            recorder.BeginMeasuring();
            for (int i = 0; i < c.Frames; i++)
            {
                double ms = Frame(fight, scene, drawer, phases, null);
                recorder.Add(ms, phases, drawer.DrawCalls, drawer.Triangles);
            }
            string state = fight.State();
            if (c.Screenshot is not null)
            {
                Frame(fight, scene, drawer, phases, c.Screenshot);
            }
            string picture = $"full size, shadows {(c.Shadows ? $"on ({PlainDrawer.ShadowMapSize}² depth map)" : "off")}; "
                + $"{merged} still renderers merged in {scene.Groups.Count()} patches ({scene.MergedRenderers} merged at the end), the rest drawn one by one";
            return recorder.Figures(c, $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}", picture, adaptiveStepsTaken: false, state, load);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame, phase by phase as the game's window times its own: step, gathering, drawing, present.</summary>
    private static double Frame(Fight fight, BaselineScene scene, PlainDrawer drawer, Span<double> phases, string? screenshot)
    {
        Turns.Wait();
        long start = Stopwatch.GetTimestamp();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        fight.SetScreenSize(w, h);
        fight.Driver.BeforeFrame();
        fight.Engine.Step(Fight.Step);
        long stepped = Stopwatch.GetTimestamp();
        scene.Gather(fight.Engine.ActiveScene);
        drawer.Prepare(scene, w, h);
        long gathered = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        drawer.Draw(w, h);
        if (screenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        phases[0] = Ms(start, stepped);
        phases[1] = Ms(stepped, gathered);
        phases[2] = Ms(gathered, drawn);
        phases[3] = Ms(drawn, end);
        Turns.End();
        return Ms(start, end);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    internal static Raylib_cs.Color ToRaylib(GameColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);
}
