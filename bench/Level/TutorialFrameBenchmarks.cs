using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Fader;
using Ironshift.Platform.Storage;

namespace Ironshift.Bench.Level;

/// <summary>
/// A headless frame of level 0 while its first tutorial clip plays: the whole city around the robot, the clip's
/// animated sprites and the screen fader dipping and clearing over and over. The clip is held so that no run
/// reaches the story. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TutorialFrameBenchmarks
{
    private const float HeldClipSeconds = 1e6f;

    private Engine _engine = null!;
    private ScreenFader _fader = null!;
    private Action _fadeIn = null!;
    private Action _fadeOut = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 0);
        _engine = new Engine(new EngineOptions { Store = store, Seed = 1 });
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.GamePlay);
        var ui = _engine.FindObjectOfType<UIManager>() ?? throw new InvalidOperationException("no UI controller");
        ui.animClipsTime = [.. ui.animClipsTime.Select(_ => HeldClipSeconds)];
        _engine.StepSeconds(2f);
        if (ui.animationClips.Length == 0 || ui.animationClips[0] is not { ActiveSelf: true })
        {
            throw new InvalidOperationException("the first clip is not playing");
        }
        _fader = _engine.FindObjectOfType<ScreenFader>() ?? throw new InvalidOperationException("no screen fader");
        _fadeIn = () => _fader.FadeIn(ClipFade, _fadeOut);
        _fadeOut = () => _fader.FadeOut(ClipFade, _fadeIn);
        _fader.FadeOut(ClipFade, _fadeIn);
        _engine.StepFrames(120);
    }

    private static float ClipFade => UIManager.ClipFadeSeconds;

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}
