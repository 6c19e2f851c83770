/*
 * Compares Routine, whose runs are reused, with plain iterator coroutines, and checks that its
 * runs return to the pool. Stepper offers the same sequence in both forms and marks the frame of
 * each step. The tests start sequences on a Stepper from Rig, step the engine, then read the marks
 * and the count of free runs. A run is taken by Marking.Start and must be free again however its
 * sequence ended.
 */
using System.Collections;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class RoutineTests
{
    private static readonly WaitForSeconds Half = new(0.5f);

    /// <summary>Notes the frame of each of its steps: a mark, a frame, another mark, half a second, a last mark.</summary>
    private sealed class Stepper : Component
    {
        /// <summary>
        /// Room for 16 marks up front: the allocation test adds at most six, so the list never
        /// grows inside the measured stretch.
        /// </summary>
        public readonly List<long> Marks = new(16);
        public readonly Routine<int> Marking;

        public Stepper()
        {
            // Built in the constructor because a field initializer cannot refer to the instance
            // method Step.
            Marking = new Routine<int>(Step);
        }

        private object? Step(int id, ref int step)
        {
            // Packs frame and id into one number: frame 12 with id 2 gives 122, read back as 122 /
            // 10 and 122 % 10. Ids must therefore stay below 10.
            Marks.Add(Time.frameCount * 10 + id);
            // The switch sees the value before the increment: 0 waits a frame, 1 waits half a
            // second, and 2 ends the run. The counter is passed by reference, so it carries over
            // from one call to the next.
            return step++ switch
            {
                0 => null,
                1 => Half,
                _ => Routine.End,
            };
        }

        /// <summary>The same as an iterator, to hold the routine's timing against.</summary>
        public IEnumerator Iterated(int id)
        {
            Marks.Add(Time.frameCount * 10 + id);
            yield return null;
            Marks.Add(Time.frameCount * 10 + id);
            yield return Half;
            Marks.Add(Time.frameCount * 10 + id);
        }

        /// <summary>An iterator that runs a routine's run inside it.</summary>
        public IEnumerator Around(int id)
        {
            // The frame's wait comes first, so the inner run is not taken until the iterator is
            // resumed.
            yield return null;
            yield return Marking.Start(id);
        }
    }

    private static (Engine engine, Stepper stepper) Rig()
    {
        var engine = new Engine();
        Stepper stepper = null!;
        engine.CreateScene("Test", s => stepper = s.CreateObject("Owner").AddComponent<Stepper>());
        engine.StepFrames(1);
        return (engine, stepper);
    }

    [Fact]
    public void ARun_StepsOnTheSameFrames_AsTheIteratorItStandsFor()
    {
        var (engine, stepper) = Rig();
        stepper.StartCoroutine(stepper.Iterated(1));
        stepper.StartCoroutine(stepper.Marking.Start(2));
        engine.StepSeconds(1f);

        var iterated = stepper.Marks.Where(m => m % 10 == 1).Select(m => m / 10).ToList();
        var routine = stepper.Marks.Where(m => m % 10 == 2).Select(m => m / 10).ToList();
        // Without this count, two empty lists would pass the comparison below.
        Assert.Equal(3, iterated.Count);
        Assert.Equal(iterated, routine);
    }

    /// <summary>Each way a run's sequence can end; each gives the run back for the next start.</summary>
    public static TheoryData<string> Ends => new() { "ran to its end", "stopped by its handle", "owner switched off", "started while switched off", "inside an iterator, stopped" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void ARunWhoseSequenceEnded_IsTakenAgain_AndTheNextStartAllocatesNothing(string end)
    {
        var (engine, stepper) = Rig();
        var owner = stepper.gameObject;
        switch (end)
        {
            case "ran to its end":
                stepper.StartCoroutine(stepper.Marking.Start(1));
                // The pool's only run is in use while its sequence lives.
                Assert.Equal(0, stepper.Marking.FreeRuns);
                engine.StepSeconds(1f);
                break;
            case "stopped by its handle":
                var handle = stepper.StartCoroutine(stepper.Marking.Start(1));
                engine.StepFrames(2);
                handle.Stop();
                engine.StepFrames(1);
                break;
            case "owner switched off":
                stepper.StartCoroutine(stepper.Marking.Start(1));
                engine.StepFrames(2);
                owner.SetActive(false);
                engine.StepFrames(1);
                owner.SetActive(true);
                break;
            case "started while switched off":
                owner.SetActive(false);
                // Marking.Start is evaluated before StartCoroutine refuses the sequence, so a run
                // has been taken without ever being stepped and still has to come back.
                stepper.StartCoroutine(stepper.Marking.Start(1));
                owner.SetActive(true);
                Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot start a sequence while inactive", StringComparison.Ordinal));
                break;
            case "inside an iterator, stopped":
                var outer = stepper.StartCoroutine(stepper.Around(1));
                engine.StepFrames(3);
                // No run is free, so the inner one is still held when the outer sequence is
                // stopped; stopping the outer must release it.
                Assert.Equal(0, stepper.Marking.FreeRuns);
                outer.Stop();
                engine.StepFrames(1);
                break;
        }
        // One free run, not two, means the case made a single run and returned it once.
        Assert.Equal(1, stepper.Marking.FreeRuns);

        // The cases leave different numbers of marks, as some were cut short, so the next run is
        // judged by the three it adds.
        int marks = stepper.Marks.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        stepper.StartCoroutine(stepper.Marking.Start(2));
        // The measured stretch includes a full second of engine steps, so an allocation in
        // stepping would fail the test as surely as one in starting.
        engine.StepSeconds(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(marks + 3, stepper.Marks.Count);
        Assert.Equal(1, stepper.Marking.FreeRuns);
        Assert.Equal(0, allocated);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void StartsWhileEveryRunIsBusy_MakeMoreRuns_AndEachRunsItsOwnArgument()
    {
        var (engine, stepper) = Rig();
        stepper.StartCoroutine(stepper.Marking.Start(1));
        stepper.StartCoroutine(stepper.Marking.Start(2));
        stepper.StartCoroutine(stepper.Marking.Start(3));
        engine.StepSeconds(1f);

        foreach (int id in new[] { 1, 2, 3 })
        {
            Assert.Equal(3, stepper.Marks.Count(m => m % 10 == id));
        }
        // The three starts overlapped, so none could reuse another's run, and all three runs are
        // kept for later.
        Assert.Equal(3, stepper.Marking.FreeRuns);
    }
}
