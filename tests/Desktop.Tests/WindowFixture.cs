using Ironshift.Desktop;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop.Tests;

/// <summary>
/// The one window of the test run (raylib allows one per process), opened when the first window test runs and
/// closed after the last. Tests take turns on it: they are all in the <see cref="WindowCollection"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Lazy<DesktopWindow> _window;

    public WindowFixture()
    {
        Log = new Log();
        FailOnLoggedErrorsAttribute.WatchShared(Log);
        _window = new Lazy<DesktopWindow>(() => DesktopWindow.Open(
            new DesktopOptions { Width = Width, Height = Height, VSync = false, Title = "Ironshift tests", AdaptiveShadows = false, DynamicResolution = false }, Log));
    }

    public Log Log { get; }

    /// <summary>The window; opening it throws <see cref="DesktopUnavailableException"/> with the reason when it cannot open.</summary>
    public DesktopWindow Window => _window.Value;

    public void Dispose()
    {
        if (_window.IsValueCreated)
        {
            _window.Value.Dispose();
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>A test that needs a display: skipped, with the reason, when there is no X display to open a window on.
/// Inside, <c>Skip.If</c> skips it with a reason when the window cannot show what it checks.</summary>
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Skip = problem;
        }
    }
}

/// <summary>A table of cases that needs a display, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : SkippableTheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Skip = problem;
        }
    }
}

internal static class DisplayProbe
{
    /// <summary>Why no window can open here, or null when an X server seems to be listening.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no DISPLAY: run under Xvfb (Xvfb :99 -screen 0 1280x720x24 & DISPLAY=:99 dotnet test)";
        }
        // ":99" or ":99.0" is a local server with a socket; anything else (a remote display) is left to try.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return $"DISPLAY={display} but no X server is listening on /tmp/.X11-unix/X{number}";
            }
        }
        return null;
    }
}
