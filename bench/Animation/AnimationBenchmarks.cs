using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Bench.Animation;

/// <summary>
/// 100 animated models of 15 parts each, every one with two layers: a base layer blending three walk clips on a
/// float that changes every frame (with footstep events), and an attack layer at half weight over five parts.
/// Target: under 1 ms per frame, no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class AnimationBenchmarks
{
    public const int Models = 100;
    public const int Parts = 15;

    private Engine _engine = null!;
    private AnimationSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        var controller = BuildController();
        _engine = new Engine();
        _engine.CreateScene("Bench", s =>
        {
            for (int m = 0; m < Models; m++)
            {
                var root = s.CreateObject("Enemy");
                root.Transform.Position = new Vector3(m * 3f, 0, 0);
                var parent = root.Transform;
                for (int p = 0; p < Parts; p++)
                {
                    // Two chains of parts, as a body with limbs hangs from a torso.
                    var part = s.CreateObject(PartName(p), p == 8 ? root.Transform : parent);
                    parent = part.Transform;
                }
                root.AddComponent<Footsteps>();
                root.AddComponent<Driver>(d => d.Phase = m * 0.37f);
                root.AddComponent<Animator>(a => a.controller = controller);
            }
        });
        _system = AnimationSystem.Of(_engine.ActiveScene);
        // Past starts and first binds, into the steady rhythm of blends and events.
        _engine.StepFrames(120);
    }

    /// <summary>A whole engine frame: the drivers set their floats, then the animation system steps.</summary>
    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    /// <summary>The animation system's step alone.</summary>
    [Benchmark]
    public void AnimationOnly() => _system.Update(1f / 60f);

    private static string PartName(int p) => $"Part{p}";

    private static string PathOf(int p)
    {
        // Parts 0..7 hang in one chain from the root, parts 8..14 in another.
        int start = p < 8 ? 0 : 8;
        var names = new List<string>();
        for (int i = start; i <= p; i++)
        {
            names.Add(PartName(i));
        }
        return string.Join('/', names);
    }

    private static AnimationClip Cycle(string name, float length, float swing, bool footsteps)
    {
        var clip = new AnimationClip(name, length, loop: true);
        for (int p = 0; p < Parts; p++)
        {
            float a = swing * (1f + p * 0.1f);
            clip.AddEulerTrack(PathOf(p),
                (0f, new Vector3(-a, 0, 0)), (length * 0.25f, new Vector3(0, a * 0.2f, 0)),
                (length * 0.5f, new Vector3(a, 0, 0)), (length * 0.75f, new Vector3(0, -a * 0.2f, 0)),
                (length, new Vector3(-a, 0, 0)));
            if (p % 3 == 0)
            {
                clip.AddPositionTrack(PathOf(p), (0f, new Vector3(0, 1, 0)), (length * 0.5f, new Vector3(0, 1.1f, 0)), (length, new Vector3(0, 1, 0)));
            }
        }
        if (footsteps)
        {
            clip.AddEvent(length * 0.1f, "Foot", 0).AddEvent(length * 0.6f, "Foot", 1);
        }
        return clip;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Bench").AddFloat("Walk").AddBool("Attack");
        var baseLayer = c.AddLayer("Base");
        baseLayer.AddBlendTree("Move", "Walk",
            (0f, Cycle("Idle", 2f, 3f, false)),
            (1f, Cycle("Walk", 1f, 20f, true)),
            (2f, Cycle("Run", 0.6f, 35f, true)));

        var attack = new AnimationClip("Punch", 0.8f, loop: true);
        for (int p = 8; p < 13; p++)
        {
            attack.AddRotationTrack(PathOf(p),
                (0f, Quaternion.Identity), (0.4f, MathUtil.FromEuler(-80f, 10f, 0)), (0.8f, Quaternion.Identity));
        }
        var attackLayer = c.AddLayer("Attack", defaultWeight: 0.5f);
        attackLayer.AddState("Punch", attack);
        return c;
    }

    /// <summary>Sweeps the blend back and forth, as game code sets a walk speed every frame.</summary>
    private sealed class Driver : Component
    {
        public float Phase;
        private Animator _animator = null!;

        protected override void Start() => _animator = GetComponent<Animator>()!;

        protected override void Update() => _animator.SetFloat("Walk", 1f + MathF.Sin((float)Time.time + Phase));
    }

    private sealed class Footsteps : Component
    {
        public int Count;

        public void Foot(int which) => Count += which + 1;
    }
}
