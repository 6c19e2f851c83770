using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;

namespace Ironshift.Game.Ads;

/// <summary>
/// The ad manager's class-wide state and operations: the AdMob banners, interstitial and rewarded video and their
/// "shown" flags, shared by every <see cref="ADManager"/> and outliving them all. One per engine (the game runs one
/// engine per process, so this is the process's one set); reach it without an instance through
/// <see cref="ADManager.Shared"/>. Everything runs on the game thread.
/// </summary>
public sealed class ADManagerState : ISceneSystem
{
    private readonly Engine _engine;
    private readonly List<ADManager> _instances = [];
    private AdNetworks? _networks;

    internal ADManagerState(Engine engine) => _engine = engine;

    public IAdMobBanner? Top_LeftbannerView { get; private set; }
    public IAdMobBanner? Top_RightbannerView { get; private set; }
    public IAdMobBanner? Bottom_LeftbannerView { get; private set; }
    public IAdMobBanner? Bottom_RightbannerView { get; private set; }
    public IAdMobBanner? Large_LeftbannerView { get; private set; }
    public IAdMobBanner? Large_RightbannerView { get; private set; }
    public IAdMobBanner? NativeBanner { get; private set; }

    /// <summary>The current AdMob interstitial; replaced by each request.</summary>
    public IAdMobInterstitial? interstitial { get; private set; }

    /// <summary>An AdMob interstitial has been shown and is to be replaced.</summary>
    public bool shown { get; internal set; }

    /// <summary>The current AdMob rewarded video; replaced by each request.</summary>
    public IAdMobRewardedVideo? videoad { get; private set; }

    /// <summary>An AdMob rewarded video has been shown and is to be replaced.</summary>
    public bool showv { get; internal set; }

    /// <summary>The engine's ad networks, made on first use.</summary>
    public AdNetworks Networks => _networks ??= AdNetworks.Of(_engine);

    /// <summary>The ad managers that are awake, in the order they woke (removed ones drop out).</summary>
    public IReadOnlyList<ADManager> Instances => _instances;

    private AdMobSettings Ids => Networks.Settings.AdMob;

    // The key is read at each call: nothing in the game writes it, but a player's store may hold it.
    private bool AdsRemoved => _engine.Store.GetInt(ProgressKeys.RemoveAD) != 0;

    internal void Add(ADManager manager) => _instances.Add(manager);

    internal void Remove(ADManager manager) => _instances.Remove(manager);

    /// <summary>How many awake managers are on active objects of the running scene (removal pending included).</summary>
    internal int CountInActiveScene()
    {
        int n = 0;
        var scene = _engine.ActiveScene;
        foreach (var m in _instances)
        {
            if (m.IsAlive && m.gameObject.Scene == scene && m.gameObject.ActiveInHierarchy)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Interstitial by the fallback rule: the AdMob interstitial if loaded, else the video-ad service's
    /// default placement if ready, else nothing. No "RemoveAD" check: the callers decide.</summary>
    public void ShowInterstitial()
    {
        if (interstitial?.IsLoaded() == true)
        {
            interstitial.Show();
            shown = true;
        }
        else if (Networks.VideoAds.IsReady())
        {
            Networks.VideoAds.Show();
        }
    }

    /// <summary>The AdMob interstitial only.</summary>
    public void ShowInterstitialadmob()
    {
        if (AdsRemoved)
        {
            return;
        }
        if (interstitial?.IsLoaded() != true)
        {
            _engine.Log.Info("Ad is not ready to show yet.");
            return;
        }
        interstitial.Show();
        shown = true;
    }

    /// <summary>The video-ad service's default-placement ad if ready.</summary>
    public void ReelAD()
    {
        if (Networks.VideoAds.IsReady())
        {
            Networks.VideoAds.Show();
        }
    }

    /// <summary>The rewarded placement if ready, with its result handled.</summary>
    public void ShowRewardedAd()
    {
        string placement = Networks.Settings.VideoAds.RewardedPlacement;
        if (Networks.VideoAds.IsReady(placement))
        {
            Networks.VideoAds.Show(placement, HandleShowResult);
        }
    }

    /// <summary>The best full-screen ad by the rewarded fallback rule: the service's rewarded video, the AdMob
    /// rewarded video, the AdMob interstitial; the first that is ready wins.</summary>
    public void GameplayAd()
    {
        if (AdsRemoved)
        {
            return;
        }
        string placement = Networks.Settings.VideoAds.RewardedPlacement;
        if (Networks.VideoAds.IsReady(placement))
        {
            Networks.VideoAds.Show(placement, HandleShowResult);
        }
        else if (videoad?.IsLoaded() == true)
        {
            videoad.Show();
            showv = true;
        }
        else if (interstitial?.IsLoaded() == true)
        {
            interstitial.Show();
            shown = true;
        }
    }

    /// <summary>The AdMob rewarded video if loaded. It is not flagged for replacement: <see cref="loadvideoadmob"/> loads the next.</summary>
    public void showvideo()
    {
        if (videoad?.IsLoaded() == true)
        {
            videoad.Show();
        }
    }

    public void loadvideoadmob() => RequestVideo();

    public void loadinterstitial() => RequestInterstitial();

    internal void RequestInterstitial()
    {
        interstitial = Networks.AdMob.CreateInterstitial(Ids.InterstitialUnitId);
        interstitial.LoadAd(new AdRequest());
    }

    internal void RequestVideo()
    {
        videoad = Networks.AdMob.CreateRewardedVideo();
        videoad.LoadAd(new AdRequest(), Ids.RewardedVideoUnitId);
    }

    /// <summary>How a rewarded placement ended. No reward is granted on any path.</summary>
    internal void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                _engine.Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                _engine.Log.Info("The ad was skipped before reaching the end.");
                break;
            default:
                break;
        }
    }

    /// <summary>Once per frame from a live manager: replaces a full-screen ad once the network stops reporting it loaded.</summary>
    internal void ReplaceShownAds()
    {
        if (shown && interstitial?.IsLoaded() != true)
        {
            RequestInterstitial();
            shown = false;
        }
        if (showv && videoad?.IsLoaded() != true)
        {
            RequestVideo();
            showv = false;
        }
    }

    // ---- Banners ------------------------------------------------------------------------------

    public void ShowBannerTop_Left() => Top_LeftbannerView = ShowBanner(Top_LeftbannerView, Ids.BannerUnitId, AdSize.Banner, AdPosition.TopLeft);
    public void ShowBannerTop_Right() => Top_RightbannerView = ShowBanner(Top_RightbannerView, Ids.SecondBannerUnitId, AdSize.Banner, AdPosition.TopRight);
    public void ShowBannerBottom_Left() => Bottom_LeftbannerView = ShowBanner(Bottom_LeftbannerView, Ids.BannerUnitId, AdSize.Banner, AdPosition.BottomLeft);
    public void ShowBannerBottom_Right() => Bottom_RightbannerView = ShowBanner(Bottom_RightbannerView, Ids.BannerUnitId, AdSize.Banner, AdPosition.BottomRight);
    public void ShowBannerLarge_Left() => Large_LeftbannerView = ShowBanner(Large_LeftbannerView, Ids.MediumRectangleUnitId, AdSize.MediumRectangle, AdPosition.BottomLeft);
    public void ShowBannerLarge_Right() => Large_RightbannerView = ShowBanner(Large_RightbannerView, Ids.MediumRectangleUnitId, AdSize.MediumRectangle, AdPosition.BottomRight);
    public void ShowNativeBanner() => NativeBanner = ShowBanner(NativeBanner, Ids.BannerUnitId, AdSize.MediumRectangle, AdPosition.BottomRight);

    public void HideBannerTop_Left() => HideBanner(Top_LeftbannerView);
    public void HideBannerTop_Right() => HideBanner(Top_RightbannerView);
    public void HideBannerBottom_Left() => HideBanner(Bottom_LeftbannerView);
    public void HideBannerBottom_Right() => HideBanner(Bottom_RightbannerView);
    public void HideBannerLarge_Left() => HideBanner(Large_LeftbannerView);
    public void HideBannerLarge_Right() => HideBanner(Large_RightbannerView);
    public void HideNative_Banner() => HideBanner(NativeBanner);

    /// <summary>Destroys the top-left AdMob banner whatever "RemoveAD" says (the Audience Network banner's stand-in).</summary>
    internal void DestroyTopLeftBanner() => Top_LeftbannerView?.Destroy();

    private IAdMobBanner? ShowBanner(IAdMobBanner? current, string unitId, AdSize size, AdPosition position)
    {
        if (AdsRemoved)
        {
            return current;
        }
        var banner = Networks.AdMob.CreateBanner(unitId, size, position);
        banner.LoadAd(new AdRequest());
        // Only the newest handle is kept; the banner it replaces leaves the screen rather than staying there for good.
        current?.Destroy();
        return banner;
    }

    private void HideBanner(IAdMobBanner? banner)
    {
        if (!AdsRemoved && banner is not null && !banner.IsDestroyed)
        {
            banner.Destroy();
        }
    }
}
