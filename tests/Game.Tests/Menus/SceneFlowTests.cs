/*
 * Plays the registered scenes as a player would, by tapping named controls and running a
 * FlowWorld's clock until the next scene is active. The tests follow the path from consent through
 * splash, loading and story to the main menu, then on to level selection and gameplay. Between
 * scenes they check what has to carry over: the stored progress, a single ad manager, the banners
 * and the music. A later start of the game is played by a second world over the same store.
 */
using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Game.Menus;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Menus;

public class SceneFlowTests
{
    [Fact]
    public void BuildList_HoldsTheScenesInTheOrderThePlayerMeetsThem()
    {
        var w = new FlowWorld();
        var names = w.Engine.BuildList.Select(e => e.Name).ToArray();
        // Only the first seven places and the last are fixed here, so scenes may be added in
        // between.
        Assert.Equal(["Consent", "Splash", "Loading", "Story", "MainMenu", "LevelSelection", "GamePlay"], names[..7]);
        // Skipping goes by index, so a scene put in before the main menu would send the player
        // elsewhere; this check catches that.
        Assert.Equal("MainMenu", names[StoryStages.SkipSceneIndex]);
        Assert.Equal("Placeholder", names[^1]);
    }

    [Fact]
    public void FreshStore_ShowsTheConsentDialog_AgreeingIsKept_AndTheNextStartSkipsIt()
    {
        // The store outlives the first world, which lets the second one find the answer saved
        // there.
        var store = new MemoryStore();
        var w = new FlowWorld(store).Start(GameScenes.Consent);
        Assert.True(w.Shown("ConsentDialog"));
        Assert.True(w.Pressable("Yes") && w.Pressable("No") && w.Pressable("PrivacyPolicy") && w.Pressable("TermsAndConditions"));

        w.Tap("PrivacyPolicy");
        // Reading the policy opens its address and leaves the dialog up, as the tap on Yes below
        // still needs it.
        Assert.Equal([GameLinks.Default.PrivacyPolicy], w.Engine.Services.OpenedUrls);
        w.Tap("Yes");
        w.RunUntil(GameScenes.Splash, 0.5);
        Assert.Equal(1, store.GetInt(ProgressKeys.IsFirstTime));

        var again = new FlowWorld(store).Start(GameScenes.Consent);
        // Nothing is tapped this time: the stored answer alone has to move the scene on.
        again.RunUntil(GameScenes.Splash, 0.2);
    }

    [Fact]
    public void Declining_GoesOn_ButStoresNothing()
    {
        var store = new MemoryStore();
        var w = new FlowWorld(store).Start(GameScenes.Consent);
        w.Tap("No");
        w.RunUntil(GameScenes.Splash, 0.5);
        // Even the refusal is not saved, which is why the next start has to ask again.
        Assert.Empty(store.Snapshot());

        var again = new FlowWorld(store).Start(GameScenes.Consent);
        // A stored consent moves on within 0.2 seconds, so still being here after a full second
        // means the dialog is waiting for an answer.
        again.Run(1);
        Assert.Equal(GameScenes.Consent, again.Scene);
        Assert.True(again.Shown("ConsentDialog"));
    }

    [Fact]
    public void StartOfARun_FlowsFromConsentToTheMainMenu_WithOneAdManagerThroughout()
    {
        var w = new FlowWorld().Start(GameScenes.Consent);
        w.Tap("Yes");
        w.RunUntil(GameScenes.Splash, 0.5);
        // The limit is the splash's own showing time plus half a second of slack.
        w.RunUntil(GameScenes.Loading, SplashScene.ShowSeconds + 0.5);
        Assert.True(w.Shown("LoadingPanel"));
        w.RunUntil(GameScenes.Story, 3);
        Assert.True(w.Shown("CityLife"));
        // The count includes inactive managers, so a second one that was merely switched off would
        // fail here too.
        Assert.Equal(1, w.Managers);

        w.Tap("skip");
        w.RunUntil(GameScenes.MainMenu, 0.5);
        // One second is ample for the banners to load with a latency of 0.2.
        w.Run(1);
        Assert.Equal(1, w.Managers);
        Assert.Equal(2, w.Ads.Screen.Banners.Count(b => b.Network == AdNetworkKind.AdMob));
        Assert.True(w.Pressable("PlayButton"));
    }

    [Theory]
    [InlineData("Yes")]
    [InlineData("No")]
    public void ConsentDialog_CarriesTheNativeAdSlot_WhichGoesWithTheAnswer(string answer)
    {
        var store = new MemoryStore();
        var w = new FlowWorld(store).Start(GameScenes.Consent);
        w.Run(1);
        // A local function, so the banners are read anew at each call, before and after the
        // answer. The slot is known by its format and its corner.
        bool NativeShown() => w.Ads.Screen.Banners.Any(b => b.Format == AdFormat.MediumRectangle && b.Position == AdPosition.BottomRight);
        Assert.True(w.Shown("ConsentDialog"));
        Assert.True(NativeShown());

        w.Tap(answer);
        w.RunUntil(GameScenes.Splash, 0.5);
        Assert.False(NativeShown());
        // The line may appear once only, so hiding the ad twice would fail.
        Assert.Single(w.Engine.Log.Lines, l => l.Text == Ironshift.Game.Ads.DisableNativeAd.HiddenLogLine);

        // A player who agreed never sees the dialog again, nor its slot.
        var again = new FlowWorld(store).Start(GameScenes.Consent);
        // Together with the frame run by Start this just exceeds the ad latency of 0.2, so after a
        // No the slot has had time to fill again.
        again.Run(0.2);
        Assert.Equal(answer == "No", again.Ads.Screen.Banners.Any(b => b.Format == AdFormat.MediumRectangle));
    }

    /// <summary>
    /// Two wide screens and a square one; the square leaves the least width for a dialog and an ad
    /// side by side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 720)]
    public void ConsentDialog_StandsClearOfTheNativeAd(int width, int height)
    {
        var w = new FlowWorld().Start(GameScenes.Consent);
        // The size changes after the scene is up, so the layout has to follow it during the next
        // frames.
        UISystem.SetScreenSize(w.Engine, width, height);
        w.Run(1);
        var rects = w.Engine.FindObjectsOfType<RectTransform>();
        // Single fails if the dialog is missing or there are two, so the comparison below cannot
        // pass for want of a dialog.
        var dialog = rects.Single(r => r.gameObject.Name == "ConsentDialog").Rect;
        // The medium rectangle is the one banner that is not a thin strip.
        var ad = rects.Single(r => r.gameObject.Name == "AdBanner" && r.Rect.Height > r.Rect.Width / 2f).Rect;

        Assert.False(dialog.Overlaps(ad), $"the dialog {dialog} runs into the native ad {ad}");
        Assert.True(dialog.xMin >= 0f && dialog.xMax <= width, $"the dialog {dialog} leaves a {width}-wide screen");
    }

    [Fact]
    public void Story_RunsItsFourStagesByItself_AndEndsInTheMainMenu()
    {
        var w = new FlowWorld().Start(GameScenes.Story);
        Assert.True(w.Shown("CityLife"));
        // Each stage's wait begins when the one before ends, so the switches come at 30, 30 + 26 =
        // 56, 81 and 81 + 45 = 126 seconds. The runs stop shortly after each of them, at 30.2,
        // 56.3, 81.4 and 126.5, which leaves room for rounding.
        w.Run(30.2);
        Assert.Equal((false, true), (w.Shown("CityLife"), w.Shown("SpaceShipComing")));
        w.Run(26.1);
        Assert.Equal((false, true), (w.Shown("SpaceShipComing"), w.Shown("InnerView")));
        w.Run(25.1);
        Assert.Equal((false, true), (w.Shown("InnerView"), w.Shown("Attack")));
        w.Run(3);
        // The text is looked up below Attack, so that another stage's text is not read by mistake.
        // Attack has been up for about 3.4 seconds, which at a tenth of a second for each letter
        // makes some 33 letters, so the first 30 must be there.
        var typed = w.Engine.ActiveScene.Find("Attack")!.Transform.FindDeep("StoryText")!.GameObject.GetComponent<Platform.UI.Text>()!.text;
        Assert.StartsWith(StoryScene.AttackText[..30], typed, StringComparison.Ordinal);
        w.Run(42.1);
        Assert.True(w.Shown("loadingpanel"));
        w.RunUntil(GameScenes.MainMenu, 3);
    }

    /// <summary>
    /// The times fall one into each stage, given switches at 30, 56 and 81 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(31.0)]
    [InlineData(57.0)]
    [InlineData(83.0)]
    public void Story_EveryStagesSkip_LeadsStraightToTheMainMenu(double into)
    {
        var w = new FlowWorld().Start(GameScenes.Story);
        w.Run(into);
        // Makes sure the story has not ended by itself, which would make the skip prove nothing.
        Assert.Equal(GameScenes.Story, w.Scene);

        w.Tap("skip");

        w.RunUntil(GameScenes.MainMenu, 0.2);
    }

    [Fact]
    public void MainMenu_PlayOnTheDesktop_LoadsTheLevelSelectionWithoutAnInterstitial()
    {
        var w = new FlowWorld().Start(GameScenes.MainMenu);
        w.Run(1);
        // An interstitial is loaded and ready, so its absence after Play is the menu's choice and
        // not a lack of ads.
        Assert.True(ADManagerLoaded(w));

        w.Tap("PlayButton");
        Assert.True(w.Shown("LoadingDailog"));
        w.RunUntil(GameScenes.LevelSelection, 0.5);
        Assert.Null(w.Ads.Screen.FullScreen);
        Assert.Equal(0, w.Ads.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Shown));
        Assert.Equal(1, w.Managers);
    }

    private static bool ADManagerLoaded(FlowWorld w) => w.Ads.Count(AdNetworkKind.AdMob, AdFormat.Interstitial, AdEventKind.Loaded) == 1;

    [Fact]
    public void MainMenu_Reset_AsksFirst_ThenEmptiesTheStore()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.IsFirstTime, 1);
        store.SetInt(ProgressKeys.UnlockedLevels, 6);
        var w = new FlowWorld(store).Start(GameScenes.MainMenu);

        w.Tap("Reset");
        Assert.True(w.Shown("ResetDialog"));
        w.Tap("No");
        Assert.False(w.Shown("ResetDialog"));
        // The first tap on Reset only asks; answering No must leave the stored progress as it was.
        Assert.Equal(6, store.GetInt(ProgressKeys.UnlockedLevels));

        w.Tap("Reset");
        w.Tap("Yes");
        Assert.Empty(store.Snapshot());
        Assert.False(w.Shown("ResetDialog"));
    }

    [Fact]
    public void MainMenu_HowToPlay_ComesAfterTheFakeLoading()
    {
        var w = new FlowWorld().Start(GameScenes.MainMenu);
        w.Tap("ShowNextPanel");
        Assert.True(w.Shown("Fake_Loading_Panel"));
        // The wait comes from the menu's own constant, so changing the duration does not break
        // this test.
        w.Run(MainMenu.FakeLoadingSeconds + 0.1);
        Assert.Equal((false, false, true), (w.Shown("Fake_Loading_Panel"), w.Shown("HomeScreen"), w.Shown("HowToPlayScreen")));
        // The home screen is off by now, so this button must be reachable from the how-to-play
        // screen as well.
        Assert.True(w.Pressable("PlayButton"));
    }

    [Fact]
    public void LevelSelection_FreshStore_OnlyLevelOneIsPressable_AndTheStripLocksTheRest()
    {
        var w = new FlowWorld().Start(GameScenes.LevelSelection);
        var pressable = Enumerable.Range(1, 20).Where(i => w.Pressable($"Level{i}")).ToList();
        Assert.Equal([1], pressable);
        Assert.True(w.Pressable("RightArrow"));
        Assert.False(w.Pressable("LeftArrow"));
        // Levels 11 to 20 are on the hidden page and cannot be pressed whatever their state, so
        // the check above says nothing of them. Their locks are found among all objects of the
        // scene instead, and ActiveSelf reads each lock's own switch without regard to the hidden
        // page.
        var locks = w.Engine.ActiveScene.AllObjects.Where(o => o.Name == "Lock").Select(o => o.ActiveSelf).ToList();
        Assert.Equal(20, locks.Count);
        // The locks come in level order: the first is off and the other nineteen are on.
        Assert.Equal([false, .. Enumerable.Repeat(true, 19)], locks);
    }

    [Fact]
    public void LevelSelection_LevelTwelve_StoresElevenAndOpensGamePlay()
    {
        var store = new MemoryStore();
        // A stored 11 frees levels 1 to 12, so on the second page level 12 can be pressed and
        // level 13 cannot.
        store.SetInt(ProgressKeys.UnlockedLevels, 11);
        var w = new FlowWorld(store).Start(GameScenes.LevelSelection);

        w.Tap("RightArrow");
        Assert.False(w.Pressable("Level13"));
        w.Tap("Level12");

        // The chosen level is stored zero-based, 12 - 1 = 11; that it equals the unlocked value
        // above is chance, as the two have separate keys.
        Assert.Equal(11, store.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(w.Shown("LoadingDailog"));
        w.RunUntil(GameScenes.GamePlay, 2);
        Assert.Equal(1, w.Managers);
        Assert.Null(w.Ads.Screen.FullScreen);
    }

    [Fact]
    public void LevelSelection_Level1_BuildsTheLevelAPartAFrame_WhileTheDialogBarRises()
    {
        var w = new FlowWorld().Start(GameScenes.LevelSelection);
        // The controller and its load are kept by reference, since the active scene will be
        // another one by the time the samples are judged.
        var selection = w.Engine.FindObjectOfType<LevelSelection>()!;
        w.Tap("Level1");
        var load = selection.asyncLevelLoad!;
        var progress = new List<float>();
        var fills = new List<float>();
        // Sixty frames, or two seconds, is the limit; a load that takes longer fails on the scene
        // check after the loop.
        for (int frame = 0; frame < 60 && w.Scene == GameScenes.LevelSelection; frame++)
        {
            w.Engine.Step(FlowWorld.Dt);
            // The step itself may change the scene, and then the dialog is gone, so only frames
            // that end in the level selection are sampled.
            if (w.Scene == GameScenes.LevelSelection)
            {
                Assert.True(w.Shown("LoadingDailog"));
                progress.Add(load.Progress);
                fills.Add(selection.LoadingFiller!.fillAmount);
            }
        }
        Assert.Equal(GameScenes.GamePlay, w.Scene);
        // The build is split over many frames, each drawn with the dialog, and its bar never goes back.
        Assert.True(progress.Count >= 8, $"{progress.Count} loading frames");
        // A list equal to its own sorted copy has no step down in it; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Asks for eight different values, since many frames at the same progress would satisfy
        // the frame count alone.
        Assert.True(progress.Distinct().Count() >= 8, string.Join(", ", progress));
        Assert.Equal(fills.OrderBy(f => f), fills);
        // The middle sample must lie well between empty and full, which rules out a bar that stays
        // at one end and then jumps.
        Assert.InRange(fills[fills.Count / 2], 0.05f, 0.85f);
        Assert.Equal(1, w.Managers);

        // The city's shapes were made while it loaded; the level it lands in has them in its world: the road's
        // triangles stop a ray from above, and every building's box is there.
        var scene = w.Engine.ActiveScene;
        var roads = w.Engine.FindObjectsOfType<MeshCollider>();
        Assert.NotEmpty(roads);
        var (min, max) = roads[0].bounds;
        Assert.True(max.X > min.X && max.Z > min.Z, "the road is in the physics world");
        // The ray starts 20 above the top of the first road's bounds, over their centre, and
        // reaches 100 down, so it passes right through the height of the road.
        var above = new Vector3((min.X + max.X) / 2, max.Y + 20, (min.Z + max.Z) / 2);
        Assert.True(Physics.Raycast(scene, above, -Vector3.UnitY, 100, out _));
        Assert.True(PhysicsWorld.Of(scene).ColliderCount > 400, $"{PhysicsWorld.Of(scene).ColliderCount} colliders");
        // The shapes must also take part in the simulation: after one more frame the physics world
        // has made at least one step.
        w.Engine.Step(FlowWorld.Dt);
        Assert.True(PhysicsWorld.Of(scene).StepCount > 0);
    }

    [Fact]
    public void LevelSelection_Level1_MakesTheTrafficsWrecksWhileItLoads_SoItsFirstFramesOfPlayBuildNone()
    {
        var w = new FlowWorld().Start(GameScenes.LevelSelection);
        w.Tap("Level1");
        for (int frame = 0; frame < 60 && w.Scene == GameScenes.LevelSelection; frame++)
        {
            w.Engine.Step(FlowWorld.Dt);
        }
        Assert.Equal(GameScenes.GamePlay, w.Scene);
        var scene = w.Engine.ActiveScene;
        var pool = TemplatePool.Of(scene);
        // Takes a fresh copy of the build counts at each call, so the later comparison is not of a
        // dictionary with itself. The templates share one name, so the hash code of each serves as
        // its key.
        Dictionary<string, int> Wrecks() =>
            pool.Built.Where(b => b.Key.Name == "TrafficCarWreck").ToDictionary(b => $"{b.Key.GetHashCode()}", b => b.Value);
        var atSwitch = Wrecks();
        // The full reserve has to exist at the moment of the switch: the wrecks kept for each car
        // times the number of cars.
        Assert.Equal(CarDamageNew.WrecksReserved * TrafficSetup.CarCount, atSwitch.Values.Sum());

        // The level's first frames of play: every start, the traffic's first spawn, the first physics steps.
        w.Engine.StepFrames(5, FlowWorld.Dt);

        var traffic = w.Engine.FindObjectOfType<TrafficSpawner>()!;
        Assert.Equal(TrafficSetup.CarCount, traffic.Cars.Count);
        // Unchanged counts for each template mean that no wreck was built during those frames.
        Assert.Equal(atSwitch, Wrecks());
        // Each car finds its own three shells waiting.
        foreach (var shells in traffic.Cars.GroupBy(c => c.GetComponent<CarDamageNew>()!.destroyedCar!))
        {
            // Cars with the same template draw on one pool, so its idle shells must cover them
            // all: two such cars need twice the reserve of one.
            Assert.Equal(CarDamageNew.WrecksReserved * shells.Count(), pool.IdleCount(shells.Key));
        }
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void LevelSelection_Back_ReturnsToTheMainMenu()
    {
        var w = new FlowWorld().Start(GameScenes.LevelSelection);
        w.Tap("BackToMenu");
        w.RunUntil(GameScenes.MainMenu, 0.5);
    }

    [Fact]
    public void LevelIntro_CarriesItsMusicIntoGamePlay()
    {
        var w = new FlowWorld().Start(GameScenes.LevelIntro);
        // Nothing is tapped, so the intro has to lead into gameplay by itself within this limit.
        w.RunUntil(GameScenes.GamePlay, 3.5);
        Assert.NotNull(w.Engine.ActiveScene.Find("LevelMusic"));
    }
}
