/*
 * Checks how points given through AddToReward lead to a win, and how a death competes with a win
 * that is still pending. The fixture's level starts in its first frame, except level 0, which
 * waits for StartLevel. Reaching the goal schedules the win 3.5 seconds of game time later;
 * settling it adds the points to the stored total and sets timeScale to 0. The steps are therefore
 * counted from the reward and end just before or after a due time.
 */
using Ironshift.Game.Level;

namespace Ironshift.Game.Tests.Level;

public class RewardAndResultTests
{
    [Theory]
    [InlineData(100, 100)]
    [InlineData(100, 130)]
    [InlineData(0, 5)]
    public void AddToReward_ReachingGoal_WinsThreeAndAHalfSecondsLater(int pointsToWin, int reward)
    {
        // The 40 points already stored show that a win adds to the total: a reward of 130 leaves
        // 170.
        var f = new LevelFixture(new LevelSetup { PointsToWin = pointsToWin, Keys = new Dictionary<string, int> { [ProgressKeys.LevelPoints] = 40 } });
        f.Frames(1);
        f.Ui.AddToReward(reward);
        f.Step(3.4f);
        Assert.False(f.Ui.WinDialouge!.ActiveSelf);
        f.Step(0.2f);
        Assert.True(f.Ui.WinDialouge.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.timeScale);
        Assert.Equal(40 + reward, f.Store.GetInt(ProgressKeys.LevelPoints));
        Assert.Equal(1, f.Audio.PlayCount(f.WinSound));
    }

    [Fact]
    public void AddToReward_BelowGoal_DoesNotWin()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 100 });
        f.Frames(1);
        // 60 and 39 make 99, one short of the goal, while count goes up by one per reward whatever
        // its size.
        f.Ui.AddToReward(60, 3);
        f.Ui.AddToReward(39);
        f.Step(5f);
        Assert.False(f.Ui.WinDialouge!.ActiveSelf);
        Assert.Equal(99, f.Ui.currentPoints);
        Assert.Equal(99f, f.Ui.levelPoints!.value);
        Assert.Equal("99", f.Ui.gainedPTS!.text);
        Assert.Equal(2, f.Ui.count);
    }

    [Fact]
    public void AddToReward_SeveralAfterGoal_SettleTheWinOnce()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 10 });
        f.Frames(1);
        f.Ui.AddToReward(10);
        f.Step(0.5f);
        f.Ui.AddToReward(10);
        f.Step(4f);
        // The win at 3.5 s froze game time. A second win from the later reward would fall due at 4
        // s, so time runs again for one more second to let it show; the stored total would then be
        // more than 20.
        f.Engine.Time.timeScale = 1f;
        f.Step(1f);
        Assert.Equal(20, f.Store.GetInt(ProgressKeys.LevelPoints));
        Assert.Equal(1, f.Audio.PlayCount(f.WinSound));
    }

    [Fact]
    public void Death_OneSecondAfterGoal_Loses()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 50, Health = 10f });
        f.Frames(1);
        f.Ui.AddToReward(50);
        f.Step(1f);
        f.Gm.ReducePlayerHealth(10f);
        // This ends 4 s after the goal, past the 3.5 s at which the win was due, so the death has
        // displaced it.
        f.Step(3f);
        Assert.True(f.Ui.LoseDialouge!.ActiveSelf);
        Assert.False(f.Ui.WinDialouge!.ActiveSelf);
        Assert.Equal(0, f.Store.GetInt(ProgressKeys.LevelPoints));
    }

    [Fact]
    public void Death_AfterWinDelay_LeavesTheWin()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 50, Health = 10f });
        f.Frames(1);
        f.Ui.AddToReward(50);
        f.Step(1.5f);
        f.Gm.ReducePlayerHealth(10f);
        // This ends 3.7 s after the goal, just past the win; a death at 1.5 s comes too late to
        // take it away.
        f.Step(2.2f);
        Assert.True(f.Ui.WinDialouge!.ActiveSelf);
        Assert.False(f.Ui.LoseDialouge!.ActiveSelf);
    }

    // (level played, unlocked before, unlocked after, next button shown)
    [Theory]
    [InlineData(3, 3, 4, true)]
    [InlineData(3, 8, 8, true)]
    [InlineData(0, 0, 1, true)]
    [InlineData(18, 18, 19, true)]
    [InlineData(19, 19, 19, false)]
    public void Win_UnlocksNextLevelOnlyFromHighestUnlocked(int level, int unlockedBefore, int unlockedAfter, bool nextShown)
    {
        var f = new LevelFixture(new LevelSetup { Level = level, PointsToWin = 10, Keys = new Dictionary<string, int> { [ProgressKeys.UnlockedLevels] = unlockedBefore } });
        f.Frames(1);
        if (level == 0)
        {
            f.Gm.StartLevel();   // level 0 is started by the end of its story
        }
        f.Ui.AddToReward(12);
        f.Step(3.6f);
        Assert.True(f.Ui.WinDialouge!.ActiveSelf);
        // The unlocked level rises only when the level won equals it: 3 with 3 gives 4, but 3 with
        // 8 stays 8. Level 19 is the last, so it unlocks nothing and shows no Next button.
        Assert.Equal(unlockedAfter, f.Store.GetInt(ProgressKeys.UnlockedLevels));
        Assert.Equal(nextShown, f.Ui.Next!.ActiveSelf);
        Assert.Equal(12, f.Store.GetInt(ProgressKeys.LevelPoints));
    }

    [Theory]
    [InlineData(25, "+ 25")]
    [InlineData(-5, "+ -5")]
    public void AddToReward_ShowsAmountAndHidesTextAfterFirstOfSeries(int amount, string expected)
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 1000 });
        f.Frames(1);
        f.Ui.AddToReward(amount);
        Assert.True(f.Ui.inGameRewardTxt!.ActiveSelf);
        Assert.Equal(expected, f.Ui.inGameRewardTxt.GetComponent<Ironshift.Platform.UI.Text>()!.text);
        f.Step(1f);
        f.Ui.AddToReward(amount);
        // The second reward, at 1 s, does not extend the display: the text is still there at 1.4 s
        // and gone at 1.6 s.
        f.Step(0.4f);
        Assert.True(f.Ui.inGameRewardTxt.ActiveSelf);
        f.Step(0.2f);
        Assert.False(f.Ui.inGameRewardTxt.ActiveSelf);
    }

    [Fact]
    public void Reward_BeforeLevelStarted_CountsButSchedulesNoWin()
    {
        // A goal of 0 is met by these 5 points, so only the level not having started holds the win
        // back.
        var f = new LevelFixture(new LevelSetup { Level = 0, PointsToWin = 0 });
        f.Frames(1);
        f.Ui.AddToReward(5);
        f.Step(5f);
        Assert.Equal(5, f.Ui.currentPoints);
        Assert.False(f.Ui.WinDialouge!.ActiveSelf);
    }
}
