/*
 * Checks the engine's timing services by stepping an engine by hand and reading what recorder
 * components wrote to a journal. Delayed calls, repeating calls, sequences, the clock and the
 * seeded random source are covered. Setting timeScale to 0 stands for a pause: stepping goes on,
 * but game time does not. Expected counts follow from the seconds stepped, with margins of a few
 * hundredths so that frame rounding does not decide a result.
 */
using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class TimingTests
{
    [Fact]
    public void DelayedCall_FreezesWhilePaused_AndRunsWithTheTimeItHadLeft()
    {
        // Due at 2 s of game time; a 5 s pause after 1 s moves it to 7 s of real time.
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        journal.Clear();
        recorders[0].Invoke("Ping", 2f);
        engine.StepSeconds(1f);
        engine.Time.timeScale = 0f;
        engine.StepSeconds(5f);
        Assert.DoesNotContain("A.Ping", journal);
        engine.Time.timeScale = 1f;
        // Brings game time to 1.98 s, just short of the due time. The next 0.05 s passes it at
        // 2.03 s, with real time at about 7.03 s.
        engine.StepSeconds(0.98f);
        Assert.DoesNotContain("A.Ping", journal);
        engine.StepSeconds(0.05f);
        Assert.Contains("A.Ping", journal);
        Assert.InRange(engine.Time.unscaledTime, 6.99, 7.1);
    }

    [Fact]
    public void Sequence_TimedWaitFreezesAtTimeScaleZero()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        journal.Clear();
        recorders[0].StartCoroutine(recorders[0].Ticks(1f));
        engine.StepSeconds(0.5f);
        engine.Time.timeScale = 0f;
        engine.StepSeconds(3f);
        Assert.DoesNotContain(journal, l => l.Contains("Tick", StringComparison.Ordinal));
        engine.Time.timeScale = 1f;
        // Half a second before the pause plus 0.55 s after it makes 1.05 s of game time: enough
        // for one wait of 1 s, not for two.
        engine.StepSeconds(0.55f);
        Assert.Single(journal, l => l.Contains("Tick", StringComparison.Ordinal));
    }

    /// <summary>
    /// Notes its id before each wait, so the entries count how often the sequence was resumed,
    /// including the run up to its first yield.
    /// </summary>
    private static IEnumerator Frames(int frames, List<int> ran, int id)
    {
        for (int i = 0; i < frames; i++)
        {
            ran.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void EndedSequence_HandleKeptPastItsEnd_ReadsItEnded_AndStopsNotTheNextRunOnTheSameSequence()
    {
        var (engine, _, recorders) = TestScenes.WithRecorders("A");
        var owner = recorders[0];
        var ran = new List<int>();
        var first = owner.StartCoroutine(Frames(2, ran, 1));
        Assert.True(first.IsRunning);
        engine.StepFrames(4);
        Assert.False(first.IsRunning);

        // The next sequence reuses the ended one's storage: the old handle must not reach it.
        var second = owner.StartCoroutine(Frames(10, ran, 2));
        // Both ways of stopping are tried with the stale handle, since either could hit the new
        // sequence by mistake.
        first.Stop();
        owner.StopCoroutine(first);
        engine.StepFrames(3);
        Assert.True(second.IsRunning);
        // One entry is made inside StartCoroutine, which runs up to the first yield, and one in
        // each of the three frames.
        Assert.Equal(4, ran.Count(r => r == 2));
        owner.StopCoroutine(second);
        engine.StepFrames(2);
        Assert.False(second.IsRunning);
        Assert.Equal(4, ran.Count(r => r == 2));
        Assert.Equal(2, ran.Count(r => r == 1));
        // A handle that was never given out reads as not running instead of failing.
        Assert.False(default(SequenceHandle).IsRunning);
    }

    [Fact]
    public void InvokeRepeating_KeepsRhythm_AndCancelStopsIt()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        journal.Clear();
        recorders[0].InvokeRepeating("Ping", 0.5f, 1f);
        engine.StepSeconds(3.6f);
        Assert.Equal(4, journal.Count(l => l == "A.Ping")); // 0.5, 1.5, 2.5, 3.5
        recorders[0].CancelInvoke("Ping");
        // Long enough for three more calls had the cancel not worked.
        engine.StepSeconds(3f);
        Assert.Equal(4, journal.Count(l => l == "A.Ping"));
        Assert.False(recorders[0].IsInvoking("Ping"));
    }

    [Theory]
    [InlineData("Ping", "A.Ping")]
    [InlineData("Hidden", "A.Hidden")]
    public void Invoke_ReachesPublicAndPrivateOperations(string operation, string expected)
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        recorders[0].Invoke(operation, 0f);
        engine.Step(TestScenes.Dt);
        Assert.Contains(expected, journal);
    }

    [Fact]
    public void Invoke_UnknownOperation_LogsObjectAndNameOnly()
    {
        var (engine, _, recorders) = TestScenes.WithRecorders("A");
        recorders[0].Invoke("NoSuchThing", 0.1f);
        recorders[0].SendCall("AlsoMissing", 3);
        // Twenty frames are about a third of a second, well past the 0.1 s delay, so the failed
        // lookup has been logged by then. Neither call throws on an unknown name.
        engine.StepFrames(20);
        Assert.True(engine.Log.Contains("'A' has no operation 'NoSuchThing' on Recorder"));
        Assert.True(engine.Log.Contains("'A' has no operation 'AlsoMissing' on Recorder"));
    }

    [Fact]
    public void SendCall_PassesItsArgument()
    {
        var (_, journal, recorders) = TestScenes.WithRecorders("A");
        recorders[0].SendCall("Take", 12);
        recorders[0].SendCall("Take", "7");
        // The journal was not cleared, so the two entries made before the calls are skipped. No
        // step has run either: SendCall acts at once.
        Assert.Equal(["A.Take12", "A.Take7"], journal.Skip(2));
    }

    [Fact]
    public void Sequence_StopsWhenObjectBecomesInactive_AndIsNotResumed()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        journal.Clear();
        recorders[0].StartCoroutine(recorders[0].Ticks(0.1f));
        engine.StepSeconds(0.25f);
        int ticks = journal.Count(l => l.Contains("Tick", StringComparison.Ordinal));
        // A period of 0.1 s fits twice into 0.25 s.
        Assert.Equal(2, ticks);
        // Off and on again without a step between: even so brief a spell ends the sequence. The
        // second that follows would otherwise bring about ten more ticks.
        recorders[0].gameObject.SetActive(false);
        recorders[0].gameObject.SetActive(true);
        engine.StepSeconds(1f);
        Assert.Equal(ticks, journal.Count(l => l.Contains("Tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sequence_FrameAndConditionWaits_RunWhilePaused()
    {
        var (engine, _, recorders) = TestScenes.WithRecorders("A");
        bool flag = false;
        var steps = new List<string>();
        IEnumerator Routine()
        {
            yield return null;
            steps.Add("frame");
            yield return new WaitUntil(() => flag);
            steps.Add("condition");
            // Yielding another sequence runs it to its end before this one goes on, so "nested"
            // must come before "after nested".
            yield return Nested();
            steps.Add("after nested");
        }
        IEnumerator Nested()
        {
            steps.Add("nested");
            yield return null;
        }
        // Paused before the start, so every wait below has to pass without game time moving.
        engine.Time.timeScale = 0f;
        recorders[0].StartCoroutine(Routine());
        Assert.Empty(steps);
        engine.Step(TestScenes.Dt);
        Assert.Equal(["frame"], steps);
        // With the flag still false these frames must leave the routine where it is. The final
        // list would not reveal an early pass, only a wrong order.
        engine.StepFrames(3);
        flag = true;
        engine.StepFrames(3);
        Assert.Equal(["frame", "condition", "nested", "after nested"], steps);
    }

    [Fact]
    public void Time_StallIsClamped_AndFixedStepsFollowGameTime()
    {
        var (engine, journal, _) = TestScenes.WithRecorders("A");
        journal.Clear();
        engine.Step(5f);
        Assert.Equal(Time.DefaultMaximumDeltaTime, engine.Time.unscaledDeltaTime, 5);
        // The fixed steps come from the clamped frame time, so a 5 s stall costs six of them and
        // not five seconds' worth.
        Assert.Equal(6, journal.Count(l => l == "A.FixedUpdate"));
        journal.Clear();
        engine.Time.timeScale = 0f;
        engine.StepFrames(10);
        Assert.DoesNotContain("A.FixedUpdate", journal);
        // Update keeps running every frame while paused; fixed steps, fed by game time, stop.
        Assert.Equal(10, journal.Count(l => l == "A.Update"));
    }

    [Fact]
    public void Random_IsSeededAndRangesExcludeTheUpperBound()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(1, 5);
            Assert.Equal(x, b.Range(1, 5));
            seen.Add(x);
            var p = a.InsideUnitCircle();
            // Drawn only to keep b level with a. Without it the two generators would have consumed
            // different amounts and the next Range comparison would no longer be fair.
            b.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f);
        }
        // The upper bound 5 never shows up, and 2000 draws are ample to meet each of the four
        // allowed values.
        Assert.Equal([1, 2, 3, 4], seen.Order());
        // An empty range gives back its lower bound rather than throwing.
        Assert.Equal(3, a.Range(3, 3));
    }
}
