using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Packages;

/// <summary>
/// A headless frame of a scene whose screen fader fades out and in without end (each fade's callback starts the
/// next), with the UI laid out and its draw list built as the backend would. Target: no allocation per frame,
/// fades and callbacks included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FaderBenchmarks
{
    private const float FadeSeconds = 0.25f;

    private Engine _engine = null!;
    private UISystem _ui = null!;
    private ScreenFader _fader = null!;
    private Action _fadeIn = null!;
    private Action _fadeOut = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var scene = _engine.CreateScene("Fade");
        _ui = UISystem.Of(scene);
        _ui.SetScreenSize(1280, 720);
        scene.CreateObject("Hud").AddComponent<Canvas>();
        _fader = ScreenFader.Create(scene);
        // Made once: a callback that allocated per fade would show up in every few frames.
        _fadeIn = () => _fader.FadeIn(FadeSeconds, _fadeOut);
        _fadeOut = () => _fader.FadeOut(FadeSeconds, _fadeIn);
        _fader.FadeOut(FadeSeconds, _fadeIn);
        _engine.StepFrames(120);
    }

    [Benchmark]
    public int Frame()
    {
        _engine.Step(1f / 60f);
        return _ui.BuildDrawList().Count;
    }
}
