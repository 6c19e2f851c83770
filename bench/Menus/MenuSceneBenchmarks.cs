using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;

namespace Ironshift.Bench.Menus;

/// <summary>The engines the menu benchmarks run: the game's build list, silent audio and quick simulated ads.</summary>
internal static class MenuBench
{
    public static Engine NewEngine()
    {
        var engine = new Engine();
        engine.AddGlobalSystem(new AudioSystem(new SilentAudioOutput()));
        AdNetworks.Install(engine, AdSettings.Default with { AdMob = AdSettings.Default.AdMob with { LatencySeconds = 0.1 } });
        GameScenes.Register(engine);
        return engine;
    }
}

/// <summary>
/// Scene switches along the player's way, each from the scene the player comes from: the frame in which the next
/// scene is built, the old one torn down and the new one woken and started. Target: under 300 ms a switch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class MenuSceneSwitchBenchmarks
{
    private Engine _engine = null!;
    private string _from = "";
    private string _to = "";

    [Params("Consent>Splash", "Splash>Loading", "Loading>Story", "Story>MainMenu", "MainMenu>LevelSelection",
        "LevelSelection>MainMenu", "LevelSelection>GamePlay")]
    public string Switch { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = MenuBench.NewEngine();
        var parts = Switch.Split('>');
        (_from, _to) = (parts[0], parts[1]);
    }

    [IterationSetup]
    public void EnterTheSceneBefore()
    {
        _engine.LoadSceneNow(_from);
        _engine.StepFrames(3);
    }

    [Benchmark]
    public void SceneSwitch()
    {
        _engine.LoadScene(_to);
        _engine.Step(1f / 60f);
    }
}

/// <summary>A steady frame of the main menu and of the level selection with both banners on screen: no allocation.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class MenuFrameBenchmarks
{
    private Engine _menu = null!;
    private Engine _selection = null!;

    private static Engine Running(string scene)
    {
        var engine = MenuBench.NewEngine();
        engine.LoadSceneNow(scene);
        // Ads loaded and on screen, starts run, every list warm.
        engine.StepFrames(120);
        return engine;
    }

    [GlobalSetup]
    public void Setup()
    {
        _menu = Running(GameScenes.MainMenu);
        _selection = Running(GameScenes.LevelSelection);
    }

    [Benchmark]
    public void MainMenuFrame() => _menu.Step(1f / 60f);

    [Benchmark]
    public void LevelSelectionFrame() => _selection.Step(1f / 60f);
}
