/*
 * Tests the pause dialogue, scene changes, sound muting and control sets of the UI controller.
 * Pausing sets the engine's time scale to 0, so the tests step on through the pause and check that
 * timers and delayed calls pick up where they stood. Restart, NextLevel and Menu only ask for a
 * scene, which is why those tests step four frames before they look at the new one. Progress
 * passes from one scene to the next through the store.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Audio;

namespace Ironshift.Game.Tests.Level;

public class PauseAndMenuTests
{
    /// <summary>
    /// The hit and the reward share one moment, and the comments on the steps count game time from
    /// there. One second passes before the pause and 0.9 s after it, giving 1.9 s; the 20 s in
    /// between must not count.
    /// </summary>
    [Fact]
    public void Pause_FreezesTimerDelayedCallsAndRespawns_ResumeGoesOnWhereTheyStood()
    {
        var f = new LevelFixture(new LevelSetup { Health = 100f });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        f.Gm.ReducePlayerHealth(1f);           // warning hides 2 s later
        f.Ui.AddToReward(10, 5);               // a replacement at point 5, 7 s later
        f.Step(1f);
        float timeLeft = f.Timer.timeLeft;

        f.Ui.Pause();
        f.Step(20f);
        Assert.Equal(timeLeft, f.Timer.timeLeft);
        Assert.True(f.Gm.warning!.gameObject.ActiveSelf);
        Assert.Equal(wave, f.Enemies().Count);
        Assert.True(f.Ui.inGameRewardTxt!.ActiveSelf);

        f.Ui.Resume();
        f.Step(0.9f);
        Assert.True(f.Gm.warning.gameObject.ActiveSelf);
        f.Step(0.2f);                          // 2.1 s of game time after the hit
        Assert.False(f.Gm.warning.gameObject.ActiveSelf);
        Assert.False(f.Ui.inGameRewardTxt.ActiveSelf);
        f.Step(4.8f);                          // 6.9 s
        Assert.Equal(wave, f.Enemies().Count);
        f.Step(0.2f);                          // 7.1 s
        Assert.Equal(wave + 1, f.Enemies().Count);
        // The steps since the resume add up to 0.9 + 0.2 + 4.8 + 0.2 = 6.1 s; the range allows for
        // whole frames.
        Assert.InRange(timeLeft - f.Timer.timeLeft, 6.05f, 6.15f);
    }

    /// <summary>
    /// The loss is due 2.5 s after death. One second passes before the pause and 1.4 s after it, so
    /// at 2.4 s nothing shows and at 2.6 s the dialogue does.
    /// </summary>
    [Fact]
    public void Pause_WhileLossPending_ShowsLossOnlyAfterRemainingDelay()
    {
        var f = new LevelFixture(new LevelSetup { Health = 5f });
        f.Frames(1);
        f.Gm.ReducePlayerHealth(5f);
        f.Step(1f);
        f.Ui.Pause();
        f.Step(10f);
        Assert.False(f.Ui.LoseDialouge!.ActiveSelf);
        f.Ui.Resume();
        f.Step(1.4f);
        Assert.False(f.Ui.LoseDialouge.ActiveSelf);
        f.Step(0.2f);
        Assert.True(f.Ui.LoseDialouge.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Pause_AsksForInterstitialOnlyWhileAdsAreNotRemoved(int removeAds, int expected)
    {
        var f = new LevelFixture(new LevelSetup { Keys = new Dictionary<string, int> { [ProgressKeys.RemoveAds] = removeAds } });
        f.Frames(1);
        f.Ui.Pause();
        Assert.Equal(expected, f.Ads!.Shown);
        Assert.True(f.Ui.PauseDialouge!.ActiveSelf);
    }

    [Fact]
    public void Pause_WithoutAdManager_StillPauses()
    {
        var f = new LevelFixture(new LevelSetup { WithAdManager = false });
        f.Frames(1);
        f.Ui.Pause();
        Assert.True(f.Ui.PauseDialouge!.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.timeScale);
    }

    /// <summary>
    /// Pause asks for no interstitial while ads are removed, so the single one counted comes from
    /// Restart. It is read before the frames that swap the scene, because the new scene has a new
    /// counter.
    /// </summary>
    [Fact]
    public void Restart_WithAdsRemoved_StillAsksForInterstitialAndReloadsSameLevel()
    {
        var f = new LevelFixture(new LevelSetup { Level = 3, Keys = new Dictionary<string, int> { [ProgressKeys.RemoveAds] = 1 } });
        f.Frames(1);
        var before = f.Gm;
        f.Ui.Pause();
        f.Ui.Restart();
        Assert.Equal(1, f.Ads!.Shown);
        Assert.True(f.Ui.LoadingDialouge!.ActiveSelf);
        f.Frames(4);
        Assert.Equal(GameScenes.GamePlay, f.Engine.ActiveScene.Name);
        // A different controller instance proves that the scene was rebuilt and not merely
        // resumed.
        Assert.NotSame(before, GameManager.instance);
        Assert.Equal(1f, f.Engine.Time.timeScale);
        Assert.Equal(3, f.Store.GetInt(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void NextLevel_RaisesCurrentLevelBeforeLoading()
    {
        var f = new LevelFixture(new LevelSetup { Level = 3 });
        f.Frames(1);
        f.Ui.NextLevel();
        // Read before any frame is stepped: the key has to be raised by the time the new scene
        // reads it, or level 3 would start again.
        Assert.Equal(4, f.Store.GetInt(ProgressKeys.CurrentLevel));
        f.Frames(4);
        Assert.Equal(4, GameManager.instance!.levelNo);
    }

    /// <summary>
    /// Time scale is 0 when the menu is asked for, so the load must not depend on game time
    /// passing.
    /// </summary>
    [Fact]
    public void Menu_LoadsMainMenuEvenWhilePaused()
    {
        var f = new LevelFixture();
        f.Frames(1);
        f.Ui.Pause();
        f.Ui.Menu();
        f.Frames(4);
        Assert.Equal(GameScenes.MainMenu, f.Engine.ActiveScene.Name);
    }

    /// <summary>
    /// While the player lives, the robot's own sound is muted with the rest. After death the listed
    /// sources are still muted but the robot's is left alone, so the test first unmutes it to tell
    /// the two cases apart.
    /// </summary>
    [Fact]
    public void StopAllAudios_AfterDeath_MutesListedSoundsButLeavesPlayerSounds()
    {
        var f = new LevelFixture(new LevelSetup { Health = 1f });
        f.Frames(1);
        var robotSound = f.Gm.robotPlayer!.GetComponent<AudioSource>()!;
        f.Ui.StopAllAudios();
        Assert.True(robotSound.mute);
        f.Ui.ResumeAllAudios();
        Assert.False(robotSound.mute);

        f.Gm.ReducePlayerHealth(1f);
        f.Ui.StopAllAudios();
        Assert.True(f.Gm.myAudio!.mute);
        Assert.False(robotSound.mute);
    }

    [Fact]
    public void ControlSetsAndJoystick_ShowAndHideAsAsked()
    {
        var f = new LevelFixture();
        f.Frames(1);
        f.Ui.EnableRobotControls();
        f.Ui.EnableCrocControls();
        // Enabling one set does not hide the other; a caller that wants only one must call
        // DisableAllControls first.
        Assert.True(f.Ui.Controls[0].ActiveSelf && f.Ui.Controls[1].ActiveSelf);
        f.Ui.DisableAllControls();
        Assert.False(f.Ui.Controls[0].ActiveSelf || f.Ui.Controls[1].ActiveSelf);
        var image = f.Ui.joyStick!.GetComponent<Ironshift.Platform.UI.Image>()!;
        f.Ui.DeActivateJoystick();
        // The image is switched off, not the object, so its child and components stay in place.
        Assert.False(image.enabled);
        f.Ui.ActivateJoystick();
        Assert.True(image.enabled);
    }
}
