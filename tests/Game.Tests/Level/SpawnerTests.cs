/*
 * Tests where and when enemies are placed: the first wave, which is in by 3.5 seconds, the
 * replacements for the dead, and the choice of a free spawn point. A kill is played by
 * AddToReward, whose second argument is the dead enemy's spawn point, and its replacement is due 7
 * seconds later. SpawnEnemyOnce acts only while spOnce is false, so tests calling it directly
 * clear the flag before each call. Enemies() lists the wave first, so skipping the wave's count
 * leaves the later arrivals.
 */
using Ironshift.Game.Level;

namespace Ironshift.Game.Tests.Level;

public class SpawnerTests
{
    [Fact]
    public void Respawn_ReplacesDeadEnemyAtItsPointSevenSecondsLater()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 1000 });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        f.Ui.AddToReward(10, 5);
        f.Step(6.9f);
        Assert.Equal(wave, f.Enemies().Count);
        f.Step(0.2f);
        var added = f.Enemies().Skip(wave).Single();
        Assert.Equal(5, added.point);
        Assert.Equal(5, added.location.spawnIndex);
        Assert.True(f.Gm.spOnce);
    }

    [Fact]
    public void Respawn_TwoDeathsOneSecondApart_GiveTwoReplacementsSevenSecondsAfterEach()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 1000 });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        f.Ui.AddToReward(10, 2);
        f.Step(1f);
        f.Ui.AddToReward(10, 4);
        // Now 7.1 s after the first death but only 6.1 s after the second, so just one replacement
        // is in. Each death keeps its own wait.
        f.Step(6.1f);
        Assert.Equal(wave + 1, f.Enemies().Count);
        f.Step(1f);
        Assert.Equal(new[] { 2, 4 }, f.Enemies().Skip(wave).Select(e => e.point));
    }

    [Fact]
    public void Respawn_AtCap_IsSkippedAndNotRetried()
    {
        var f = new LevelFixture(new LevelSetup { PointsToWin = 1000 });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        // The count of active enemies is put at the cap before the respawn falls due at 7 s.
        // Lowering it to 0 afterwards must bring nothing, as a skipped respawn is dropped, not
        // queued.
        f.Gm.num = f.Gm.alwaysActiveEnemies;
        f.Ui.AddToReward(10, 5);
        f.Step(7.5f);
        f.Gm.num = 0;
        f.Step(10f);
        Assert.Equal(wave, f.Enemies().Count);
    }

    [Fact]
    public void SpawnEnemyOnce_CounterPastLastPoint_WrapsToPointZero()
    {
        var f = new LevelFixture(new LevelSetup { SpawnPoints = 6, WaveSize = 3 });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        // A replacement at the last point leaves the counter at 6; the next index-0 death would ask for point 6.
        f.Gm.spOnce = false;
        f.Gm.SpawnEnemyOnce(5);
        f.Gm.spOnce = false;
        f.Gm.SpawnEnemyOnce(0);
        f.Gm.spOnce = false;
        // Index 0 takes its point from the running counter, not from the index itself, so this
        // second call with 0 lands on point 1.
        f.Gm.SpawnEnemyOnce(0);
        Assert.Equal(new[] { 5, 0, 1 }, f.Enemies().Skip(wave).Select(e => e.location.spawnIndex));
        Assert.Equal(new[] { 5, 0, 1 }, f.Enemies().Skip(wave).Select(e => e.point));
    }

    [Fact]
    public void SpawnEnemyOnce_TemplateWithoutSlot_StillGetsItsIndex()
    {
        // Four templates, two first-wave slots: templates 2 and 3 have no slot to be recorded in.
        var f = new LevelFixture(new LevelSetup { SpawnPoints = 8, WaveSize = 2, Templates = 4, EnemyCounter = 4 });
        f.Step(3.5f);
        int wave = f.Enemies().Count;
        // The indices run from 1 to 6, four times each. 0 is left out because it would follow the
        // counter, and 24 spawns give the random choice room to reach templates 2 and 3.
        for (int i = 0; i < 24; i++)
        {
            f.Gm.spOnce = false;
            f.Gm.SpawnEnemyOnce(1 + i % 6);
        }
        var replacements = f.Enemies().Skip(wave).ToList();
        Assert.Equal(24, replacements.Count);
        Assert.Contains(replacements, r => r.template is "Enemy2" or "Enemy3");
        Assert.All(replacements, r => Assert.Equal(r.point, r.location.spawnIndex));
        // The array keeps its two first-wave slots; replacements from templates beyond them must
        // not grow it or write past its end.
        Assert.Equal(2, f.Gm.spawnedEnemy.Length);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level != Ironshift.Platform.Core.LogLevel.Info);
    }

    [Fact]
    public void SpawnEnemyOnce_WhenStepAlreadyRan_DoesNothing()
    {
        var f = new LevelFixture();
        f.Step(3.5f);
        int before = f.Enemies().Count;
        f.Gm.spOnce = true;
        f.Gm.SpawnEnemyOnce(3);
        Assert.Equal(before, f.Enemies().Count);
    }

    // (spawn points, wave size, enemies placed)
    [Theory]
    [InlineData(4, 3, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(5, 3, 3)]
    public void FirstWave_TooFewSpawnPoints_PlacesWhatDistinctPointsAllowAndLogs(int points, int waveSize, int placed)
    {
        // In these rows the wave gets two places fewer than there are spawn points, down to none:
        // 4 points give 2 enemies, 5 give the full 3. The log line appears only when the wave
        // falls short.
        var f = new LevelFixture(new LevelSetup { SpawnPoints = points, WaveSize = waveSize });
        f.Step(3.5f);
        var wave = f.Enemies();
        Assert.Equal(placed, wave.Count);
        Assert.Equal(placed, wave.Select(e => e.point).Distinct().Count());
        Assert.Equal(placed < waveSize, f.Engine.Log.Contains($"First wave: placed {placed} of {waveSize} enemies"));
    }

    [Fact]
    public void SpawnEnemy_SecondCall_PlacesOneEnemyAtAPointTheWaveDidNotTake()
    {
        var f = new LevelFixture(new LevelSetup { SpawnPoints = 6, WaveSize = 3 });
        f.Step(3.5f);
        var wave = f.Enemies().Select(e => e.point).ToList();
        f.Gm.SpawnEnemy();
        var added = f.Enemies().Skip(3).Single();
        Assert.Equal(1, f.Gm.alwaysActiveEnemies);
        Assert.DoesNotContain(added.point, wave);
        // With six points the highest index is 5, and the accepted range ends at 4, so the last
        // point is not expected here.
        Assert.InRange(added.point, 0, 4);
    }

    /// <summary>
    /// True means the point is free. An entry still at 0 cannot be told from point 0 being taken,
    /// so 0 is refused until the whole array holds other points, as in 3, 5, 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0, false)]
    [InlineData(new[] { 3, 5, 0 }, 5, false)]
    [InlineData(new[] { 3, 5, 7 }, 0, true)]
    public void CheckSpawnRand_RejectsTakenPoints(int[] taken, int candidate, bool free)
    {
        var f = new LevelFixture();
        f.Frames(1);
        f.Gm.randomPoints = taken;
        Assert.Equal(free, f.Gm.CheckSpawnRand(candidate));
    }
}
