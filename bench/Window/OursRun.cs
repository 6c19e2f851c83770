using System.Diagnostics;
using Ironshift.Desktop;

namespace Ironshift.Bench.Window;

/// <summary>The fight drawn by the game's own window and renderer, as a player's run draws it, minus the safety net:
/// no frame cap, no vsync, the 3D picture at the window's full size and the shadows as asked, with the adaptive
/// steps (shadows off, smaller picture) switched off so no measured frame is drawn with less.</summary>
internal static class OursRun
{
    public static readonly string[] PhaseNames = ["step", "gathering", "scene draw", "UI", "present"];

    public static RunFigures Run(ChildCommand c)
    {
        string load = Machine.Load();
        var fight = Fight.Start();
        var options = new DesktopOptions
        {
            Title = "Ironshift fight benchmark",
            Width = c.Size.Width,
            Height = c.Size.Height,
            VSync = false,
            FrameCap = 0,
            Mute = true,
            FixedStep = Fight.Step,
            AdaptiveShadows = false,
            DynamicResolution = false,
        };
        using var window = DesktopWindow.Open(options, fight.Engine.Log);
        window.Renderer.ShadowsEnabled = c.Shadows;
        var engine = fight.Engine;
        void Frame(string? screenshot = null)
        {
            Turns.Wait();
            window.RunFrame(engine, _ => fight.Driver.BeforeFrame(), screenshot);
            Turns.End();
        }
        for (int i = 0; i < c.Warmup; i++)
        {
            Frame();
        }
        var stats = window.Stats;
        stats.Reset();
        var recorder = new FrameRecorder(PhaseNames);
        Span<double> phases = stackalloc double[PhaseNames.Length];
        long stillRedraws = window.Renderer.ShadowMap?.StillRedraws ?? 0;
        recorder.BeginMeasuring();
        for (int i = 0; i < c.Frames; i++)
        {
            Turns.Wait();
            long started = Stopwatch.GetTimestamp();
            window.RunFrame(engine, _ => fight.Driver.BeforeFrame());
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Turns.End();
            phases[0] = stats.StepMilliseconds;
            phases[1] = stats.CollectMilliseconds;
            phases[2] = stats.SceneMilliseconds - stats.CollectMilliseconds;
            phases[3] = stats.UiMilliseconds;
            phases[4] = stats.PresentMilliseconds;
            recorder.Add(ms, phases, stats.DrawCalls, stats.Triangles + stats.ShadowTriangles);
        }
        bool full = Math.Abs(stats.ShareAtScale(1f) - 1.0) < 1e-9;
        bool shadowsAsAsked = c.Shadows ? Math.Abs(stats.ShadowShare - 1.0) < 1e-9 : stats.ShadowShare == 0;
        string picture = stats.PictureSummary() + $"; last frame: {stats.MergedMeshes} still renderers merged in {stats.MergedPatches} patches, "
            + $"{stats.MeshesDrawn} drawn on their own, {stats.Occluded} hidden behind {stats.Occluders} occluders, {stats.EffectQuads} effect quads, {stats.UiElements} UI graphics; "
            + $"still shadow casters drawn again in {(window.Renderer.ShadowMap?.StillRedraws ?? 0) - stillRedraws} of {c.Frames} frames";
        var figures = recorder.Figures(c, $"{window.Width}x{window.Height}", picture, !full || !shadowsAsAsked, fight.State(), load);
        if (c.Screenshot is not null)
        {
            // One more frame, after the measured ones, so saving it costs none of them.
            Frame(c.Screenshot);
        }
        return figures;
    }
}
