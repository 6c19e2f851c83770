namespace Ironshift.Platform.Services;

/// <summary>How the game's window sits on the monitor.</summary>
public enum WindowMode
{
    /// <summary>A framed window of the chosen size.</summary>
    Windowed,

    /// <summary>A window without a frame that covers the whole monitor at the desktop's own resolution.</summary>
    Borderless,

    /// <summary>The monitor switched to the chosen resolution for the game alone.</summary>
    Fullscreen,
}

/// <summary>A size in pixels.</summary>
public readonly record struct DisplaySize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What the game asks of its window: mode, size, vsync and the highest frame rate (0 unlimited).</summary>
public sealed record DisplayRequest(WindowMode Mode, DisplaySize Size, bool VSync, int FrameCap);

/// <summary>
/// The window as the game sees it. The desktop backend implements it over its window; headless runs and tests use
/// <see cref="HeadlessDisplay"/>. Called on the game thread; a request takes effect at the start of the next frame.
/// </summary>
public interface IDisplay
{
    /// <summary>The monitor's own size (the desktop resolution).</summary>
    DisplaySize MonitorSize { get; }

    /// <summary>The sizes the window may take on this monitor, smallest first; the monitor's own size is the last.</summary>
    IReadOnlyList<DisplaySize> Resolutions { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool Focused { get; }

    /// <summary>The request in force (the last one asked for).</summary>
    DisplayRequest Current { get; }

    /// <summary>Asks for a mode, size, vsync and frame cap; a size larger than the monitor is clamped to it.</summary>
    void Request(DisplayRequest request);
}

/// <summary>
/// The display of a run without a window: a 1920x1080 monitor whose focus tests can take away, and which records
/// what the game asked for.
/// </summary>
public sealed class HeadlessDisplay : IDisplay
{
    private static readonly DisplaySize[] Common =
    [
        new(800, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(3840, 2160),
    ];

    public HeadlessDisplay(DisplaySize? monitor = null)
    {
        MonitorSize = monitor ?? new DisplaySize(1920, 1080);
        Resolutions = ResolutionsFor(MonitorSize);
        Current = new DisplayRequest(WindowMode.Windowed, new DisplaySize(1280, 720), VSync: true, FrameCap: 60);
    }

    public DisplaySize MonitorSize { get; }
    public IReadOnlyList<DisplaySize> Resolutions { get; }
    public bool Focused { get; set; } = true;
    public DisplayRequest Current { get; private set; }

    /// <summary>Every request, in order.</summary>
    public List<DisplayRequest> Requests { get; } = [];

    public void Request(DisplayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Current = request with { Size = Clamp(request.Size, MonitorSize) };
        Requests.Add(Current);
    }

    /// <summary>A size that fits <paramref name="monitor"/>: each side no larger than the monitor's.</summary>
    public static DisplaySize Clamp(DisplaySize size, DisplaySize monitor) =>
        new(Math.Clamp(size.Width, 1, Math.Max(1, monitor.Width)), Math.Clamp(size.Height, 1, Math.Max(1, monitor.Height)));

    /// <summary>
    /// The usual window sizes that fit <paramref name="monitor"/>, and the monitor's own size last. A backend that cannot
    /// list the monitor's video modes offers these.
    /// </summary>
    public static IReadOnlyList<DisplaySize> ResolutionsFor(DisplaySize monitor)
    {
        var list = Common.Where(s => s.Width <= monitor.Width && s.Height <= monitor.Height && s != monitor).ToList();
        list.Add(monitor);
        return list;
    }
}
