using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;

namespace Ironshift.Desktop.Tests;

/// <summary>A level opened as the game opens it, drawn in the test window for its first frames.</summary>
internal static class WindowLevel
{
    public static Engine Play(DesktopWindow window, int level, int seed, int frames)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = TestScene.Game(store, seed);
        engine.LoadSceneNow(GameScenes.GamePlay);
        for (int i = 0; i < frames; i++)
        {
            window.RunFrame(engine);
        }
        return engine;
    }

    /// <summary>Stops the level's clock and runs frames until the city's merged patches have held a while, so every shot
    /// after it draws the same frame (merging is paced by the real clock, so a patch could still merge between two).</summary>
    public static void HoldStill(DesktopWindow window, Engine engine)
    {
        engine.Time.timeScale = 0f;
        int version = window.Renderer.MergedPatchesVersion, held = 0;
        for (int i = 0; i < 600 && held < 30; i++)
        {
            window.RunFrame(engine);
            held = window.Renderer.MergedPatchesVersion == version ? held + 1 : 0;
            version = window.Renderer.MergedPatchesVersion;
        }
    }
}
