/*
 * Drives ADManager in an AdWorld and checks which ad reaches the screen, which requests go out,
 * which flags change and what is logged. A typical test chooses fill rates and latency, starts a
 * manager, runs a second so the loads can answer, calls one show or hide method and reads
 * Ads.Screen and the event counts. AdMob ads and the shown and showv flags are read through
 * w.Shared, class-wide state that outlives a single manager, while the Audience Network ads and
 * flags are read from the manager itself. Settings and the RemoveAD key have to be in place before
 * the manager starts, because starting it already requests ads.
 */
using Ironshift.Game.Ads;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;

namespace Ironshift.Game.Tests.Ads;

public class ADManagerTests
{
    [Fact]
    public void Start_RequestsBothAdMobFullScreenAds_AndTheTwoTopBanners()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);

        Assert.True(m.gameObject.SurvivesSceneLoad);
        Assert.True(w.Shared.interstitial!.IsLoaded());
        Assert.True(w.Shared.videoad!.IsLoaded());
        // Positions are sorted first, so the order in which the two banners loaded does not
        // matter.
        Assert.Equal([AdPosition.TopLeft, AdPosition.TopRight], w.Ads.Screen.Banners.Select(b => b.Position).Order());
        Assert.True(m.isLoadedinterFB);
        Assert.True(w.Logged(ADManager.InterstitialLoaded));
        Assert.True(w.Ads.VideoAds.IsReady());
    }

    [Fact]
    public void ShowInterstitial_PrefersTheLoadedAdMobInterstitial_AndSetsShown()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);
        // The video service must be ready as well, otherwise an AdMob ad on screen would say
        // nothing about preference.
        Assert.True(w.Ads.VideoAds.IsReady());

        m.ShowInterstitial();

        Assert.Equal(AdNetworkKind.AdMob, w.Ads.Screen.FullScreen!.Network);
        Assert.Equal(0, w.Count(AdNetworkKind.VideoAds, AdFormat.Video, AdEventKind.Shown));
        // The flag can still be read here because no frame has run since the show; the manager's
        // next frame clears it.
        Assert.True(w.Shared.shown);
    }

    [Fact]
    public void ShowInterstitial_FallsBackToTheVideoService_WhenAdMobHasNothing()
    {
        var w = new AdWorld(AdWorld.Settings(fill: 0, videoFill: 1));
        var m = w.StartManager();
        w.Run(1);

        m.ShowInterstitial();

        Assert.Equal(AdNetworkKind.VideoAds, w.Ads.Screen.FullScreen!.Network);
        // The flag stays false for a video service ad: it marks a used AdMob interstitial, and
        // this show used none.
        Assert.False(w.Shared.shown);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1000.0)]
    public void ShowInterstitial_ShowsNothing_WhenNothingIsReady(double latencyOrFail)
    {
        // Either every load fails, or every network is too slow to have answered yet.
        var settings = latencyOrFail == 0 ? AdWorld.Settings(fill: 0) : AdWorld.Settings(latency: latencyOrFail);
        var w = new AdWorld(settings);
        var m = w.StartManager();
        w.Run(1);
        // The count is taken before the show, so the last check proves that a show with nothing
        // ready does not start another request, even three frames later.
        int requests = w.AdMobInterstitialRequests;

        m.ShowInterstitial();
        w.Frames(3);

        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.False(w.Shared.shown);
        Assert.Equal(requests, w.AdMobInterstitialRequests);
    }

    [Fact]
    public void AfterAnAdMobInterstitialShows_ExactlyOneNewRequestIsMade_OnTheNextFrame()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);
        Assert.Equal(1, w.AdMobInterstitialRequests);
        var first = w.Shared.interstitial;

        m.ShowInterstitial();
        // Showing only raises the flag, so the count is still 1. The next frame sees the flag,
        // requests a replacement, puts it in the shared field and lowers the flag again.
        Assert.Equal(1, w.AdMobInterstitialRequests);
        w.Engine.Step(AdWorld.Dt);
        Assert.Equal(2, w.AdMobInterstitialRequests);
        Assert.NotSame(first, w.Shared.interstitial);
        Assert.False(w.Shared.shown);

        w.CloseFullScreen();
        w.Run(2);
        // Closing the ad must not ask for another one: the request made while it was on screen is
        // the only replacement.
        Assert.Equal(2, w.AdMobInterstitialRequests);
        Assert.True(w.Shared.interstitial!.IsLoaded());
    }

    /// <summary>
    /// The rows remove one source at a time from the top of the order. With all three ready the
    /// video service wins; without it the AdMob rewarded video does; with that used up as well the
    /// AdMob interstitial is left. The interstitial is ready in every row, so the first two rows
    /// show that it is passed over.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, AdNetworkKind.VideoAds, AdFormat.RewardedVideo)]
    [InlineData(false, true, true, AdNetworkKind.AdMob, AdFormat.RewardedVideo)]
    [InlineData(false, false, true, AdNetworkKind.AdMob, AdFormat.Interstitial)]
    public void GameplayAd_TakesTheFirstReadyOf_ServiceRewarded_AdMobRewarded_AdMobInterstitial(
        bool serviceReady, bool admobVideoReady, bool interstitialReady, AdNetworkKind network, AdFormat format)
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.3, videoFill: serviceReady ? 1 : 0));
        var m = w.StartManager();
        w.Run(1);
        // The preconditions are asserted before GameplayAd is called, so a wrong setup fails here
        // and is not mistaken for a wrong choice.
        Assert.Equal(serviceReady, w.Ads.VideoAds.IsReady("rewardedVideo"));
        if (!admobVideoReady)
        {
            // showvideo does not flag the video for replacement, so it stays used up.
            m.showvideo();
            w.CloseFullScreen();
            Assert.False(w.Shared.videoad!.IsLoaded());
        }
        Assert.Equal(interstitialReady, w.Shared.interstitial!.IsLoaded());

        m.GameplayAd();

        var shown = w.Ads.Screen.FullScreen;
        Assert.NotNull(shown);
        Assert.Equal((network, format), (shown.Network, shown.Format));
        // Each flag follows its own AdMob format. The row where the video service wins leaves both
        // false, as no AdMob ad needs replacing.
        Assert.Equal(network == AdNetworkKind.AdMob && format == AdFormat.RewardedVideo, w.Shared.showv);
        Assert.Equal(format == AdFormat.Interstitial, w.Shared.shown);
    }

    [Theory]
    [InlineData(5.0, "The ad was skipped before reaching the end.")]
    [InlineData(16.0, null)]
    public void ShowRewardedAd_LogsASkip_AndNothingForAFinishedVideo(double watch, string? line)
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);
        // The log position is taken after loading, so only lines written by the show and its
        // result are examined.
        long before = w.Engine.Log.Count;

        m.ShowRewardedAd();
        w.Run(watch);
        w.Ads.Screen.Close();
        w.Frames(2);

        // Lines starting with "Ads:" come from the ad layer and are dropped; what remains was
        // written by the game. Five seconds of watching must leave exactly the skip line, and
        // sixteen must leave none.
        var gameLines = w.Engine.Log.Since(before).Where(l => !l.Text.StartsWith("Ads:", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(line is null ? [] : [line], gameLines);
    }

    [Fact]
    [ExpectErrorLine("The ad failed to be shown.")]
    public void HandleShowResult_Failed_WritesAnErrorLine()
    {
        // Only the show is made to fail, with a rate of 1; the fill rates are untouched, so the
        // failure comes through the show result and not from a missing video.
        var w = new AdWorld(AdWorld.Settings() with { VideoAds = AdWorld.Settings().VideoAds with { ShowFailRate = 1 } });
        var m = w.StartManager();
        w.Run(1);

        m.ShowRewardedAd();
        w.Frames(2);

        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "The ad failed to be shown.");
        Assert.Null(w.Ads.Screen.FullScreen);
    }

    [Fact]
    public void ShowInterstitialadmob_LogsWhenNotReady()
    {
        // With a latency of 100 seconds and no time run after the start, the interstitial cannot
        // have answered yet.
        var w = new AdWorld(AdWorld.Settings(latency: 100));
        var m = w.StartManager();

        m.ShowInterstitialadmob();

        Assert.True(w.Logged("Ad is not ready to show yet."));
        Assert.Null(w.Ads.Screen.FullScreen);
    }

    [Fact]
    public void RemoveAD_StopsBannersAndTheGuardedShows_ButNotTheOthers()
    {
        var w = new AdWorld();
        // The key is stored before the manager starts, because the start would otherwise request
        // the two top banners at once; the count of zero requests below depends on this order.
        w.Store.SetInt(ProgressKeys.RemoveAD, 1);
        var m = w.StartManager();
        w.Run(1);
        Assert.Empty(w.Ads.Screen.Banners);
        Assert.Equal(0, w.Count(AdNetworkKind.AdMob, AdFormat.Banner, AdEventKind.Requested));

        m.ShowBannerBottom_Left();
        m.ShowNativeBanner();
        m.HideBannerTop_Left();
        m.ShowInterstitialadmob();
        m.GameplayAd();
        w.Run(1);
        Assert.Empty(w.Ads.Screen.Banners);
        Assert.Null(w.Ads.Screen.FullScreen);
        // The missing line shows that the guard returns before the readiness check, so a player
        // without ads gets no message about them either.
        Assert.False(w.Logged("Ad is not ready to show yet."));

        // From here on the calls ignore the key and still put an ad on screen. Each one is closed
        // before the next call, since the checks read a single full-screen slot.
        m.ShowInterstitial();
        Assert.Equal((AdNetworkKind.AdMob, AdFormat.Interstitial), (w.Ads.Screen.FullScreen!.Network, w.Ads.Screen.FullScreen.Format));
        w.CloseFullScreen();
        m.ShowRewardedAd();
        Assert.Equal(AdFormat.RewardedVideo, w.Ads.Screen.FullScreen!.Format);
        w.CloseFullScreen();
        m.ReelAD();
        Assert.Equal((AdNetworkKind.VideoAds, AdFormat.Video), (w.Ads.Screen.FullScreen!.Network, w.Ads.Screen.FullScreen.Format));
        w.CloseFullScreen();
        m.showvideo();
        Assert.Equal((AdNetworkKind.AdMob, AdFormat.RewardedVideo), (w.Ads.Screen.FullScreen!.Network, w.Ads.Screen.FullScreen.Format));
    }

    [Fact]
    public void RemoveAD_KeepsDuplicateManagers()
    {
        var w = new AdWorld();
        w.Store.SetInt(ProgressKeys.RemoveAD, 1);
        var managers = new List<ADManager>();
        w.Engine.CreateScene("S", s =>
        {
            managers.Add(s.CreateObject("A").AddComponent<ADManager>());
            managers.Add(s.CreateObject("B").AddComponent<ADManager>());
        });
        w.Frames(3);
        // With the key set both managers stay alive after three frames, unlike the meeting of two
        // managers without it.
        Assert.All(managers, m => Assert.True(m.gameObject.IsAlive));
    }

    [Fact]
    public void TwoManagersThatMeet_AreBothRemoved_AndTheClassWideStateLivesOn()
    {
        var w = new AdWorld();
        w.Engine.AddScene("First", s => s.CreateObject("ADManager").AddComponent<ADManager>());
        w.Engine.AddScene("Second", s => s.CreateObject("ADManager").AddComponent<ADManager>());
        w.Engine.LoadSceneNow("First");
        w.Run(1);
        var survivor = w.Engine.FindObjectOfType<ADManager>()!;

        // The first manager survives the scene load and meets the one in the second scene. One
        // frame later both still exist; after two more both are gone, including the one that was
        // there first, so code must not count on a manager being left.
        w.Engine.LoadScene("Second");
        w.Frames(1);
        Assert.Equal(2, w.Engine.FindObjectsOfType<ADManager>().Count);
        w.Frames(2);

        Assert.Empty(w.Engine.FindObjectsOfType<ADManager>());
        Assert.False(survivor.gameObject.IsAlive);
        Assert.Empty(w.Shared.Instances);
        // The extra second lets the newest interstitial finish loading after both managers have
        // gone.
        w.Run(1);
        // The handle a menu kept still reaches the class-wide state: the newest interstitial shows.
        Assert.True(w.Shared.interstitial!.IsLoaded());
        survivor.ShowInterstitial();
        Assert.NotNull(w.Ads.Screen.FullScreen);
        Assert.True(w.Shared.shown);
        Assert.Equal(2, w.Ads.Screen.Banners.Count);
    }

    [Fact]
    public void AudienceNetworkBannerThatFails_IsReplacedByTheAdMobTopLeftBanner()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);
        // The top left corner is emptied first, so a banner found there later can only be the
        // replacement made when the Audience Network one fails.
        m.HideBannerTop_Left();
        w.Frames(1);
        Assert.DoesNotContain(w.Ads.Screen.Banners, b => b.Position == AdPosition.TopLeft);

        m.bannerloadFB();
        w.Run(1);

        Assert.Contains(w.Engine.Log.Lines, l => l.Text == ADManager.ViewFailed + "No ad unit id configured");
        Assert.Contains(w.Ads.Screen.Banners, b => b.Position == AdPosition.TopLeft && b.Network == AdNetworkKind.AdMob);
    }

    [Fact]
    public void DestroyBannerFB_BeforeAnyBannerView_DestroysTheAdMobTopLeftBanner()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);

        // No Audience Network banner has been created at this point, so the call acts on the AdMob
        // top left banner and leaves the top right one alone.
        m.DestroyBannerFB();

        Assert.True(w.Shared.Top_LeftbannerView!.IsDestroyed);
        Assert.Equal([AdPosition.TopRight], w.Ads.Screen.Banners.Select(b => b.Position));
    }

    [Fact]
    public void HideBanner_Twice_DestroysOnce()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);

        m.HideBannerTop_Right();
        m.HideBannerTop_Right();
        // The second hide finds its banner already destroyed and the bottom left one was never
        // shown, so a single Destroyed event is expected from three calls.
        m.HideBannerBottom_Left();

        Assert.Equal(1, w.Count(AdNetworkKind.AdMob, AdFormat.Banner, AdEventKind.Destroyed));
    }

    [Fact]
    public void AudienceNetworkInterstitial_ShowClearsTheFlag_AndLoadsTheNext()
    {
        var w = new AdWorld();
        var m = w.StartManager();
        w.Run(1);
        var first = m.interstitialAd;
        Assert.True(m.isLoadedinterFB);

        m.ShowInterstitialfb();

        Assert.Equal(AdNetworkKind.AudienceNetwork, w.Ads.Screen.FullScreen!.Network);
        Assert.False(m.isLoadedinterFB);
        // The next ad replaces the shown one inside the show call itself, whereas AdMob's
        // replacement waits for a frame. The flag is false because the new ad has not answered
        // yet.
        Assert.NotSame(first, m.interstitialAd);
        w.Frames(1);
        Assert.True(w.Logged(ADManager.InterstitialImpression));
        m.InterstitialOnDestroyFB();
        // The destroy call disposes whatever the field holds now, which is the ad loaded after the
        // show and not the one on screen.
        Assert.True(m.interstitialAd!.IsDisposed);
        Assert.True(w.Logged(ADManager.InterstitialDestroyed));
    }

    [Fact]
    public void AudienceNetworkRewardedVideo_WithItsEmptyPlacement_LogsTheFailure()
    {
        var w = new AdWorld();
        var m = w.StartManager();

        m.LoadRewardedVideoFB();
        w.Run(1);
        m.ShowRewardedVideoFB();

        Assert.True(w.Logged(ADManager.VideoFailed + "No ad unit id configured"));
        // The failed load leaves the flag false, so the show has nothing to put on screen.
        // Destroying the video afterwards still works and is logged.
        Assert.False(m.isLoadedVideoFB);
        Assert.Null(w.Ads.Screen.FullScreen);
        m.VideoOnDestroy();
        Assert.True(w.Logged(ADManager.VideoDestroyed));
    }

    /// <summary>
    /// Calls can reach the class-wide state before a manager has created any ads, so these
    /// operations must accept missing ads without throwing or setting a flag.
    /// </summary>
    [Fact]
    public void ClassWideOperations_BeforeAnyManager_DoNothing()
    {
        var w = new AdWorld();
        w.Engine.CreateScene("S");
        var shared = w.Shared;

        shared.ShowInterstitial();
        shared.showvideo();
        shared.HideNative_Banner();
        shared.GameplayAd();

        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.False(shared.shown);
    }
}
