namespace Ironshift.Platform.Packages.Ads;

/// <summary>
/// The video-ad service: full-screen videos by placement. It keeps each placement loaded by itself once
/// initialised, and reloads a placement after it was shown.
/// </summary>
public interface IVideoAds
{
    /// <summary>Starts the service; every placement begins to load. Asking again does nothing more.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    /// <summary>True when the default placement has a video ready.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    /// <summary>Shows the default placement's video with no options and no result.</summary>
    void Show();

    /// <summary>Shows <paramref name="placementId"/>'s video; <paramref name="resultCallback"/> receives how it ended,
    /// on the game thread. A placement that is not ready ends as failed.</summary>
    void Show(string placementId, Action<ShowResult>? resultCallback);
}

/// <summary>StartApp: only its splash ad is used.</summary>
public interface IStartApp
{
    void ShowSplash();
}
