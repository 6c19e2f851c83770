/*
 * Tests how damage lowers health, ends the level and flashes the warning. ReducePlayerHealth is
 * called directly on the level controller, and the results are read from its fields, the health
 * bar, the warning image and the lose dialogue. Both the loss and the hiding of the warning are
 * delayed calls in game time, so the tests sample just before and just after they fall due.
 */
namespace Ironshift.Game.Tests.Level;

public class PlayerHealthTests
{
    [Fact]
    public void ReducePlayerHealth_Death_SchedulesExactlyOneLossAfterTwoAndAHalfSeconds()
    {
        var f = new LevelFixture(new LevelSetup { Health = 30f });
        f.Frames(1);
        f.Gm.ReducePlayerHealth(30f);
        Assert.True(f.Gm.gameOver);
        // These blows land after death and use up 0.5 s. If they scheduled the loss anew, it would
        // come late or play its sound twice.
        for (int i = 0; i < 5; i++)
        {
            f.Step(0.1f);
            f.Gm.ReducePlayerHealth(10f);
        }
        Assert.Equal(0f, f.Gm.playerHealth);   // health stops at empty, however hard the blows after death
        Assert.Equal(f.Gm.HealthSlider!.minValue, f.Gm.HealthSlider.value);   // the bar stops at its minimum
        Assert.Equal(1, f.ObjectsNamed("Blast"));
        Assert.False(f.Ui.Controls[0].ActiveSelf || f.Ui.Controls[1].ActiveSelf);

        // 0.5 + 1.9 = 2.4 s after death, just before the loss at 2.5 s; the next step reaches 2.6
        // s.
        f.Step(1.9f);
        Assert.False(f.Ui.LoseDialouge!.ActiveSelf);
        f.Step(0.2f);
        Assert.True(f.Ui.LoseDialouge.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.timeScale);

        // Let game time run again: no second loss is pending.
        f.Engine.Time.timeScale = 1f;
        f.Step(5f);
        Assert.Equal(1, f.Audio.PlayCount(f.LoseSound));
        Assert.False(f.Ui.WinDialouge!.ActiveSelf);
        Assert.Equal(0, f.ObjectsNamed("Blast"));
    }

    /// <summary>
    /// 25 − 24.5 leaves 0.5 and the player lives; a second hit of exactly 0.5 brings health to 0,
    /// which counts as death.
    /// </summary>
    [Fact]
    public void ReducePlayerHealth_HitEqualToHealth_Kills()
    {
        var f = new LevelFixture(new LevelSetup { Health = 25f });
        f.Frames(1);
        f.Gm.ReducePlayerHealth(24.5f);
        Assert.False(f.Gm.gameOver);
        f.Gm.ReducePlayerHealth(0.5f);
        Assert.Equal(0f, f.Gm.playerHealth);
        Assert.True(f.Gm.gameOver);
    }

    [Fact]
    public void ReducePlayerHealth_DeathInBeastForm_CopiesNoBlastButLoses()
    {
        var f = new LevelFixture(new LevelSetup { Health = 10f });
        f.Frames(1);
        // Sets the form directly, without a transformation, since only the active form matters to
        // the blast.
        f.Gm.activePlayer = f.Gm.crocPlayer;
        f.Gm.ReducePlayerHealth(50f);
        f.Step(2.6f);
        Assert.Equal(0, f.ObjectsNamed("Blast"));
        Assert.True(f.Ui.LoseDialouge!.ActiveSelf);
    }

    // Hits at the given times (seconds after the level start); the warning is sampled at the given times.
    [Theory]
    [InlineData(new[] { 0f }, new[] { 1.9f, 2.1f }, new[] { true, false })]
    [InlineData(new[] { 0f, 1f }, new[] { 1.9f, 2.1f, 3.5f }, new[] { true, false, false })]
    [InlineData(new[] { 0f, 1f, 2.5f }, new[] { 2.1f, 2.6f, 2.9f, 3.1f }, new[] { false, true, true, false })]
    public void Warning_HidesTwoSecondsAfterFirstOfSeveralHits(float[] hits, float[] samples, bool[] shown)
    {
        // Health is far above the number of hits, so no death interferes with the warning.
        var f = new LevelFixture(new LevelSetup { Health = 1000f });
        f.Frames(1);
        // Merges hits and samples into one timeline; at equal times the sample comes first and so
        // sees the state before that hit.
        var events = hits.Select(t => (t, hit: true)).Concat(samples.Select(t => (t, hit: false))).OrderBy(e => e.t).ThenBy(e => e.hit ? 1 : 0);
        float now = 0f;
        var seen = new List<bool>();
        foreach (var (t, hit) in events)
        {
            f.Step(t - now);
            now = t;
            if (hit)
            {
                f.Gm.ReducePlayerHealth(1f);
            }
            else
            {
                seen.Add(f.Gm.warning!.gameObject.ActiveSelf);
            }
        }
        // In the third case the hit at 1 s still has its hide due at 3 s, so the warning raised
        // again at 2.5 s is gone by 3.1 s: later hits do not put off a pending hide.
        Assert.Equal(shown, seen);
    }
}
