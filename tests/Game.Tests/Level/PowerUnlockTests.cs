/*
 * Tests what a level start does to the robot's powers: which one it unlocks, how buttons and power
 * bar show it, and when the notice of a new power appears. Progress goes in as store keys before
 * the fixture loads the scene and is read back from the same store after one frame. The restart
 * test relies on that store outliving the scene, so each start builds on the one before.
 */
using Ironshift.Game.Level;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

public class PowerUnlockTests
{
    /// <summary>
    /// The level and the powers already held decide together. Level 7 gives power 1, but level 8
    /// gives power 2 only where it is missing, and level 15 with nothing held gives power 3 alone.
    /// Strength afterwards is the count held before plus one if a power was opened.
    /// </summary>
    public static TheoryData<int, int[], int[], int> UnlockCases => new()
    {
        // level, powers unlocked before, powers unlocked after, strength after (from the count of powers before)
        { 1, new int[0], new int[0], 0 },
        { 2, new int[0], new[] { 0 }, 1 },
        { 2, new[] { 0 }, new[] { 0 }, 1 },
        { 6, new[] { 0 }, new[] { 0, 2 }, 2 },
        { 7, new[] { 0, 2 }, new[] { 0, 1, 2 }, 3 },
        { 8, new[] { 0, 1, 2 }, new[] { 0, 1, 2 }, 3 },
        { 7, new[] { 0 }, new[] { 0, 1 }, 2 },
        { 8, new[] { 0, 1 }, new[] { 0, 1, 2 }, 3 },
        { 9, new[] { 0, 1, 2 }, new[] { 0, 1, 2, 3 }, 4 },
        { 15, new int[0], new[] { 3 }, 1 },
        { 19, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3 }, 4 },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void LevelStart_UnlocksAtMostOnePowerByTheRule(int level, int[] before, int[] after, int strength)
    {
        // RobPower serves as the key selector, so { 0, 2 } becomes two store keys, each set to 1.
        var keys = before.ToDictionary(ProgressKeys.RobPower, _ => 1);
        keys[ProgressKeys.RoboStrength] = before.Length;
        var f = new LevelFixture(new LevelSetup { Level = level, Keys = keys });
        f.Frames(1);

        for (int i = 0; i < ProgressKeys.PowerCount; i++)
        {
            bool unlocked = after.Contains(i);
            Assert.Equal(unlocked ? 1 : 0, f.Store.GetInt(ProgressKeys.RobPower(i)));
            var image = f.Ui.powerButtons[i].GetComponent<Image>()!;
            var button = f.Ui.powerButtons[i].GetComponent<Button>()!;
            Assert.Equal(unlocked, button.interactable);
            Assert.Equal(unlocked, image.raycastTarget);
            // A null override lets the button's own picture show; a locked button keeps the lock
            // sprite over it.
            Assert.Equal(unlocked ? null : f.LockSprite, image.overrideSprite);
        }
        Assert.Equal(strength, f.Store.GetInt(ProgressKeys.RoboStrength));
        Assert.Equal(4f, f.Ui.powerBar!.maxValue);
        Assert.Equal(strength, f.Ui.powerBar.value);
    }

    // (level, notice already given for powers 0 and 1, notice shown, UnlockAnim0, UnlockAnim1 after)
    [Theory]
    [InlineData(2, 0, 0, 0, 1, 0)]
    [InlineData(2, 1, 0, -1, 1, 0)]
    [InlineData(7, 0, 0, 1, 0, 1)]
    [InlineData(7, 0, 1, 1, 0, 1)]
    [InlineData(6, 0, 0, -1, 0, 0)]
    [InlineData(9, 0, 0, -1, 0, 0)]
    public void LevelStart_GivesNoticeOfPowersZeroAndOne(int level, int anim0, int anim1, int noticeOf, int anim0After, int anim1After)
    {
        // Both notice keys are written, even when 0. Level 2 with its key already 1 shows nothing,
        // while level 7 shows its notice whatever its key holds.
        var f = new LevelFixture(new LevelSetup
        {
            Level = level,
            Keys = new Dictionary<string, int> { [ProgressKeys.UnlockAnim(0)] = anim0, [ProgressKeys.UnlockAnim(1)] = anim1 },
        });
        f.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == noticeOf, f.Ui.unlockImages[i].ActiveSelf);
            Assert.Equal(i == noticeOf, f.Ui.powerButtons[i].Transform.GetChild(0).GameObject.ActiveSelf);
        }
        Assert.Equal(anim0After, f.Store.GetInt(ProgressKeys.UnlockAnim(0)));
        Assert.Equal(anim1After, f.Store.GetInt(ProgressKeys.UnlockAnim(1)));

        // With the first frame this makes about 9.92 s, and the notice is still up; 0.2 s later
        // the 10 s are over.
        f.Step(9.9f);
        // When no notice is expected, noticeOf is −1 and the second test on it keeps the list from
        // being indexed.
        Assert.Equal(noticeOf >= 0, noticeOf >= 0 && f.Ui.unlockImages[noticeOf].ActiveSelf);
        f.Step(0.2f);
        Assert.All(f.Ui.unlockImages, u => Assert.False(u.ActiveSelf));
    }

    [Fact]
    public void LevelStart_Level7Twice_ShowsNoticeBothTimes_Level2Twice_OnlyFirst()
    {
        var f = new LevelFixture(new LevelSetup { Level = 7 });
        f.Frames(1);
        Assert.True(f.Ui.unlockImages[1].ActiveSelf);
        f.Ui.Restart();
        f.Frames(4);
        Assert.True(f.Ui.unlockImages[1].ActiveSelf);
        // The second start of level 7 finds power 1 open and takes the next line of the rule: power 2.
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.RobPower(2)));

        // The key is changed before Restart, because the rebuilt level reads its number from the
        // store.
        f.Store.SetInt(ProgressKeys.CurrentLevel, 2);
        f.Ui.Restart();
        f.Frames(4);
        Assert.True(f.Ui.unlockImages[0].ActiveSelf);
        f.Ui.Restart();
        f.Frames(4);
        Assert.False(f.Ui.unlockImages[0].ActiveSelf);
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.RobPower(0)));
        // One each from the two starts of level 7 and the first of level 2; the second start of
        // level 2 adds nothing.
        Assert.Equal(3, f.Store.GetInt(ProgressKeys.RoboStrength));
    }

    /// <summary>
    /// The second fixture leaves the key unset, which must keep the button hidden.
    /// </summary>
    [Fact]
    public void LevelStart_WithSkipKey_ShowsSkipButton()
    {
        var shown = new LevelFixture(new LevelSetup { Keys = new Dictionary<string, int> { [ProgressKeys.Skip] = 1 } });
        shown.Frames(1);
        Assert.True(shown.Ui.skipButton!.ActiveSelf);
        var hidden = new LevelFixture();
        hidden.Frames(1);
        Assert.False(hidden.Ui.skipButton!.ActiveSelf);
    }
}
