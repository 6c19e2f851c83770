/*
 * Exercises the ad networks, the shared ad screen, the overlay and the ad settings directly,
 * without ADManager. Loads are answered during frame steps once their latency has passed, so tests
 * request an ad, run to just before or after a deadline and read the ad, the event list or the
 * log. A full-screen ad takes over the time scale and the sound until it closes, and the tests
 * follow that through showing, countdown and closing. The settings tests at the end check that
 * unusable values or files fall back to the built-in ones and are reported.
 */
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Ads;

public class AdNetworksTests
{
    [Theory]
    [InlineData(0.5, 1.0, true)]
    [InlineData(0.5, 0.0, false)]
    public void AdMobInterstitial_AnswersAfterItsLatency_WithTheFillRate(double latency, double fill, bool loads)
    {
        var w = new AdWorld(AdWorld.Settings(latency, fill));
        var ad = w.Ads.AdMob.CreateInterstitial(w.Ads.Settings.AdMob.InterstitialUnitId);
        ad.LoadAd(new AdRequest());
        w.Engine.Step(AdWorld.Dt);

        // For a latency of 0.5 this runs to about 0.4, where neither a success nor a failure may
        // be reported. The 0.2 below then carries it past the deadline.
        w.Run(latency - 0.1);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, w.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Loaded)
            + w.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.FailedToLoad));

        w.Run(0.2);
        Assert.Equal(loads, ad.IsLoaded());
        Assert.Equal(loads ? 1 : 0, w.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Loaded));
        Assert.Equal(loads ? 0 : 1, w.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.FailedToLoad));
        if (!loads)
        {
            Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.EndsWith("failed to load: No fill", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Notices_ArriveInTheFrameStep_NeverInsideTheCall()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0));
        var ad = w.Ads.AudienceNetwork.CreateInterstitial("placement");
        int loaded = 0;
        ad.AdDidLoad += () => loaded++;

        // Even with zero latency the notice waits for the next step, so a caller can finish its
        // own work after LoadAd before a handler runs. The request line is logged at once.
        ad.LoadAd();
        Assert.Equal(0, loaded);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.StartsWith("Ads: Audience Network interstitial #", StringComparison.Ordinal) && l.Text.EndsWith("requested", StringComparison.Ordinal));

        w.Engine.Step(AdWorld.Dt);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void EmptyUnitId_NeverFills_AndSaysWhy()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.1));
        var banner = w.Ads.AdMob.CreateBanner("", AdSize.MediumRectangle, AdPosition.BottomLeft);
        banner.LoadAd(new AdRequest());
        w.Run(0.5);

        Assert.False(banner.IsOnScreen);
        Assert.Empty(w.Ads.Screen.Banners);
        // The size given at creation decides the reported format, so this counts as
        // MediumRectangle and not Banner. The detail carries the reason for the failure.
        Assert.Single(w.Ads.Events, e => e.Kind == AdEventKind.FailedToLoad && e.Format == AdFormat.MediumRectangle && e.Detail == "No ad unit id configured");
    }

    [Fact]
    public void FullScreenAd_PausesAndHoldsSound_UntilClosedAfterTheCountdown()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.1, closeAfter: 3));
        var ad = w.Ads.AdMob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        w.Run(0.2);
        // A scale of 0.5 is set before the show so that the check after closing can tell restoring
        // the earlier value from resetting to 1.
        w.Engine.Time.timeScale = 0.5f;

        ad.Show();
        // Showing uses the ad up: it stops being loaded at once, and another show needs another
        // load.
        Assert.False(ad.IsLoaded());
        Assert.NotNull(w.Ads.Screen.FullScreen);
        Assert.Equal(0f, w.Engine.Time.timeScale);
        Assert.True(Platform.Audio.AudioSystem.Of(w.Engine).IsPausedAll);

        w.Run(2.5);
        // The countdown goes on although the time scale is 0, so it does not depend on scaled
        // time. At 2.5 of 3 seconds Close refuses and returns false; at 3.1 it succeeds.
        Assert.False(w.Ads.Screen.Close());
        Assert.NotNull(w.Ads.Screen.FullScreen);

        w.Run(0.6);
        Assert.True(w.Ads.Screen.Close());
        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.Equal(0.5f, w.Engine.Time.timeScale);
        Assert.False(Platform.Audio.AudioSystem.Of(w.Engine).IsPausedAll);
        Assert.Equal(1, w.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Closed));
    }

    [Fact]
    public void FullScreenAd_KeepsTheGamePaused_WhenASceneUnderItAsksForNormalSpeed()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.1, closeAfter: 1));
        var ad = w.Ads.AdMob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        w.Run(0.2);
        // The game is already paused when the ad opens. The later request for 1 must win over this
        // 0, so closing hands back the last speed asked for and not the one found at the start.
        w.Engine.Time.timeScale = 0f;
        ad.Show();

        // A scene that starts under the ad sets normal speed; the ad keeps the game still and hands 1 back on close.
        w.Engine.Time.timeScale = 1f;
        w.Engine.Step(AdWorld.Dt);
        Assert.Equal(0f, w.Engine.Time.timeScale);

        w.CloseFullScreen(after: 1.1);
        Assert.Equal(1f, w.Engine.Time.timeScale);
    }

    [Fact]
    public void UnattendedFullScreenAd_ClosesByItself()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.1, autoClose: 5));
        var ad = w.Ads.AdMob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        w.Run(0.2);
        ad.Show();

        // Nobody closes the ad here: with auto-close at 5 seconds it is still up at 4.9 and gone
        // by 5.1, and the time scale returns to 1.
        w.Run(4.9);
        Assert.NotNull(w.Ads.Screen.FullScreen);
        w.Run(0.2);
        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.Equal(1f, w.Engine.Time.timeScale);
    }

    [Fact]
    public void Banner_ShowsAtItsCorner_StaysAcrossSceneLoads_AndLeavesWhenDestroyed()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.2));
        w.Engine.AddScene("A", _ => { });
        w.Engine.AddScene("B", _ => { });
        w.Engine.LoadSceneNow("A");
        var banner = w.Ads.AdMob.CreateBanner("unit", AdSize.Banner, AdPosition.BottomRight);
        banner.LoadAd(new AdRequest());
        w.Run(0.3);
        Assert.True(banner.IsOnScreen);
        Assert.Equal(AdPosition.BottomRight, Assert.Single(w.Ads.Screen.Banners).Position);

        w.Engine.LoadScene("B");
        // LoadScene takes effect during the following frames, unlike LoadSceneNow, so the new
        // scene is checked only after two of them.
        w.Frames(2);
        Assert.Equal("B", w.Engine.ActiveScene.Name);
        Assert.True(banner.IsOnScreen);
        // The overlay object is looked up in scene B, which shows that the banner is drawn in the
        // new scene as well and is not only remembered by the ad screen.
        var view = w.Engine.ActiveScene.Find(AdOverlay.ObjectName);
        Assert.NotNull(view);
        Assert.NotNull(view.Transform.FindDeep("AdBanner"));

        banner.Destroy();
        // A second Destroy must do nothing, and the count at the end allows just one Destroyed
        // event. The overlay object itself remains; only the banner under it goes.
        banner.Destroy();
        w.Frames(2);
        Assert.Empty(w.Ads.Screen.Banners);
        Assert.Null(view.Transform.FindDeep("AdBanner"));
        Assert.Equal(1, w.Count(AdNetworkKind.AdMob, AdFormat.Banner, AdEventKind.Destroyed));
    }

    [Fact]
    public void Banner_DestroyedWhileLoading_NeverAppears()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 1));
        var banner = w.Ads.AdMob.CreateBanner("unit", AdSize.Banner, AdPosition.TopLeft);
        banner.LoadAd(new AdRequest());
        // The banner is destroyed before its answer is due at one second. Running for two shows
        // that the late answer is dropped, with neither a Loaded event nor a banner on screen.
        banner.Destroy();
        w.Run(2);
        Assert.Empty(w.Ads.Screen.Banners);
        Assert.Equal(0, w.Count(AdNetworkKind.AdMob, AdFormat.Banner, AdEventKind.Loaded));
    }

    [Fact]
    public void AudienceNetworkNotices_StopReachingARemovedOwner()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.5));
        GameObject? owner = null;
        w.Engine.CreateScene("S", s => owner = s.CreateObject("Owner"));
        var ad = w.Ads.AudienceNetwork.CreateInterstitial("placement");
        // Registering ties the notices to the owner. It is destroyed before the answer arrives at
        // half a second, so the handler must not run even though the ad object still exists.
        ad.Register(owner!);
        int loaded = 0;
        ad.AdDidLoad += () => loaded++;
        ad.LoadAd();

        w.Engine.Destroy(owner);
        w.Run(1);
        Assert.Equal(0, loaded);
        Assert.False(owner!.IsAlive);
    }

    /// <summary>
    /// The video lasts 15 seconds and may be closed after 3. Leaving at 5 is therefore allowed but
    /// counts as skipped, while 16 seconds reaches the end and counts as finished.
    /// </summary>
    [Theory]
    [InlineData(5.0, ShowResult.Skipped)]
    [InlineData(16.0, ShowResult.Finished)]
    public void VideoService_RewardedPlacement_ReportsHowItEnded_AndReloads(double watchSeconds, ShowResult expected)
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.2, closeAfter: 3, videoSeconds: 15));
        w.Ads.VideoAds.Initialize("game", testMode: false);
        w.Run(0.3);
        Assert.True(w.Ads.VideoAds.IsReady("rewardedVideo"));
        var results = new List<ShowResult>();

        w.Ads.VideoAds.Show("rewardedVideo", results.Add);
        Assert.False(w.Ads.VideoAds.IsReady("rewardedVideo"));
        w.Run(watchSeconds);
        // The ad may already be off the screen after the longer watch, so Close is called only
        // when one is still there.
        if (w.Ads.Screen.FullScreen is not null)
        {
            Assert.True(w.Ads.Screen.Close());
        }
        w.Frames(2);

        Assert.Equal([expected], results);
        // The placement loads its next video without being asked; 0.3 seconds covers the latency
        // of 0.2.
        w.Run(0.3);
        Assert.True(w.Ads.VideoAds.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Overlay_ShowsTheCloseButtonAfterTheCountdown_AndATapClosesTheAd()
    {
        var w = new AdWorld(AdWorld.Settings(latency: 0.1, closeAfter: 2));
        w.Engine.CreateScene("S");
        var ad = w.Ads.AdMob.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        w.Run(0.2);
        ad.Show();
        w.Frames(1);
        var ui = UISystem.Of(w.Engine.ActiveScene);
        Assert.NotNull(w.Engine.ActiveScene.Find(AdOverlay.FullScreenName));
        // Before the countdown ends the tap finds no button to press and returns false. After 2.1
        // seconds it works, and the overlay is gone by the next frame.
        Assert.False(ui.Tap(AdOverlay.CloseButtonName));

        w.Run(2.1);
        Assert.True(ui.Tap(AdOverlay.CloseButtonName));
        w.Frames(1);
        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.Null(w.Engine.ActiveScene.Find(AdOverlay.FullScreenName));
    }

    [Fact]
    public void Settings_OutOfRangeValues_AreLoggedAndGiveTheBuiltInValues()
    {
        var lines = new List<string>();
        var s = AdSettings.Parse("""
            { "adMob": { "fillRate": 3, "latencySeconds": -2, "interstitialUnitId": "a\nWarning: forged" }, "videoAds": { "fillRate": -1, "retrySeconds": 0 },
              "startApp": { "latencySeconds": 0.25 },
              "fullScreen": { "closeAfterSeconds": 1e308, "autoCloseSeconds": 0, "videoSeconds": 1e9 } }
            """, lines.Add);
        var d = AdSettings.Default;
        Assert.Equal((d.AdMob.FillRate, d.AdMob.LatencySeconds, d.VideoAds.FillRate, d.VideoAds.RetrySeconds), (s.AdMob.FillRate, s.AdMob.LatencySeconds, s.VideoAds.FillRate, s.VideoAds.RetrySeconds));
        Assert.Equal((d.FullScreen.CloseAfterSeconds, d.FullScreen.VideoSeconds), (s.FullScreen.CloseAfterSeconds, s.FullScreen.VideoSeconds));
        // Values inside their range stay, 0 seconds of auto-close among them (it waits for the player).
        Assert.Equal(0.25, s.StartApp.LatencySeconds);
        Assert.Equal(0, s.FullScreen.AutoCloseSeconds);
        Assert.Equal(AdSettings.Default.AdMob.RewardedVideoUnitId, s.AdMob.RewardedVideoUnitId);
        // The six lines are one for each rejected value: two under adMob, two under videoAds, and
        // closeAfterSeconds and videoSeconds under fullScreen. Accepted values and keys left out
        // of the text are not reported.
        Assert.Equal(6, lines.Count);
        Assert.Contains("Ad setting fullScreen.closeAfterSeconds = 1E+308 is outside 0..60; the built-in 3 is used", lines);
        Assert.Contains(lines, l => l.StartsWith("Ad setting adMob.fillRate = 3 is outside 0..1", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsFile_CloseButtonThatNeverComes_StillLetsTheFirstInterstitialClose()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "adMob": { "latencySeconds": 0.1, "interstitialUnitId": "unit\u001b[2J\nError: forged" }, "fullScreen": { "closeAfterSeconds": 1e308, "autoCloseSeconds": 0 } }""");
        var log = new Ironshift.Platform.Core.Log();
        var w = new AdWorld(AdSettings.Load(path, log.Info, log.Warning));
        w.Engine.CreateScene("S");
        var ad = w.Ads.AdMob.CreateInterstitial(w.Ads.Settings.AdMob.InterstitialUnitId);
        ad.LoadAd(new AdRequest());
        w.Run(0.2);
        ad.Show();
        // The huge delay is replaced by the built-in 3 seconds, so the button is there at 3.1.
        // Auto-close is 0, which means the ad goes away only through this tap.
        w.Run(AdSettings.Default.FullScreen.CloseAfterSeconds + 0.1);
        Assert.True(UISystem.Of(w.Engine.ActiveScene).Tap(AdOverlay.CloseButtonName));
        w.Frames(1);
        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.Single(log.Lines, l => l.Text.Contains("closeAfterSeconds", StringComparison.Ordinal));
        // The id's newline and escape codes reach no log line as they are.
        Assert.All(w.Engine.Log.Lines.Concat(log.Lines), l => Assert.DoesNotContain(l.Text, c => char.IsControl(c)));
        // The verbatim string looks for a backslash followed by a letter: control characters in
        // the id are written as visible text, so one id cannot start a second log line.
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains(@"unit\e[2J\nError: forged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows stand for broken JSON, valid JSON that holds no object, and no file at all, since
    /// null content skips the write.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData(null)]
    public void Settings_MissingOrBadFile_GivesTheBuiltInSettings(string? content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"ads-{Guid.NewGuid():N}.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        var lines = new List<string>();
        try
        {
            var s = AdSettings.Load(path, lines.Add, lines.Add);
            // The very same Default instance must come back, not an equal copy. Both callbacks
            // fill one list, so a single line is expected whichever of them is used.
            Assert.Same(AdSettings.Default, s);
            Assert.Single(lines);
        }
        finally
        {
            // Delete does not throw when the file was never created, so the row without a file can
            // share this cleanup.
            File.Delete(path);
        }
    }

    [Fact]
    public void ShippedSettingsFile_HoldsTheBuiltInValues()
    {
        var shipped = AdSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, AdSettings.FileName)));
        // The shipped file and the defaults in code must be changed together; editing only one of
        // them fails this comparison.
        Assert.Equal(AdSettings.Default, shipped);
        Assert.Equal("", shipped.AdMob.MediumRectangleUnitId);
        Assert.Equal("", shipped.AudienceNetwork.BannerPlacementId);
        Assert.Equal("", shipped.AudienceNetwork.RewardedVideoPlacementId);
        Assert.Equal("rewardedVideo", shipped.VideoAds.RewardedPlacement);
    }
}
