using Ironshift.Platform.Services;

namespace Ironshift.Desktop;

/// <summary>How the desktop window opens and how long a run lasts. Every value has a default that plays the game.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 240;

    public string Title { get; init; } = "Ironshift";
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Opens borderless over the whole monitor (the same as <see cref="Mode"/> <see cref="WindowMode.Borderless"/>).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>How the window opens; <see cref="Fullscreen"/> set makes it borderless whatever this says.</summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;

    /// <summary>The highest frame rate (0 unlimited); null follows the engine's target frame rate.</summary>
    public int? FrameCap { get; init; }

    /// <summary>The mode the window opens in.</summary>
    public WindowMode OpeningMode => Fullscreen ? WindowMode.Borderless : Mode;

    /// <summary>Waits for the display's refresh between frames. Off for benchmarks, which want every frame they can get.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>No audio device is opened; sounds play silently.</summary>
    public bool Mute { get; init; }

    /// <summary>Steps the game by this many seconds every frame instead of the real time between frames (null: real
    /// time). A recorded run uses 1/60 s, the headless clock, so that its recording replays the same game headless.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of real time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Where the last frame is saved as a PNG when the run ends, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A TTF file for the UI; when null the game's font is searched for next to the program and in the source tree.</summary>
    public string? FontPath { get; init; }

    /// <summary>Shadows from a shadow map, where the scene's settings ask for them.</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Turns shadows off, with a log line, when frames keep running over the target frame rate's budget.</summary>
    public bool AdaptiveShadows { get; init; } = true;

    /// <summary>Draws the 3D picture smaller (down to 60 %) and stretches it while frames run over budget; the UI stays sharp.</summary>
    public bool DynamicResolution { get; init; } = true;

    /// <summary>Keeps the window hidden (tests that only need a GL context).</summary>
    public bool Hidden { get; init; }

    /// <summary>Throws when a value cannot open a window.</summary>
    public void Validate()
    {
        if (Width < MinimumWidth || Height < MinimumHeight)
        {
            throw new ArgumentException($"window size {Width}x{Height} is below {MinimumWidth}x{MinimumHeight}", nameof(Width));
        }
        if (Frames is <= 0)
        {
            throw new ArgumentException($"frame limit {Frames} must be positive", nameof(Frames));
        }
        if (Seconds is double s && !(s > 0 && double.IsFinite(s)))
        {
            throw new ArgumentException($"time limit {s} must be a positive number of seconds", nameof(Seconds));
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(Title);
    }
}
