using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>A full-screen ad on the screen: who shows it, and when it may close or ends by itself.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdNetworkKind network, AdFormat format, string ad, double openedAt, FullScreenSettings settings)
    {
        Network = network;
        Format = format;
        Ad = ad;
        OpenedAt = openedAt;
        ClosableAt = openedAt + settings.CloseAfterSeconds;
        RunsUntil = IsVideo ? openedAt + settings.VideoSeconds : double.PositiveInfinity;
        double unattended = settings.AutoCloseSeconds > 0 ? openedAt + settings.AutoCloseSeconds : double.PositiveInfinity;
        EndsAt = Math.Min(RunsUntil, unattended);
    }

    public AdNetworkKind Network { get; }
    public AdFormat Format { get; }

    /// <summary>The ad's label (number and id), as the log writes it.</summary>
    public string Ad { get; }

    /// <summary>Real seconds since the engine started, at which the ad opened.</summary>
    public double OpenedAt { get; }

    /// <summary>From this time on the player may close it.</summary>
    public double ClosableAt { get; }

    /// <summary>When it closes by itself (a video's end, or the unattended limit); infinity for never.</summary>
    public double EndsAt { get; }

    /// <summary>The end of a video's run; infinity for ads that are not videos.</summary>
    public double RunsUntil { get; }

    /// <summary>True for videos: they end when they have run, and closing earlier skips them.</summary>
    public bool IsVideo => Format is AdFormat.Video or AdFormat.RewardedVideo;

    /// <summary>Told whether the ad ran to its end (a video watched to the last second).</summary>
    internal Action<bool>? Closed;
    internal Action? Clicked;
}

/// <summary>A banner or medium rectangle on the screen.</summary>
public sealed class BannerSlot
{
    internal BannerSlot(AdNetworkKind network, AdFormat format, string ad, AdPosition position, AdSize size)
    {
        Network = network;
        Format = format;
        Ad = ad;
        Position = position;
        Size = size;
    }

    public AdNetworkKind Network { get; }
    public AdFormat Format { get; }
    public string Ad { get; }
    public AdPosition Position { get; }
    public AdSize Size { get; }
    internal Action? Clicked;
}

/// <summary>
/// What the ads put on the screen: at most one full-screen ad and any number of banners at their corners. While a
/// full-screen ad shows, the game is paused (time scale 0, every sound held) and given back as it was when the ad
/// closes. Game thread only; the view (<see cref="AdOverlay"/>) draws this and forwards the player's taps here.
/// </summary>
public sealed class AdScreen
{
    private readonly Engine _engine;
    private readonly List<BannerSlot> _banners = [];
    private float _restoreTimeScale = 1f;
    private bool _pausedAudio;

    internal AdScreen(Engine engine) => _engine = engine;

    /// <summary>The full-screen ad that shows, or null.</summary>
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>The banners on the screen, oldest first.</summary>
    public IReadOnlyList<BannerSlot> Banners => _banners;

    /// <summary>Changes each time something appears or leaves, so a view knows when to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>True once the full-screen ad's countdown is over.</summary>
    public bool CanClose => FullScreen is { } ad && Now >= ad.ClosableAt;

    /// <summary>Whole seconds left before the close button appears (0 when it is there or nothing shows).</summary>
    public int SecondsUntilClosable => FullScreen is { } ad ? (int)Math.Ceiling(Math.Max(0, ad.ClosableAt - Now)) : 0;

    private double Now => _engine.Time.unscaledTime;

    /// <summary>The player closes the full-screen ad. Refused (false) while the countdown runs or when nothing shows.</summary>
    public bool Close()
    {
        if (FullScreen is not { } ad || Now < ad.ClosableAt)
        {
            return false;
        }
        EndFullScreen(ad);
        return true;
    }

    /// <summary>The player taps the full-screen ad itself.</summary>
    public void ClickFullScreen() => FullScreen?.Clicked?.Invoke();

    /// <summary>The player taps a banner.</summary>
    public void ClickBanner(BannerSlot banner) => banner?.Clicked?.Invoke();

    internal bool Open(FullScreenAd ad)
    {
        if (FullScreen is not null)
        {
            return false;
        }
        FullScreen = ad;
        Version++;
        _restoreTimeScale = _engine.Time.timeScale;
        _engine.Time.timeScale = 0f;
        var audio = _engine.GetGlobalSystem<AudioSystem>();
        // Sounds the game held itself stay its own to release.
        _pausedAudio = audio is not null && !audio.IsPausedAll;
        if (_pausedAudio)
        {
            audio!.PauseAll();
        }
        return true;
    }

    internal void Add(BannerSlot banner)
    {
        _banners.Add(banner);
        Version++;
    }

    internal bool Remove(BannerSlot banner)
    {
        if (!_banners.Remove(banner))
        {
            return false;
        }
        Version++;
        return true;
    }

    /// <summary>Once per frame: keeps the game paused under the ad and ends a video or an unattended ad on time.</summary>
    internal void Update()
    {
        if (FullScreen is not { } ad)
        {
            return;
        }
        float scale = _engine.Time.timeScale;
        if (scale != 0f)
        {
            // The game asked for a new speed while covered (a scene that started under the ad): honour it afterwards.
            _restoreTimeScale = scale;
            _engine.Time.timeScale = 0f;
        }
        if (Now >= ad.EndsAt)
        {
            EndFullScreen(ad);
        }
    }

    private void EndFullScreen(FullScreenAd ad)
    {
        // A video closed before its end is a skip; an interstitial closed at all has done its job.
        bool finished = !ad.IsVideo || Now >= ad.RunsUntil;
        FullScreen = null;
        Version++;
        _engine.Time.timeScale = _restoreTimeScale;
        if (_pausedAudio)
        {
            _pausedAudio = false;
            _engine.GetGlobalSystem<AudioSystem>()?.ResumeAll();
        }
        ad.Closed?.Invoke(finished);
    }
}
