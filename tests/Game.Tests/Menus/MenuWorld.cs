using Ironshift.Game.Ads;
using Ironshift.Game.Tests.Ads;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Services;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Menus;

/// <summary>
/// An engine whose build list holds empty stand-ins for the game's scenes, in the game's order (the main menu at 4),
/// with fast simulated ads and silent audio; the scene under test is made outside the list.
/// </summary>
internal sealed class MenuWorld
{
    public const float Dt = 1f / 60f;
    public static readonly string[] SceneOrder = ["Consent", "Splash", "Loading", "Story", "MainMenu", "LevelSelection", "GamePlay"];

    public MenuWorld(RuntimePlatform platform = RuntimePlatform.Other, MemoryStore? store = null)
    {
        Store = store ?? new MemoryStore();
        Engine = new Engine(new EngineOptions { Store = Store });
        Engine.Services.Platform = platform;
        Audio = new SilentAudioOutput();
        Engine.AddGlobalSystem(new AudioSystem(Audio));
        Ads = AdNetworks.Install(Engine, AdWorld.Settings(latency: 0.1));
        foreach (var name in SceneOrder)
        {
            Engine.AddScene(name, _ => { });
        }
    }

    public Engine Engine { get; }
    public MemoryStore Store { get; }
    public SilentAudioOutput Audio { get; }
    public AdNetworks Ads { get; }

    /// <summary>Makes the scene under test, with an ad manager when asked, and runs its first frame.</summary>
    public Scene Start(Action<Scene> build, bool withAdManager = true)
    {
        var scene = Engine.CreateScene("Test", s =>
        {
            if (withAdManager)
            {
                s.CreateObject("ADManager").AddComponent<ADManager>();
            }
            build(s);
        });
        Engine.Step(Dt);
        return scene;
    }

    public void Run(double seconds) => Engine.StepSeconds((float)seconds, Dt);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public string SceneName => Engine.ActiveScene.Name;

    /// <summary>Full-screen ads shown so far, of any network.</summary>
    public int FullScreenShows => Ads.Events.Count(e => e.Kind == AdEventKind.Shown && e.Format is not (AdFormat.Banner or AdFormat.MediumRectangle));

    public int LogCount(string text) => Engine.Log.Lines.Count(l => l.Text == text);
}
