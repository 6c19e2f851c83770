using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Ironshift.Desktop;
using Ironshift.Desktop.Gallery;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Engine = Ironshift.Platform.Core.Engine;

namespace Ironshift.Bench.Desktop;

/// <summary>
/// Whole frames in a real window (run under Xvfb: <c>DISPLAY=:99</c>) of a city at its busiest: 200 buildings,
/// 50 cars, 50 people, looping effects and the in-level HUD at 1280x720, with and without shadows, built from the
/// game's own models or from plain primitives. One operation is one frame (step, drawing, presenting), measured
/// one by one so the median and the tail are per frame. Target: median and 99th percentile under 16.7 ms.
/// The 99th percentile, draw calls and triangles of each case are printed when it ends.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class CityFrameBenchmarks
{
    private const int WarmupFrames = 120;

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            // No forced collection between frames: the game never collects between its frames either, and a full
            // collection before every frame leaves the next one to refill cold caches.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithGcForce(false)
                .WithWarmupCount(WarmupFrames).WithIterationCount(400).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
        }
    }

    private Engine _engine = null!;
    private DesktopWindow _window = null!;

    [Params("Content", "Primitives")]
    public string Models { get; set; } = "Content";

    [Params(true, false)]
    public bool Shadows { get; set; }

    /// <summary>Off: every frame at 1280x720. On: the 3D picture shrinks (down to 60 %) while frames run late.</summary>
    [Params(false, true)]
    public bool DynamicResolution { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Time.targetFrameRate = -1;
        _engine.CreateScene(CityScene.SceneName, s =>
        {
            CityScene.Build(s, Models == "Content" ? ContentModels() : null);
            RenderSettings.Of(s).Shadows = Shadows;
        });
        _window = DesktopWindow.Open(new DesktopOptions
        {
            VSync = false,
            Mute = true,
            AdaptiveShadows = false,
            DynamicResolution = DynamicResolution,
            Title = "Ironshift city benchmark",
        }, _engine.Log);
        // Past the merging of still geometry, which settles within the first second.
        for (int i = 0; i < WarmupFrames; i++)
        {
            _window.RunFrame(_engine);
        }
        _window.Stats.Reset();
    }

    [Benchmark]
    public void Frame() => _window.RunFrame(_engine);

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = _window.Stats;
        Console.WriteLine($"// city {Models}, shadows {Shadows}, dynamic resolution {DynamicResolution} (scale {s.RenderScale:0.0}): median {s.Percentile(0.5):0.00} ms, p99 {s.Percentile(0.99):0.00} ms; "
            + $"{s.DrawCalls} draw calls ({s.ShadowDrawCalls} for shadows), {s.Flushes} flushes, {s.Occluded} objects hidden behind {s.Occluders} occluders, {s.Triangles + s.ShadowTriangles} triangles, "
            + $"{s.MergedMeshes} renderers merged in {s.MergedPatches} patches, {s.MeshesDrawn} drawn one by one, {s.EffectQuads} effect quads, {s.UiElements} UI graphics");
        _window.RunFrame(_engine, screenshotPath: Path.Combine(Path.GetTempPath(), "ironshift-shots", $"city-{Models}-{(Shadows ? "shadows" : "flat")}{(DynamicResolution ? "-dynamic" : "")}.png"));
        _window.Dispose();
    }

    private static CityModels ContentModels()
    {
        Func<Scene, GameObject> Of(string name) => s => ContentCatalog.Find(name)!.Build(s, null);
        return new CityModels(
            [Of("BuildingLow"), Of("BuildingMid"), Of("BuildingTall")],
            [.. ContentCatalog.OfKind(ContentKind.Vehicle).Select(e => Of(e.Name))],
            [.. ContentCatalog.OfKind(ContentKind.Person).Select(e => Of(e.Name))],
            [Of("Explosion"), Of("Sparks"), Of("MuzzleFlash"), Of("Blood")]);
    }
}
