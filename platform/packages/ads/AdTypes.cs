namespace Ironshift.Platform.Packages.Ads;

/// <summary>The four ad networks the game talks to.</summary>
public enum AdNetworkKind { AdMob, AudienceNetwork, VideoAds, StartApp }

/// <summary>What kind of ad a request or a notice is about.</summary>
public enum AdFormat { Banner, MediumRectangle, Interstitial, RewardedVideo, Video, Splash }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>How a video shown with a result handler ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What happened, as the networks report it.</summary>
public enum AdEventKind
{
    Initialized,
    Requested,
    Loaded,
    FailedToLoad,
    Shown,
    NotReady,
    Impression,
    Clicked,
    Closed,
    Rewarded,
    Destroyed,
}

/// <summary>A banner size in reference-canvas units (the 1280x720 canvas the UI is laid out on).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The Audience Network banner of height 50 (the width is the standard banner's).</summary>
    public static readonly AdSize BannerHeight50 = new(320, 50);
}

/// <summary>
/// An ad request. The game builds every request with no options (no test devices, keywords or extras);
/// a fresh instance per request keeps one request from being reused across ads.
/// </summary>
public sealed class AdRequest
{
}

/// <summary>One request or notice, as it was logged.</summary>
/// <param name="Time">Real seconds since the engine started (ads run on real time, not game time).</param>
/// <param name="Network">The network that did it.</param>
/// <param name="Format">The ad's format.</param>
/// <param name="Kind">What happened.</param>
/// <param name="Ad">The ad's label: its number and unit or placement id.</param>
/// <param name="Detail">The error text, result or position; empty when there is none.</param>
public sealed record AdEvent(double Time, AdNetworkKind Network, AdFormat Format, AdEventKind Kind, string Ad, string Detail)
{
    public override string ToString() => AdText.Line(Network, Format, Kind, Ad, Detail);
}

/// <summary>The words the log uses for networks, formats and notices.</summary>
public static class AdText
{
    public static string Of(AdNetworkKind network) => network switch
    {
        AdNetworkKind.AdMob => "AdMob",
        AdNetworkKind.AudienceNetwork => "Audience Network",
        AdNetworkKind.VideoAds => "Video ads",
        _ => "StartApp",
    };

    public static string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MediumRectangle => "medium rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.RewardedVideo => "rewarded video",
        AdFormat.Video => "video",
        _ => "splash",
    };

    public static string Of(AdEventKind kind) => kind switch
    {
        AdEventKind.Initialized => "initialised",
        AdEventKind.Requested => "requested",
        AdEventKind.Loaded => "loaded",
        AdEventKind.FailedToLoad => "failed to load",
        AdEventKind.Shown => "shown",
        AdEventKind.NotReady => "not shown: not ready",
        AdEventKind.Impression => "impression",
        AdEventKind.Clicked => "clicked",
        AdEventKind.Closed => "closed",
        AdEventKind.Rewarded => "reward earned",
        _ => "destroyed",
    };

    public static string Of(AdPosition position) => position switch
    {
        AdPosition.Top => "top",
        AdPosition.TopLeft => "top left",
        AdPosition.TopRight => "top right",
        AdPosition.BottomLeft => "bottom left",
        _ => "bottom right",
    };

    /// <summary>"Ads: AdMob interstitial #3 'unit' loaded" and, with a detail, ": detail".</summary>
    public static string Line(AdNetworkKind network, AdFormat format, AdEventKind kind, string ad, string detail) =>
        detail.Length == 0
            ? $"Ads: {Of(network)} {Of(format)} {ad} {Of(kind)}"
            : $"Ads: {Of(network)} {Of(format)} {ad} {Of(kind)}: {detail}";
}
