using System.Diagnostics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Services;

/// <summary>The platform the game runs on, as the game's rules distinguish them.</summary>
public enum RuntimePlatform { Android, IPhonePlayer, Other }

/// <summary>Hands a checked web address to the desktop.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Ways of opening web addresses.</summary>
public static class UrlOpener
{
    /// <summary>Opens nothing (headless runs and tests).</summary>
    public static readonly IUrlOpener None = new NoOpener();

    /// <summary>The desktop's own opener (xdg-open, open, or the shell on Windows), started with the address as
    /// a single argument and no shell in between.</summary>
    public static readonly IUrlOpener Desktop = new DesktopOpener();

    private sealed class NoOpener : IUrlOpener
    {
        public void Open(Uri address) { }
    }

    private sealed class DesktopOpener : IUrlOpener
    {
        public void Open(Uri address)
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address.AbsoluteUri);
            }
            using var p = Process.Start(psi);
        }
    }
}

/// <summary>
/// Application services: which platform this is, opening web addresses, and the screen sleep time-out.
/// </summary>
public sealed class ApplicationServices(Log log, IUrlOpener opener)
{
    private IUrlOpener _opener = opener;

    /// <summary>Replaces how addresses are opened (the desktop opener for a window run).</summary>
    public void UseOpener(IUrlOpener value) => _opener = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>The desktop build reports <see cref="RuntimePlatform.Other"/>; tests may pretend otherwise.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;

    /// <summary>Seconds before the screen may sleep; -1 never. A desktop keeps it only for the game to read back.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>The window, or a stand-in for it when there is none. The desktop backend puts its own here when it opens.</summary>
    public IDisplay Display { get; set; } = new HeadlessDisplay();

    /// <summary>True once the game has asked to end the run (the Quit button, SIGTERM); the backend's loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the backend to end the run cleanly after the current frame, with the given reason in the log.</summary>
    public void RequestQuit(string reason)
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            log.Info($"Quit requested: {reason}");
        }
    }

    /// <summary>Every address handed to the opener, in order (the report and tests read it).</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>
    /// Opens <paramref name="address"/> in the desktop's browser when it is an absolute http or https address;
    /// anything else (a file path, a script, a custom scheme) is refused with a log line.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        try
        {
            _opener.Open(uri);
            OpenedUrls.Add(uri.AbsoluteUri);
            log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
