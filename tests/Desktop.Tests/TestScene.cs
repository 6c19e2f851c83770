using System.Numerics;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Storage;
using Ironshift.Platform.Rendering;
using Camera = Ironshift.Platform.Rendering.Camera;
using Color = Ironshift.Platform.Core.Color;

namespace Ironshift.Desktop.Tests;

/// <summary>Small scenes for the renderer's window tests: no shadows, a camera at the origin looking along +Z over a
/// near-black background, and boxes of one colour each.</summary>
internal static class TestScene
{
    public static Engine Build(string name, Action<Scene> fill)
    {
        var engine = new Engine();
        engine.CreateScene(name, s =>
        {
            RenderSettings.Of(s).Shadows = false;
            var cam = s.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x101010));
            fill(s);
        });
        return engine;
    }

    /// <summary>An engine of the whole game as the app makes it (its build list, silent sound, simulated ads), on
    /// <paramref name="store"/>, with no scene loaded yet.</summary>
    public static Engine Game(MemoryStore store, int seed = 0)
    {
        var engine = new Engine(new EngineOptions { Store = store, Seed = seed });
        engine.AddGlobalSystem(new AudioSystem(new SilentAudioOutput()));
        AdNetworks.Install(engine, AdSettings.Default);
        GameScenes.Register(engine);
        return engine;
    }

    public static void Box(Scene s, string name, Vector3 position, Vector3 size, uint colour)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Primitives.Cube;
            r.material = Material.Of(Color.FromHex(colour));
        });
    }
}
