using Ironshift.Platform.Core;

namespace Ironshift.Desktop;

/// <summary>Reads keyboard, mouse, touch and gamepads from raylib each frame and feeds them to the engine.</summary>
public sealed class DesktopInput
{
    private Engine? _engine;

    internal void Attach(Engine engine)
    {
        if (_engine == engine)
        {
            return;
        }
        Detach();
        _engine = engine;
    }

    internal void Detach() => _engine = null;
}
