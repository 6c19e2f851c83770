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
}
