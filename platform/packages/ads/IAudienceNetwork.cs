using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Ads;

/// <summary>
/// Facebook Audience Network as the game uses it. Each ad object reports its notices to the handlers attached to it,
/// on the game thread, as long as the object it is registered with is alive and the ad is not disposed.
/// </summary>
public interface IAudienceNetwork
{
    IAudienceInterstitial CreateInterstitial(string placementId);

    IAudienceRewardedVideo CreateRewardedVideo(string placementId);

    IAudienceAdView CreateAdView(string placementId, AdSize size);
}

/// <summary>What every Audience Network ad has in common.</summary>
public interface IAudienceAd : IDisposable
{
    /// <summary>Ties the ad's notices to <paramref name="owner"/>: once the owner is removed they are dropped.</summary>
    void Register(GameObject owner);

    /// <summary>Requests the ad; the loaded or failed notice follows after the network's latency.</summary>
    void LoadAd();

    /// <summary>True once disposed; a disposed ad shows nothing and reports nothing.</summary>
    bool IsDisposed { get; }

    event Action? AdDidLoad;

    /// <summary>Receives the network's error text.</summary>
    event Action<string>? AdDidFail;

    event Action? AdDidLogImpression;

    event Action? AdDidClick;
}

/// <summary>An Audience Network interstitial.</summary>
public interface IAudienceInterstitial : IAudienceAd
{
    bool IsValid { get; }

    /// <summary>Shows it full-screen when loaded; returns false (and logs) when there is nothing to show.</summary>
    bool Show();
}

/// <summary>An Audience Network rewarded video.</summary>
public interface IAudienceRewardedVideo : IAudienceAd
{
    bool IsValid { get; }

    bool Show();
}

/// <summary>An Audience Network banner view.</summary>
public interface IAudienceAdView : IAudienceAd
{
    /// <summary>Puts a loaded view on the screen at <paramref name="position"/>; false when it is not loaded.</summary>
    bool Show(AdPosition position);

    bool IsOnScreen { get; }
}
