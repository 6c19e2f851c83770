/*
 * Drives the registered game scenes under a test's control. The constructor builds an engine over
 * a memory store, adds audio and the ad networks, then registers the scenes; Start loads one of
 * them and steps a frame. After that, time moves only when a test calls Run, RunUntil or Tap.
 * Scene, UI, Shown and Pressable look up the active scene at each call, so they follow a scene
 * change.
 */
using Ironshift.Game.Ads;
using Ironshift.Game.Scenes;
using Ironshift.Game.Tests.Ads;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

/// <summary>The game's real build list on a manual clock, with fast simulated ads and silent audio.</summary>
internal sealed class FlowWorld
{
    public const float Dt = 1f / 30f;

    public FlowWorld(MemoryStore? store = null, AdSettings? ads = null)
    {
        // Handing one store to two worlds in turn plays a restart of the game with its saved
        // values kept.
        Store = store ?? new MemoryStore();
        Engine = new Engine(new EngineOptions { Store = Store });
        Engine.AddGlobalSystem(new AudioSystem(new SilentAudioOutput()));
        Ads = AdNetworks.Install(Engine, ads ?? AdWorld.Settings(latency: 0.2));
        GameScenes.Register(Engine);
    }

    public Engine Engine { get; }
    public MemoryStore Store { get; }
    public AdNetworks Ads { get; }
    public string Scene => Engine.ActiveScene.Name;
    public UISystem UI => UISystem.Of(Engine.ActiveScene);

    public FlowWorld Start(string scene)
    {
        Engine.LoadSceneNow(scene);
        Engine.Step(Dt);
        return this;
    }

    public void Run(double seconds) => Engine.StepSeconds((float)seconds, Dt);

    /// <summary>Steps until <paramref name="scene"/> runs; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(string scene, double maxSeconds = 10)
    {
        // The scene is compared before each step, so no frame runs when it is already the right
        // one.
        for (double t = 0; t < maxSeconds && Scene != scene; t += Dt)
        {
            Engine.Step(Dt);
        }
        Assert.Equal(scene, Scene);
    }

    public void Tap(string name)
    {
        Assert.True(UI.Tap(name), $"'{name}' should be pressable in {Scene}");
        // One frame lets what the tap set going take effect before the caller looks.
        Engine.Step(Dt);
    }

    public bool Pressable(string name) => UI.FindPressable(name) is not null;

    public bool Shown(string name) => Engine.ActiveScene.Find(name) is { ActiveInHierarchy: true };

    public int Managers => Engine.FindObjectsOfType<ADManager>(includeInactive: true).Count;
}
