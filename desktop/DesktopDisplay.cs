using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// The window as the game's settings see it: the monitor's size and the sizes that fit it, the focus, and requests for
/// a window mode, size, vsync and frame cap. A request is carried out at the start of the window's next frame, on the
/// thread that owns the window (raylib's calls are not thread-safe). raylib cannot list a monitor's video modes, so the
/// sizes offered are the usual ones that fit the monitor, and the monitor's own size.
/// </summary>
internal sealed class DesktopDisplay : IDisplay
{
    private readonly Log? _log;
    private DisplayRequest? _pending;
    private WindowMode _mode;

    public DesktopDisplay(DisplayRequest opened, Log? log)
    {
        _log = log;
        Current = opened;
        _mode = opened.Mode;
    }

    public DisplaySize MonitorSize
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // Some X servers report no monitor; the window's own size is then the best guess.
            return w > 0 && h > 0 ? new DisplaySize(w, h) : new DisplaySize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public IReadOnlyList<DisplaySize> Resolutions => HeadlessDisplay.ResolutionsFor(MonitorSize);

    public bool Focused => Raylib.IsWindowFocused();

    public DisplayRequest Current { get; private set; }

    /// <summary>True once the game has asked for something (its settings); until then the engine's frame rate holds.</summary>
    public bool HasRequests { get; private set; }

    /// <summary>The highest frame rate asked for; 0 unlimited.</summary>
    public int FrameCap => Current.FrameCap;

    public void Request(DisplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var clamped = request with { Size = HeadlessDisplay.Clamp(request.Size, MonitorSize) };
        if (clamped.Size != request.Size)
        {
            _log?.Info($"window size {request.Size} is larger than the monitor ({MonitorSize}); using {clamped.Size}");
        }
        Current = clamped;
        _pending = clamped;
        HasRequests = true;
    }

    /// <summary>Carries out the last request, if any. The window calls it at the start of a frame.</summary>
    public void ApplyPending()
    {
        if (_pending is not { } r)
        {
            return;
        }
        _pending = null;
        // Leave whatever full-screen state the window is in first: raylib's two toggles do not mix.
        if (_mode == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        if (_mode == WindowMode.Borderless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        switch (r.Mode)
        {
            case WindowMode.Windowed:
                Raylib.SetWindowSize(r.Size.Width, r.Size.Height);
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // Exclusive full screen takes the window's size as the monitor's mode.
                Raylib.SetWindowSize(r.Size.Width, r.Size.Height);
                Raylib.ToggleFullscreen();
                break;
        }
        _mode = r.Mode;
        if (r.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _log?.Info($"window: {r.Mode}, {r.Size}, vsync {(r.VSync ? "on" : "off")}, frame cap {(r.FrameCap > 0 ? r.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unlimited")}");
    }
}
