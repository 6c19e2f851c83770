using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// What a fight does again and again (a press of the beast's fire, a punch and its lock, a robot move and its lock, a
/// form switch, a kill and the respawn it waits for) starts its sequence without a new object each time: over a long
/// fight those starts were what was left of the garbage.
/// </summary>
public class RepeatedStartsTests
{
    private static Engine Level()
    {
        // Level 9 with every power unlocked and in use, as the robot's moves are tested; then its first wave.
        var (engine, _, _) = Forms.MeleeSceneTests.Level();
        engine.StepSeconds(GameManager.FirstWaveDelay + 0.5f);
        return engine;
    }

    /// <summary>One round of the fight: each start measured alone (the call that starts it), then the time its
    /// sequence runs for stepped through before the next. A <paramref name="first"/> round wrecks one enemy of each
    /// kind the next may meet: a kind's first deaths make their own things once.</summary>
    private static Dictionary<string, long> Round(Engine engine, bool first)
    {
        var ui = UISystem.Of(engine.ActiveScene);
        var bytes = new Dictionary<string, long>();
        void Start(string move, Func<bool> act, float runFor)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool done = act();
            bytes[move] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(done, move);
            engine.StepSeconds(runFor);
        }

        Start("robot stomp and its lock", () => ui.Tap("Stomp"), PlayerShootingControls.MoveLockTime + 0.5f);
        Start("a kill and its respawn's wait", () => Kill(engine, each: first), UIManager.RespawnDelay + 1f);
        Start("switch into the beast", () => ui.Tap("ToBeast"), GameManager.BeastSwitchTime + 0.3f);
        Start("beast fire press", () => ui.Press("Fire"), 1f);
        Start("beast fire release", () => ui.Release("Fire"), 0.2f);
        Start("beast missile press", () => ui.Press("FireMissile"), 1f);
        Start("beast missile release", () => ui.Release("FireMissile"), 0.2f);
        Start("punch and its lock", () => ui.Tap("RightPunch"), TigerController.LockTime + 0.5f);
        Start("switch back to the robot", () => ui.Tap("ToRobot"), GameManager.BeastSwitchTime + 0.3f);
        return bytes;
    }

    /// <summary>Wrecks an enemy outright, as a volley that lands would: a zombie, else a tank (with
    /// <paramref name="each"/>, one of each); true once points came in.</summary>
    private static bool Kill(Engine engine, bool each)
    {
        var ui = UIManager.instance!;
        int points = ui.currentPoints;
        engine.FindObjectOfType<ZombieAI>()?.ReduceEnemyHealth(1e6f);
        if (each || ui.currentPoints == points)
        {
            engine.FindObjectOfType<EnemyTank>()?.ReduceEnemyHealth(1e6f);
        }
        return ui.currentPoints > points;
    }

    [Fact]
    public void EachStart_OnceTheFightIsUnderWay_AllocatesNothing()
    {
        var engine = Level();
        // The first rounds make what any first use makes (pooled copies taken, lists at their size, code compiled, a
        // kind's first and second deaths).
        Round(engine, first: true);
        Round(engine, first: true);
        var later = Round(engine, first: false);

        var allocating = later.Where(kv => kv.Value != 0).Select(kv => $"{kv.Key}: {kv.Value} B").ToList();
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>A late level's points run past the numbers the runtime keeps texts of (below 300): each reward wrote a
    /// new text of the points in the HUD. The HUD's number texts are made once.</summary>
    [Theory]
    [InlineData(290)]
    [InlineData(950)]
    [InlineData(2780)]
    public void Rewards_WritingThePointsInTheHud_AllocateNothing(int points)
    {
        var engine = Level();
        var ui = UIManager.instance!;
        ui.currentPoints = points;
        ui.AddToReward(10);
        engine.StepFrames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.AddToReward(10);
        ui.AddToReward(10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((points + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.gainedPTS!.text);
        Assert.Equal(0, allocated);
    }
}
