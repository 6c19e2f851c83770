using Ironshift.Platform.Core;

namespace Ironshift.Desktop;

/// <summary>Draws the UI system's draw list over the 3D scene with the game's font.</summary>
internal sealed class UiRenderer : IDisposable
{
    public UiRenderer(Log? log, string? fontPath)
    {
        _ = log;
        _ = fontPath;
    }

    public int LastDrawCalls { get; private set; }

    public void PrepareFrame(Engine engine, int width, int height, DesktopInput input)
    {
        _ = engine;
        _ = width;
        _ = height;
        _ = input;
    }

    public int Draw(Engine engine, int width, int height)
    {
        _ = engine;
        _ = width;
        _ = height;
        LastDrawCalls = 0;
        return 0;
    }

    public void Dispose()
    {
    }
}
