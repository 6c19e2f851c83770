/*
 * Tests the level selection on a scene made by Build: twenty buttons over two pages, a loading
 * dialog with its filler, and a controller wired to them all. Stored progress must be set before
 * Build, because the controller frees the buttons when it starts. The tests then call the
 * controller or tap through the UI, and read back the store, the pages, the running load and the
 * ads shown.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Holds what Build creates; the fields are filled inside the scene callback, so they are
    /// usable once Build returns.
    /// </summary>
    private sealed class Selection
    {
        public LevelSelection Controller = null!;
        public Button[] Buttons = [];
        public GameObject Dialog = null!;
        public GameObject FirstPage = null!;
        public GameObject LastPage = null!;
        public Image Filler = null!;
    }

    private static Selection Build(MenuWorld w)
    {
        var sel = new Selection();
        w.Start(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            sel.FirstPage = s.CreateObject("FirstTen", canvas.Transform);
            sel.LastPage = s.CreateObject("LastTen", canvas.Transform);
            sel.Buttons = [.. Enumerable.Range(1, 20).Select(i =>
            {
                var go = s.CreateObject($"Level{i}", (i <= 10 ? sel.FirstPage : sel.LastPage).Transform);
                // Clear of the banner ads at the top corners, which cover what lies under them.
                go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(i * 60, 300), new Vector2(50, 50));
                go.AddComponent<Image>();
                // The buttons begin locked, so one found interactable later was freed by the
                // controller.
                return go.AddComponent<Button>(b => b.interactable = false);
            })];
            sel.Dialog = s.CreateObject("LoadingDailog");
            sel.Filler = s.CreateObject("Filler", sel.Dialog.Transform).AddComponent<Image>();
            // Hidden at the start, so that finding it active later shows that SelectLevel opened
            // it.
            sel.Dialog.SetActive(false);
            sel.Controller = s.CreateObject("LevelSelection").AddComponent<LevelSelection>(c =>
            {
                c.levelBtns = [.. sel.Buttons.Select(b => b.gameObject)];
                c.firstTenLevels = sel.FirstPage;
                c.lastTenLevels = sel.LastPage;
                c.LoadingDailog = sel.Dialog.Transform;
                c.LoadingFiller = sel.Filler;
            });
            for (int i = 0; i < sel.Buttons.Length; i++)
            {
                // The click passes the one-based level number, the same as in the button's name.
                sel.Buttons[i].AddClickCall(sel.Controller, nameof(LevelSelection.SelectLevel), i + 1);
            }
        });
        // Half a second is well over the ad latency of 0.1, so an ad is ready if a test causes one
        // to be shown.
        w.Run(0.5);
        return sel;
    }

    /// <summary>
    /// The stored number is one less than the count of playable levels: 4 frees levels 1 to 5. The
    /// result is held between 1 and 20, so -1 gives 1 and 50 gives 20, and a missing value gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(-1, 1)]   // an impossible value still leaves the first level to play
    [InlineData(4, 5)]
    [InlineData(19, 20)]
    [InlineData(50, 20)]
    public void Start_FreesTheButtonsUpToTheUnlockedLevel(int? unlocked, int pressable)
    {
        var w = new MenuWorld();
        if (unlocked is int u)
        {
            w.Store.SetInt(ProgressKeys.UnlockedLevels, u);
        }
        var sel = Build(w);

        // TakeWhile counts from the first button and stops at a locked one, while the next line
        // counts them all; equal results mean the free levels have no gap.
        Assert.Equal(pressable, sel.Buttons.TakeWhile(b => b.interactable).Count());
        Assert.Equal(pressable, sel.Buttons.Count(b => b.interactable));
        Assert.True(sel.FirstPage.ActiveSelf);
        Assert.False(sel.LastPage.ActiveSelf);
        Assert.Equal(-1, w.Engine.Services.SleepTimeout);
    }

    [Theory]
    [InlineData(RuntimePlatform.Other, 0)]
    [InlineData(RuntimePlatform.Android, 1)]
    public void SelectLevel_StoresTheZeroBasedLevel_AndLoadsGamePlay(RuntimePlatform platform, int ads)
    {
        var w = new MenuWorld(platform);
        // A stored 19 frees all twenty levels, so level 12 is open to play.
        w.Store.SetInt(ProgressKeys.UnlockedLevels, 19);
        var sel = Build(w);

        // Calling the controller directly passes by the page, since the button for level 12 is on
        // the hidden one. The level is stored as 12 - 1 = 11.
        sel.Controller.SelectLevel(12);

        Assert.Equal(11, w.Store.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(sel.Dialog.ActiveSelf);
        Assert.NotNull(sel.Controller.asyncLevelLoad);
        Assert.Equal(ads, w.FullScreenShows);
        w.Frames(3);
        Assert.Equal("GamePlay", w.SceneName);
    }

    [Fact]
    public void FreshStore_OnlyLevelOneCanBeTapped_AndItStoresZero()
    {
        var w = new MenuWorld();
        var sel = Build(w);
        // A level left from an earlier play; the store is otherwise fresh.
        w.Store.SetInt(ProgressKeys.CurrentLevel, 5);
        var ui = UISystem.Of(w.Engine.ActiveScene);

        // A locked button refuses the tap, and no load may have begun.
        Assert.False(ui.Tap("Level2"));
        Assert.Null(sel.Controller.asyncLevelLoad);
        Assert.True(ui.Tap("Level1"));
        // The 5 stored above makes this a real check: if nothing were written it would still be 5,
        // not 0.
        Assert.Equal(0, w.Store.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal("GamePlay", sel.Controller.asyncLevelLoad!.SceneName);
    }

    [Fact]
    public void BackToMenu_NeverAsksForAnAd()
    {
        // SelectLevel shows an ad on this platform, so a count of zero here is down to BackToMenu
        // itself.
        var w = new MenuWorld(RuntimePlatform.Android);
        var sel = Build(w);

        sel.Controller.BackToMenu();
        w.Frames(3);

        Assert.Equal(0, w.FullScreenShows);
        Assert.Equal("MainMenu", w.SceneName);
    }

    [Fact]
    public void LoadingFiller_FollowsTheLoadAtEachPhysicsStep()
    {
        var w = new MenuWorld();
        var sel = Build(w);
        // Starting full means the 0 read after the first frame must have been written by the
        // controller.
        sel.Filler.fillAmount = 1f;

        sel.Controller.SelectLevel(1);
        w.Frames(1);
        Assert.Equal(0f, sel.Filler.fillAmount);
        // The filler trails the load by a frame: the first frame shows 0, the second the 0.9 that
        // the load had reached.
        w.Frames(1);
        Assert.Equal(0.9f, sel.Filler.fillAmount, 4);
    }

    [Fact]
    public void Arrows_SwapThePages()
    {
        var w = new MenuWorld();
        var sel = Build(w);

        // Either arrow sets both pages, so just one of them is showing after each call.
        sel.Controller.RightArrow();
        Assert.Equal((false, true), (sel.FirstPage.ActiveSelf, sel.LastPage.ActiveSelf));
        sel.Controller.LeftArrow();
        Assert.Equal((true, false), (sel.FirstPage.ActiveSelf, sel.LastPage.ActiveSelf));
        Assert.Equal(0, w.Ads.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Shown));
    }
}
