/*
 * Checks the notice for power 2 that appears when the robot first turns into the beast. Each test
 * builds a SwitchRig at a level, drives the form switch on its clock, then reads the notice's
 * image and the stored unlock keys. A key already at 1 suppresses the notice, so a test that
 * expects one starts with that key at 0.
 */
using Ironshift.Game.Level;

namespace Ironshift.Game.Tests.Forms;

public class BeastNoticeTests
{
    private const int PowerTwo = 2;

    private static Dictionary<string, int> Keys(int unlockAnim2 = 0) => new() { [ProgressKeys.UnlockAnim(PowerTwo)] = unlockAnim2 };

    /// <summary>
    /// In the last row power 2 was marked earlier, so level 12 shows no notice yet still marks
    /// power 3.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, 0, 0)]
    [InlineData(6, 0, true, 1, 0)]
    [InlineData(8, 0, true, 1, 0)]
    [InlineData(9, 0, true, 1, 1)]
    [InlineData(12, 1, false, 1, 1)]
    public void FirstBeastSwitch_GivesThePowerNoticesOfTheLaterLevels(int level, int unlockAnim2, bool notice, int key2, int key3)
    {
        var rig = new SwitchRig(level, Keys(unlockAnim2));
        // The level's own notices (levels 2 and 7) are put away first.
        rig.Ui.DisableUnlockAnims();
        rig.Gm.Transformation(GameManager.RobotToBeast);
        // The steps end at 2.45 s and 2.55 s, on either side of the notice at 2.5 s.
        rig.Step(2.45f);
        Assert.Equal(unlockAnim2, rig.Level.Store.GetInt(ProgressKeys.UnlockAnim(PowerTwo)));
        rig.Step(0.1f);

        Assert.Equal(notice, rig.Ui.unlockImages[PowerTwo].ActiveSelf);
        Assert.Equal(notice, rig.Ui.powerButtons[PowerTwo].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(key2, rig.Level.Store.GetInt(ProgressKeys.UnlockAnim(PowerTwo)));
        Assert.Equal(key3, rig.Level.Store.GetInt(ProgressKeys.UnlockAnim(3)));
        // Power 3 is marked without a notice of its own.
        Assert.False(rig.Ui.unlockImages[3].ActiveSelf);
    }

    [Fact]
    public void BeastNotice_HidesAfterThreeAndAHalfSeconds_AndASecondSwitchGivesNone()
    {
        var rig = new SwitchRig(6);
        rig.Complete(GameManager.RobotToBeast);
        // Complete waited 3.2 s, the notice came at 2.5 s.
        Assert.True(rig.Ui.unlockImages[PowerTwo].ActiveSelf);
        // The clock now reads 3.2 + 2.75 = 5.95 s, just short of the hiding time at 2.5 + 3.5 = 6
        // s.
        rig.Step(2.75f);
        Assert.True(rig.Ui.unlockImages[PowerTwo].ActiveSelf);
        rig.Step(0.1f);
        Assert.False(rig.Ui.unlockImages[PowerTwo].ActiveSelf);

        rig.Complete(GameManager.BeastToRobot);
        rig.Complete(GameManager.RobotToBeast);
        Assert.False(rig.Ui.unlockImages[PowerTwo].ActiveSelf);
        Assert.Equal(1, rig.Level.Store.GetInt(ProgressKeys.UnlockAnim(PowerTwo)));
    }
}
