using System.Diagnostics;
using Ironshift.Desktop;
using Ironshift.Desktop.Rendering;
using static System.FormattableString;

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
        var probes = Probes.From(Environment.GetEnvironmentVariable);
        if (probes.FlushMilliseconds is { } flushMs)
        {
            window.Renderer.MillisecondsPerFlush = flushMs;
        }
        window.Renderer.NearFirst = !probes.MergeOrder;
        using var shaded = probes.CountShaded ? new ShadedPixels() : null;
        window.Renderer.ShadedPixels = shaded;
        long flushes = 0, shadedPixels = 0;
        var engine = fight.Engine;
                void BeforeFrame()
        {
            fight.Driver.BeforeFrame();
            if (probes.HitWarning)
            {
                fight.ShowHitWarning();
            }
        }
        void Frame(string? screenshot = null)
        {
            Turns.Wait();
            window.RunFrame(engine, _ => BeforeFrame(), screenshot);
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
            window.RunFrame(engine, _ => BeforeFrame());
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Turns.End();
            flushes += stats.Flushes;
            shadedPixels += shaded?.Last ?? 0;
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
            + $"still shadow casters drawn again in {(window.Renderer.ShadowMap?.StillRedraws ?? 0) - stillRedraws} of {c.Frames} frames; "
            + Invariant($"{(double)flushes / c.Frames:0.0} flushes a frame")
            + (shaded is null ? "" : Invariant($"; opaque pixels shaded {(double)shadedPixels / c.Frames / ((double)window.Width * window.Height):0.000} a screen pixel"))
            + probes.Describe();
        var figures = recorder.Figures(c, $"{window.Width}x{window.Height}", picture, !full || !shadowsAsAsked, fight.State(), load);
        if (c.Screenshot is not null)
        {
            // One more frame, after the measured ones, so saving it costs none of them.
            Frame(c.Screenshot);
        }
        return figures;
    }
}

/// <summary>
/// Switches for a measuring run of ours, from the environment (the child runs take no options): BENCH_FLUSH_MS sets the
/// submission time between flushes to the driver (0: only the swap flushes), BENCH_MERGE_ORDER=1 draws the merged
/// patches' objects in the order they were merged instead of nearest first, BENCH_SHADED=1 counts the pixels the
/// opaque geometry shades. Counting waits for the driver every frame, so such a run's frame times do not count.
/// BENCH_HIT_WARNING=1 shows the warning of a hit before every frame: a fight in which the robot is always under fire,
/// whatever the driver's dodging.
/// </summary>
internal readonly record struct Probes(double? FlushMilliseconds, bool MergeOrder, bool CountShaded, bool HitWarning = false)
{
    public static Probes From(Func<string, string?> variable)
    {
        double? flush = double.TryParse(variable("BENCH_FLUSH_MS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double ms) && ms >= 0 && double.IsFinite(ms) ? ms : null;
        return new Probes(flush, variable("BENCH_MERGE_ORDER") == "1", variable("BENCH_SHADED") == "1", variable("BENCH_HIT_WARNING") == "1");
    }

    /// <summary>What was switched, for the run line ("" when nothing was).</summary>
    public string Describe() =>
        (FlushMilliseconds is { } f ? Invariant($"; BENCH_FLUSH_MS={f}") : "")
        + (MergeOrder ? "; BENCH_MERGE_ORDER=1" : "") + (CountShaded ? "; BENCH_SHADED=1 (frame times do not count)" : "")
        + (HitWarning ? "; BENCH_HIT_WARNING=1 (the hit warning held up)" : "");
}
