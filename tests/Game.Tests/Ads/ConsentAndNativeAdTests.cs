/*
 * Drives the consent scene and the native ad slot through a whole engine, stepping frames by hand
 * and then reading the stored keys, the active scene, the banners on screen and the log. A restart
 * is played by building a second engine over the same store, so only what was stored carries over.
 * The slot tests take their engine from AdWorld, whose simulated networks answer a load after half
 * a second.
 */
using Ironshift.Game.Ads;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Services;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Ads;

public class ConsentAndNativeAdTests
{
    /// <summary>A consent scene (index 0) in front of a scene named "Next" (index 1), over <paramref name="store"/>.</summary>
    private static (Engine engine, Func<ConsentScript> consent) ConsentRun(IKeyValueStore store, string privacy = "https://example.com/privacy")
    {
        var engine = new Engine(new EngineOptions { Store = store });
        ConsentScript? script = null;
        engine.AddScene("Consent", s =>
        {
            var root = s.CreateObject("Consent");
            // The dialog starts inactive, so finding it active later proves that the script showed
            // it.
            s.CreateObject("Dialog", root.Transform).SetActive(false);
            // The second link is not a web address; the test of opened links relies on its being
            // refused.
            script = root.AddComponent<ConsentScript>(c => { c.PrivacyPolicyLink = privacy; c.TermConditionsLink = "javascript:alert(1)"; });
        });
        engine.AddScene("Next", _ => { });
        engine.LoadSceneNow("Consent");
        return (engine, () => script!);
    }

    /// <summary>
    /// Once the scene has changed, Find gives null and the comparison with true makes this false.
    /// </summary>
    private static bool DialogShown(Engine engine) => engine.ActiveScene.Find("Dialog")?.ActiveSelf == true;

    [Fact]
    public void Consent_FreshStore_ShowsTheDialog_AndAgreeingIsRemembered()
    {
        var store = new MemoryStore();
        var (engine, consent) = ConsentRun(store);
        engine.Step(1f / 60);
        Assert.True(DialogShown(engine));
        Assert.Equal("Consent", engine.ActiveScene.Name);

        consent().Yes();
        engine.Step(1f / 60);
        Assert.Equal(1, store.GetInt(ProgressKeys.IsFirstTime));
        Assert.Equal("Next", engine.ActiveScene.Name);

        // The next start goes on at once, without the dialog.
        var (second, _) = ConsentRun(store);
        second.Step(1f / 60);
        Assert.Equal("Next", second.ActiveScene.Name);
    }

    [Fact]
    public void Consent_Declining_MovesOn_ButStoresNothing_SoTheDialogReturns()
    {
        var store = new MemoryStore();
        var (engine, consent) = ConsentRun(store);
        engine.Step(1f / 60);

        consent().No();
        engine.Step(1f / 60);
        Assert.Equal("Next", engine.ActiveScene.Name);
        // Checks the whole store, so even a zero written for the refusal would fail here.
        Assert.Empty(store.Snapshot());

        var (second, _) = ConsentRun(store);
        second.Step(1f / 60);
        Assert.True(DialogShown(second));
    }

    [Fact]
    public void Consent_OpensOnlyWebAddresses()
    {
        var (engine, consent) = ConsentRun(new MemoryStore());
        engine.Step(1f / 60);

        consent().openPrivacyPolicy();
        consent().openTermPolicy();

        Assert.Equal(["https://example.com/privacy"], engine.Services.OpenedUrls);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Refused to open 'javascript:", StringComparison.Ordinal));
        Assert.Equal("Consent", engine.ActiveScene.Name);
    }

    /// <summary>
    /// With removeAD 0 the slot requests a banner at the start, destroys it when switched off and
    /// requests another when switched on: 2 creations, 1 destruction. With 1 it requests none, so
    /// there is none to destroy.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 0, 0)]
    public void NativeAdSlot_FollowsItsObject(int removeAD, int creations, int destructions)
    {
        var w = new AdWorld();
        w.Store.SetInt(ProgressKeys.RemoveAD, removeAD);
        GameObject? slot = null;
        w.Engine.CreateScene("S", s => { slot = s.CreateObject("Slot"); slot.AddComponent<DisableNativeAd>(); });
        w.Frames(1);

        slot!.SetActive(false);
        slot.SetActive(true);
        // One second outlasts the half-second load, so the second banner is up before it is
        // counted.
        w.Run(1);

        Assert.Equal(creations, w.Count(AdNetworkKind.AdMob, AdFormat.MediumRectangle, AdEventKind.Requested));
        Assert.Equal(destructions, w.Count(AdNetworkKind.AdMob, AdFormat.MediumRectangle, AdEventKind.Destroyed));
        // The line is logged once in both cases, even when no banner was there to hide.
        Assert.Single(w.Engine.Log.Lines, l => l.Text == DisableNativeAd.HiddenLogLine);
        Assert.Equal(removeAD == 0 ? 1 : 0, w.Ads.Screen.Banners.Count(b => b.Format == AdFormat.MediumRectangle && b.Position == AdPosition.BottomRight));
    }

    [Fact]
    public void NativeAdSlot_RemovedWithItsScene_TakesItsBannerDown()
    {
        var w = new AdWorld();
        w.Engine.AddScene("A", s => s.CreateObject("Slot").AddComponent<DisableNativeAd>());
        w.Engine.AddScene("B", _ => { });
        w.Engine.LoadSceneNow("A");
        w.Run(1);
        // Without this check the test could pass with a banner that never came up.
        Assert.Single(w.Ads.Screen.Banners);

        w.Engine.LoadScene("B");
        w.Frames(2);

        Assert.Empty(w.Ads.Screen.Banners);
        // Unloading the scene logs the same line, once, as switching the object off does.
        Assert.Single(w.Engine.Log.Lines, l => l.Text == DisableNativeAd.HiddenLogLine);
    }
}
