namespace Ironshift.Platform.Packages.Ads;

/// <summary>
/// Google AdMob as the game uses it. Every call runs on the game thread and returns at once; loads finish later
/// and their outcome shows in <see cref="IAdMobInterstitial.IsLoaded"/> and on the screen.
/// </summary>
public interface IAdMob
{
    /// <summary>Starts the network with the app id. Asking again does nothing more.</summary>
    void Initialize(string appId);

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>; nothing shows until it is loaded.</summary>
    IAdMobBanner CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A fresh interstitial; not loaded until <see cref="IAdMobInterstitial.LoadAd"/> fills.</summary>
    IAdMobInterstitial CreateInterstitial(string unitId);

    /// <summary>A fresh rewarded video; it names its unit when it is loaded.</summary>
    IAdMobRewardedVideo CreateRewardedVideo();
}

/// <summary>An AdMob banner: once loaded it shows itself at its position and stays across scene loads until destroyed.</summary>
public interface IAdMobBanner
{
    AdSize Size { get; }
    AdPosition Position { get; }

    /// <summary>True while the banner is on the screen.</summary>
    bool IsOnScreen { get; }

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed banner never shows again.</summary>
    bool IsDestroyed { get; }

    /// <summary>Requests the banner's ad; when it fills the banner appears.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Takes the banner off the screen for good (also one that is still loading). A second call does nothing.</summary>
    void Destroy();
}

/// <summary>An AdMob interstitial: loaded once, shown once.</summary>
public interface IAdMobInterstitial
{
    void LoadAd(AdRequest request);

    /// <summary>True once loaded; false again from the moment it is shown.</summary>
    bool IsLoaded();

    /// <summary>Shows it full-screen when loaded; otherwise logs that it is not ready and does nothing.</summary>
    void Show();
}

/// <summary>An AdMob rewarded video.</summary>
public interface IAdMobRewardedVideo
{
    void LoadAd(AdRequest request, string unitId);

    bool IsLoaded();

    /// <summary>Shows it full-screen when loaded; a video watched to its end reports its reward notice.</summary>
    void Show();

    /// <summary>Raised on the game thread when a video was watched to its end.</summary>
    event Action? OnAdRewarded;
}
