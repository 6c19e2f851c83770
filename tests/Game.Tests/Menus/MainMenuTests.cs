/*
 * Tests the main menu's controller on a scene made by Build, which wires a loading dialog, a fake
 * loading panel, three screens, sounds and links to it. Values in the store and the engine that
 * the menu reads or resets are set before Build, as that runs the first frames. The tests then
 * call the button methods directly and check the load, the ads shown, the sounds played, the log
 * and the opened addresses. Options of Build leave out the fill image or the ad manager to try the
 * menu without them.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Keeps references to the objects of the built scene; the two sounds are separate clips, so
    /// their plays can be counted apart.
    /// </summary>
    private sealed class Menu
    {
        public MainMenu Controller = null!;
        public GameObject Dialog = null!;
        public GameObject FakePanel = null!;
        public GameObject[] Screens = [];
        public Sprite[] Pictures = [];
        public AudioClip Click = AudioClip.Tone("click", 880, 0.05f);
        public AudioClip StartSound = AudioClip.Tone("start", 440, 0.2f);
    }

    /// <summary>
    /// The picture count sets how many sprites the fake loading can choose from; withFill set to
    /// false leaves the controller's loadingSlider null, though the image itself still exists.
    /// </summary>
    private static Menu Build(MenuWorld w, int pictures = 3, bool withFill = true, bool withAdManager = true)
    {
        var m = new Menu { Pictures = [.. Enumerable.Range(0, pictures).Select(i => new Sprite($"picture{i}", 4, 4))] };
        w.Start(s =>
        {
            m.Dialog = s.CreateObject("LoadingDailog");
            var fill = s.CreateObject("Fill", m.Dialog.Transform).AddComponent<Image>();
            m.Dialog.SetActive(false);
            m.FakePanel = s.CreateObject("Fake_Loading_Panel");
            m.FakePanel.AddComponent<Image>();
            m.FakePanel.SetActive(false);
            m.Screens = [.. Enumerable.Range(0, 3).Select(i => s.CreateObject($"Screen{i}"))];
            m.Screens[1].SetActive(false);
            m.Screens[2].SetActive(false);
            // With playOnAwake off, each counted click comes from a button and not from the
            // scene's start.
            var audio = s.CreateObject("Audio").AddComponent<AudioSource>(a => { a.clip = m.Click; a.playOnAwake = false; });
            m.Controller = s.CreateObject("MainMenu").AddComponent<MainMenu>(c =>
            {
                c.LoadingDailog = m.Dialog.Transform;
                c.loadingSlider = withFill ? fill : null;
                c.startBtnSound = m.StartSound;
                c.Fake_Loading_Panel = m.FakePanel;
                c.screens = m.Screens;
                c.images_loading = m.Pictures;
                c.myAudio = audio;
                c.MoreGamesLink = "https://example.com/more";
                // A file address on purpose: the link test expects it to be refused.
                c.RateUsLink = "file:///etc/passwd";
            });
        }, withAdManager);
        w.Run(0.5); // the ads load
        return m;
    }

    /// <summary>
    /// An ad needs both a phone platform and a RemoveAds value of 0: the desktop row fails the
    /// first condition, the last row the second.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Other, 0, 0)]
    [InlineData(RuntimePlatform.Android, 0, 1)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, 1)]
    [InlineData(RuntimePlatform.Android, 1, 0)]
    public void Play_LoadsTheLevelSelection_AskingForAnAdOnlyOnPhonesWithAdsOn(RuntimePlatform platform, int removeAds, int ads)
    {
        var w = new MenuWorld(platform);
        w.Store.SetInt(ProgressKeys.RemoveAds, removeAds);
        var m = Build(w);

        m.Controller.PlayButton();

        Assert.True(m.Dialog.ActiveSelf);
        Assert.Equal(1, w.Audio.PlayCount(m.StartSound));
        Assert.Equal(ads, w.FullScreenShows);
        w.Frames(3);
        Assert.Equal("LevelSelection", w.SceneName);
    }

    [Fact]
    public void ADCAll_AsksForAnAd_EvenWithAdsRemovedOnTheDesktop()
    {
        var w = new MenuWorld();
        // Both conditions that keep Play from showing an ad hold here, the desktop and the removed
        // ads, yet ADCAll must still show one.
        w.Store.SetInt(ProgressKeys.RemoveAds, 1);
        var m = Build(w);

        m.Controller.ADCAll();

        Assert.Equal(1, w.FullScreenShows);
    }

    [Fact]
    public void WithoutAnAdManager_PlayStillLoads_AndADCAllDoesNothing()
    {
        // On this platform Play would show an ad, so the missing manager is the only reason for
        // the count of zero.
        var w = new MenuWorld(RuntimePlatform.Android);
        var m = Build(w, withAdManager: false);

        m.Controller.ADCAll();
        m.Controller.PlayButton();
        w.Frames(3);

        Assert.Equal(0, w.FullScreenShows);
        Assert.Equal("LevelSelection", w.SceneName);
    }

    [Fact]
    public void LoadingFill_FollowsTheLoad_AndNeverPassesFull()
    {
        var w = new MenuWorld();
        var m = Build(w);
        // The dialog is inactive until Play is pressed, so the search has to include inactive
        // objects.
        var fill = m.Dialog.GetComponentInChildren<Image>(includeInactive: true)!;
        fill.fillAmount = 0f;

        m.Controller.PlayButton();
        w.Frames(1);
        // After one frame the load stands at 0.9 while the fill still shows 0, because it trails
        // by a frame.
        Assert.Equal(0.9f, m.Controller.asyncLevelLoad!.Progress);
        Assert.Equal(0f, fill.fillAmount);
        w.Frames(1);
        // The second frame brings the fill to 0.9 and also changes the scene; the reference taken
        // earlier still reads the old scene's image.
        Assert.Equal(0.9f, fill.fillAmount, 4);
        Assert.Equal("LevelSelection", w.SceneName);
    }

    [Fact]
    public void MissingFill_IsLoggedEachFrame_AndTheLoadGoesOn()
    {
        var w = new MenuWorld();
        var m = Build(w, withFill: false);

        m.Controller.PlayButton();
        w.Frames(3);

        // Three frames give only two lines, because the scene changes on the second frame and the
        // menu is gone for the third.
        Assert.Equal(2, w.LogCount("Async not loaded!"));
        Assert.Equal("LevelSelection", w.SceneName);
    }

    [Fact]
    public void Start_SetsNormalSpeed_AndKeepsTheScreenAwake()
    {
        var w = new MenuWorld();
        // Stopped time stands for a game left while paused; the menu has to set it going again.
        w.Engine.Time.timeScale = 0f;
        Build(w);
        Assert.Equal(1f, w.Engine.Time.timeScale);
        Assert.Equal(-1, w.Engine.Services.SleepTimeout);
    }

    [Fact]
    public void Reset_EmptiesTheWholeStore()
    {
        var w = new MenuWorld();
        w.Store.SetInt(ProgressKeys.IsFirstTime, 1);
        w.Store.SetInt(ProgressKeys.UnlockedLevels, 7);
        w.Store.SetInt(ProgressKeys.RobPower(2), 1);
        var m = Build(w);

        m.Controller.Reset();

        // The snapshot covers the whole store, so a key left behind under any name fails the test.
        Assert.Empty(w.Store.Snapshot());
    }

    /// <summary>
    /// With three pictures only the first two may appear; with one, leaving out the last would
    /// leave nothing to show, so that one is used.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FakeLoading_NeverShowsTheLastPicture_UnlessItIsTheOnlyOne(int pictures)
    {
        var w = new MenuWorld();
        var m = Build(w, pictures);
        var seen = new HashSet<Sprite>();
        var image = m.FakePanel.GetComponent<Image>()!;
        // Forty calls give each picture that can appear many chances to turn up, as the set
        // compared below must match exactly.
        for (int i = 0; i < 40; i++)
        {
            m.Controller.ShowNextPanel();
            seen.Add(image.sprite!);
            // Cancels the wait that the call just started, so that forty of them do not pile up.
            m.Controller.StopAllCoroutines();
        }
        var expected = pictures == 1 ? m.Pictures : m.Pictures[..^1];
        Assert.Equal(expected.ToHashSet(), seen);
        Assert.True(m.FakePanel.ActiveSelf);
    }

    [Fact]
    public void TwoFakeLoadings_MoveTwoScreensOn_EachSevenSecondsAfterItsStart()
    {
        var w = new MenuWorld();
        var m = Build(w);

        m.Controller.ShowNextPanel();
        w.Run(3);
        m.Controller.ShowNextPanel();
        // The first loading began at 0 seconds and the second at 3, so at 6.9 neither is over. The
        // first ends by 7.1 and the second by 10.1, which moves the counter to 1 and then 2.
        w.Run(3.9);
        Assert.Equal(0, m.Controller.PanelCounter);
        w.Run(0.2);
        Assert.Equal(1, m.Controller.PanelCounter);
        // The end of the first loading hides the panel even though the second is still waiting.
        Assert.False(m.FakePanel.ActiveSelf);
        w.Run(3);
        Assert.Equal(2, m.Controller.PanelCounter);
        Assert.Equal([false, false, true], m.Screens.Select(s => s.ActiveSelf));

        // On the last screen there is nowhere to go.
        m.Controller.ShowNextPanel();
        // Eight seconds is longer than a fake loading, so a move past the last screen would have
        // shown by now.
        w.Run(8);
        Assert.Equal(2, m.Controller.PanelCounter);
    }

    [Fact]
    public void StoreLinks_PlayTheClick_AndOpenOnlyWebAddresses()
    {
        var w = new MenuWorld();
        var m = Build(w);

        m.Controller.MoreGamesButton();
        m.Controller.RateUsButton();
        m.Controller.RemoveAdsButton();

        Assert.Equal(["https://example.com/more"], w.Engine.Services.OpenedUrls);
        // All three buttons click, although only the first opens an address: the second is refused
        // and the third opens none.
        Assert.Equal(3, w.Audio.PlayCount(m.Click));
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Refused to open 'file:", StringComparison.Ordinal));
    }
}
