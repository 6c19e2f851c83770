/*
 * Tests what the first frames of a level do: which level object is shown, where the robot stands,
 * whether the timer runs and when the first wave comes. The cases cover an ordinary level, level
 * 0, which waits for StartLevel, and numbers outside the level list, which start nothing. Each
 * test sets the level through the fixture and steps at least one frame before it looks.
 */
using Ironshift.Game.Level;

namespace Ironshift.Game.Tests.Level;

public class LevelStartTests
{
    /// <summary>
    /// The seeds vary the random choices; what is asserted must hold whichever start point and
    /// spawn points are drawn.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    public void Start_Level1_ShowsLevelPlacesRobotRunsTimerAndSpawnsWaveAfterThreeSeconds(int seed)
    {
        var f = new LevelFixture(new LevelSetup { Level = 1, Seed = seed, SpawnPoints = 10, WaveSize = 3 });
        f.Frames(1);

        var gm = f.Gm;
        Assert.True(gm.Levels!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Single(gm.Levels.Transform.Children, c => c.GameObject.ActiveSelf);
        Assert.Same(gm.robotPlayer, gm.activePlayer);
        Assert.True(gm.robotPlayer!.ActiveSelf);
        var robotAt = gm.robotPlayer.Transform.Position;
        Assert.Contains(gm.playerPosition!.Transform.Children, s => s.Position == robotAt);
        Assert.False(f.Timer.stop);
        // 150 + 1 / 10, so the limit came from level object 1 and no other.
        Assert.Equal(150.1f, f.Timer.TotalTime, 3);
        Assert.True(gm.canvas[0].ActiveSelf && gm.canvas[1].ActiveSelf && gm.bars!.ActiveSelf && gm.joyStick!.ActiveSelf);
        Assert.True(f.Ui.playerControls!.ActiveSelf);

        // With the first frame this makes about 2.92 s, just short of the wave at 3 s; the next
        // 0.2 s passes it.
        f.Step(2.9f);
        Assert.Empty(f.Enemies());
        f.Step(0.2f);
        var wave = f.Enemies();
        Assert.Equal(3, wave.Count);
        Assert.Equal(3, wave.Select(e => e.point).Distinct().Count());
        // Of the points 0 to 9 the first and last stay unused, which is why a wave needs two
        // points more than its size.
        Assert.All(wave, e => Assert.InRange(e.point, 1, 8));
        Assert.All(wave, e => Assert.Equal(e.point, e.location.GetIndex()));
        Assert.Equal("Enemy0", wave[0].template);
    }

    [Fact]
    public void Start_Level0_WaitsForStartLevel()
    {
        var f = new LevelFixture(new LevelSetup { Level = 0 });
        f.Step(10f);

        Assert.All(f.Gm.Levels!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(f.Timer.stop);
        Assert.Empty(f.Enemies());
        Assert.False(f.Gm.bars!.ActiveSelf);
        // The robot is already visible while level 0 waits, though the timer is stopped and the
        // bars are hidden.
        Assert.True(f.Gm.robotPlayer!.ActiveSelf);

        f.Gm.StartLevel();
        Assert.True(f.Gm.Levels.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(f.Timer.stop);
        f.Step(3.1f);
        Assert.Equal(3, f.Enemies().Count);
    }

    /// <summary>
    /// The fixture has levels 0 to 19, so 20 is the first number past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(99)]
    public void Start_LevelOutsideRange_StartsNothingAndPauseStillWorks(int level)
    {
        var f = new LevelFixture(new LevelSetup { Level = level });
        f.Step(5f);

        Assert.All(f.Gm.Levels!.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(f.Timer.stop);
        Assert.Empty(f.Enemies());
        // No form is active here, so Pause and Resume have to work without a player.
        Assert.Null(f.Gm.activePlayer);

        f.Ui.Pause();
        Assert.True(f.Ui.PauseDialouge!.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.timeScale);
        f.Ui.Resume();
        Assert.False(f.Ui.PauseDialouge.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.timeScale);
    }

    [Fact]
    public void Start_UiStartRunsBeforeLevelStart_SoLevelShowsWhatUiHid()
    {
        // Level 1 must end with the bars shown: the UI hides them first, then the level controller shows them.
        var f = new LevelFixture(new LevelSetup { Level = 1 });
        f.Frames(1);
        Assert.True(f.Gm.bars!.ActiveSelf);
        Assert.True(f.Gm.joyStick!.ActiveSelf);
        Assert.Equal(GameManager.instance, f.Gm);
        Assert.Equal(UIManager.instance, f.Ui);
    }

    /// <summary>
    /// Uses values unlike the defaults, so a maximum left at its default would be noticed. The time
    /// limit of level 4 is 150 + 4 / 10.
    /// </summary>
    [Fact]
    public void StartLevel_SetsBarMaximaAndHealthMaximum()
    {
        var f = new LevelFixture(new LevelSetup { Level = 4, PointsToWin = 240, Health = 80f });
        f.Frames(1);
        Assert.Equal(5000f, f.Ui.XP!.maxValue);
        Assert.Equal(240f, f.Ui.levelPoints!.maxValue);
        Assert.Equal(80f, f.Gm.HealthSlider!.maxValue);
        Assert.Equal("240", f.Ui.totalPTS!.text);
        Assert.Equal("0", f.Ui.gainedPTS!.text);
        Assert.Equal(150.4f, f.Gm.targetTime, 3);
    }
}
