using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;

namespace Ironshift.Bench.Core;

/// <summary>
/// One engine frame with 10,000 active components whose per-frame update is empty, 1,000 pending delayed
/// calls and 1,000 running sequences. Target: under 50 ns per component per frame, no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FrameBenchmarks
{
    public const int Components = 10_000;
    public const int DelayedCalls = 1_000;
    public const int Sequences = 1_000;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.CreateScene("Bench", s =>
        {
            for (int i = 0; i < Components; i++)
            {
                var go = s.CreateObject("Object");
                if (i < DelayedCalls)
                {
                    go.AddComponent<Caller>();
                }
                else if (i < DelayedCalls + Sequences)
                {
                    go.AddComponent<Ticker>();
                }
                else
                {
                    go.AddComponent<Empty>();
                }
            }
        });
        // Let starts run and every call and sequence reach its steady rhythm.
        _engine.StepFrames(120);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => _engine.Step(1f / 60f);

    private sealed class Empty : Component
    {
        protected override void Update() { }
    }

    /// <summary>Keeps one delayed call pending at all times: each call schedules the next far enough ahead.</summary>
    private sealed class Caller : Component
    {
        protected override void Start() => InvokeRepeating(nameof(Tick), 100f, 100f);

        protected override void Update() { }

        private void Tick() { }
    }

    /// <summary>A sequence that waits a reused timed wait forever.</summary>
    private sealed class Ticker : Component
    {
        private static readonly WaitForSeconds Wait = new(0.5f);

        protected override void Start() => StartCoroutine(Loop());

        protected override void Update() { }

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
            }
        }
    }
}
