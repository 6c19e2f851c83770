using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;

namespace Ironshift.Game.Ads;

/// <summary>
/// The game's one point of contact with the ad networks. It sits on an object that survives scene loads, so the
/// main menu, the level selection and the in-level UI find it and ask it for interstitials at their transitions.
/// The AdMob state is class-wide (<see cref="ADManagerState"/>): the operations that use only it work the same on
/// any instance, even one already removed, and through <see cref="Shared"/> without one. The Audience Network ads
/// are the instance's own.
/// </summary>
public sealed class ADManager : Component, IAdManager
{
    public const string InterstitialLoaded = "Interstitial ad loaded.";
    public const string InterstitialFailed = "Interstitial ad failed to load with error: ";
    public const string InterstitialImpression = "Interstitial ad logged impression.";
    public const string InterstitialClicked = "Interstitial ad clicked.";
    public const string InterstitialDestroyed = "InterstitialAdTest was destroyed!";
    public const string VideoLoaded = "RewardedVideo ad loaded.";
    public const string VideoFailed = "RewardedVideo ad failed to load with error: ";
    public const string VideoImpression = "RewardedVideo ad logged impression.";
    public const string VideoClicked = "RewardedVideo ad clicked.";
    public const string VideoDestroyed = "RewardedVideoAdTest was destroyed!";
    public const string ViewLoaded = "Ad view loaded.";
    public const string ViewFailed = "Ad view failed to load with error: ";
    public const string ViewImpression = "Ad view logged impression.";
    public const string ViewClicked = "Ad view clicked.";

    private ADManagerState? _shared;

    /// <summary>The current Audience Network interstitial.</summary>
    public IAudienceInterstitial? interstitialAd { get; private set; }

    /// <summary>Set by that interstitial's loaded notice; cleared when it is shown.</summary>
    public bool isLoadedinterFB { get; private set; }

    public IAudienceRewardedVideo? rewardedVideoAd { get; private set; }

    public bool isLoadedVideoFB { get; private set; }

    /// <summary>The current Audience Network banner view; empty until <see cref="bannerloadFB"/> ran.</summary>
    public IAudienceAdView? adView { get; private set; }

    /// <summary>The class-wide state of every ad manager of <paramref name="engine"/>, made on first use.</summary>
    public static ADManagerState Shared(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<ADManagerState>() ?? engine.AddGlobalSystem(new ADManagerState(engine));
    }

    /// <summary>This manager's class-wide state (the same for every manager of the engine).</summary>
    public ADManagerState State => _shared ??= Shared(Engine);

    private AdNetworks Networks => State.Networks;

    protected override void Awake() => State.Add(this);

    protected override void OnDestroy() => State.Remove(this);

    protected override void Start()
    {
        Engine.DontDestroyOnLoad(gameObject);
        LoadInterstitialFB();
        Networks.AdMob.Initialize(Networks.Settings.AdMob.AppId);
        Networks.VideoAds.Initialize(Networks.Settings.VideoAds.GameId, testMode: false);
        State.RequestVideo();
        State.RequestInterstitial();
        ShowBannerTop_Left();
        ShowBannerTop_Right();
    }

    protected override void Update()
    {
        // Two managers that meet both see the other in this frame and both go, since removal waits for the frame's
        // end; the class-wide state stays for whoever asks next.
        if (Engine.Store.GetInt(ProgressKeys.RemoveAD) == 0 && State.CountInActiveScene() > 1)
        {
            Destroy(gameObject);
        }
        State.ReplaceShownAds();
    }

    // ---- Class-wide operations, reachable by name from scene data -----------------------------------

    public void ShowInterstitial() => State.ShowInterstitial();
    public void ShowInterstitialadmob() => State.ShowInterstitialadmob();
    public void ReelAD() => State.ReelAD();
    public void ShowRewardedAd() => State.ShowRewardedAd();
    public void GameplayAd() => State.GameplayAd();
    public void showvideo() => State.showvideo();
    public void loadvideoadmob() => State.loadvideoadmob();
    public void loadinterstitial() => State.loadinterstitial();
    public void ShowBannerTop_Left() => State.ShowBannerTop_Left();
    public void ShowBannerTop_Right() => State.ShowBannerTop_Right();
    public void ShowBannerBottom_Left() => State.ShowBannerBottom_Left();
    public void ShowBannerBottom_Right() => State.ShowBannerBottom_Right();
    public void ShowBannerLarge_Left() => State.ShowBannerLarge_Left();
    public void ShowBannerLarge_Right() => State.ShowBannerLarge_Right();
    public void ShowNativeBanner() => State.ShowNativeBanner();
    public void HideBannerTop_Left() => State.HideBannerTop_Left();
    public void HideBannerTop_Right() => State.HideBannerTop_Right();
    public void HideBannerBottom_Left() => State.HideBannerBottom_Left();
    public void HideBannerBottom_Right() => State.HideBannerBottom_Right();
    public void HideBannerLarge_Left() => State.HideBannerLarge_Left();
    public void HideBannerLarge_Right() => State.HideBannerLarge_Right();
    public void HideNative_Banner() => State.HideNative_Banner();

    // ---- Audience Network, per instance ---------------------------------------------------------------

    public void LoadInterstitialFB()
    {
        var ad = Networks.AudienceNetwork.CreateInterstitial(Networks.Settings.AudienceNetwork.InterstitialPlacementId);
        interstitialAd = ad;
        ad.Register(gameObject);
        ad.AdDidLoad += () =>
        {
            Log.Info(InterstitialLoaded);
            isLoadedinterFB = true;
        };
        ad.AdDidFail += error => Log.Info(InterstitialFailed + error);
        ad.AdDidLogImpression += () => Log.Info(InterstitialImpression);
        ad.AdDidClick += () => Log.Info(InterstitialClicked);
        ad.LoadAd();
    }

    public void ShowInterstitialfb()
    {
        if (!isLoadedinterFB || interstitialAd is null)
        {
            return;
        }
        interstitialAd.Show();
        isLoadedinterFB = false;
        LoadInterstitialFB();
    }

    public void InterstitialOnDestroyFB()
    {
        interstitialAd?.Dispose();
        Log.Info(InterstitialDestroyed);
    }

    public void LoadRewardedVideoFB()
    {
        var ad = Networks.AudienceNetwork.CreateRewardedVideo(Networks.Settings.AudienceNetwork.RewardedVideoPlacementId);
        rewardedVideoAd = ad;
        ad.Register(gameObject);
        ad.AdDidLoad += () =>
        {
            Log.Info(VideoLoaded);
            isLoadedVideoFB = true;
        };
        ad.AdDidFail += error => Log.Info(VideoFailed + error);
        ad.AdDidLogImpression += () => Log.Info(VideoImpression);
        ad.AdDidClick += () => Log.Info(VideoClicked);
        ad.LoadAd();
    }

    public void ShowRewardedVideoFB()
    {
        if (!isLoadedVideoFB || rewardedVideoAd is null)
        {
            return;
        }
        rewardedVideoAd.Show();
        isLoadedVideoFB = false;
        LoadRewardedVideoFB();
    }

    public void VideoOnDestroy()
    {
        rewardedVideoAd?.Dispose();
        Log.Info(VideoDestroyed);
    }

    public void bannerloadFB()
    {
        var replaced = adView;
        var view = Networks.AudienceNetwork.CreateAdView(Networks.Settings.AudienceNetwork.BannerPlacementId, AdSize.BannerHeight50);
        adView = view;
        view.Register(gameObject);
        // The view being replaced stays up until the fresh one has an answer, so the top of the screen does not flicker.
        view.AdDidLoad += () =>
        {
            Log.Info(ViewLoaded);
            replaced?.Dispose();
            view.Show(AdPosition.Top);
        };
        view.AdDidFail += error =>
        {
            Log.Info(ViewFailed + error);
            replaced?.Dispose();
            ShowBannerTop_Left();
        };
        view.AdDidLogImpression += () => Log.Info(ViewImpression);
        view.AdDidClick += () => Log.Info(ViewClicked);
        view.LoadAd();
    }

    public void ShowBannerFB()
    {
        if (adView is null)
        {
            return;
        }
        adView.Show(AdPosition.Top);
        bannerloadFB();
    }

    public void DestroyBannerFB()
    {
        if (adView is null)
        {
            State.DestroyTopLeftBanner();
        }
        else
        {
            adView.Dispose();
        }
    }

    /// <summary>StartApp's splash; reachable only by name from scene data.</summary>
    private void ShowstartappSplash() => Networks.StartApp.ShowSplash();
}
