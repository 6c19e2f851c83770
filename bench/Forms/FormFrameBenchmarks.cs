using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Content;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Forms;

/// <summary>
/// A headless frame of the beast as the GamePlay scene arms it (its model, animator with foot and head events,
/// walking capsule, left-punch gate and jaws' zone), trotting in a wide circle on open ground, and one of the croc
/// controller walking with its bullet button held between volleys. Target: no allocation per frame in steady
/// play (a frame that fires makes its shots, so the croc's gate is kept shut here).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class FormFrameBenchmarks
{
    private Engine _beast = null!;
    private Engine _croc = null!;

    [GlobalSetup]
    public void Setup()
    {
        _beast = new Engine(new EngineOptions { Seed = 1 });
        _beast.CreateScene("Beast", s =>
        {
            Ground(s);
            var controls = s.CreateObject("BeastControls");
            foreach (string name in BeastCombat.AttackButtons.Concat(BeastCombat.FireButtons.Select(f => f.button)))
            {
                var b = s.CreateObject(name, controls.Transform);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }
            var beast = Models.Beast(s);
            beast.Transform.Position = new Vector3(0, 0.01f, 0);
            // The headless audio output keeps a record of every sound it starts (for tests), so the trot's foot
            // steps would allocate there, not here: they are left silent to measure the beast's own frame.
            BeastCombat.Arm(beast, controls).footAudio = [];
        });
        var input = InputSystem.Of(_beast);
        input.SetAxis("Horizontal", 0.3f);
        input.SetAxis("Vertical", 1f);
        _beast.StepSeconds(3f);

        _croc = new Engine(new EngineOptions { Seed = 1 });
        _croc.CreateScene("Croc", s =>
        {
            Ground(s);
            var croc = s.CreateObject("Croc");
            croc.Transform.Position = new Vector3(0, 0.01f, 0);
            croc.AddComponent<CharacterController>();
            croc.AddComponent<BoxCollider>(b => b.size = new Vector3(1.6f, 1.2f, 4f));
            var shells = new GameObject?[] { s.CreateObject("Shells0", croc.Transform), s.CreateObject("Shells1", croc.Transform) };
            croc.AddComponent<CrocShootingControls>(c =>
            {
                c.speed = 10f;
                c.bullet_shells = shells;
                c.bullets_spawnPoints = [croc.Transform, croc.Transform];
                // A rate no hold in the benchmark reaches: the shells show every frame, no volley is made.
                c.fireRateSound = 1e7f;
            });
        });
        var crocInput = InputSystem.Of(_croc);
        crocInput.SetAxis("Horizontal", 0.5f);
        crocInput.SetAxis("Vertical", 1f);
        crocInput.PressButton(CrocShootingControls.FireBulletsButton);
        _croc.StepSeconds(3f);
    }

    private static void Ground(Scene s) =>
        s.CreateObject("Ground").AddComponent<BoxCollider>(b => { b.size = new Vector3(4000, 1, 4000); b.center = new Vector3(0, -0.5f, 0); });

    [Benchmark]
    public void BeastFrame() => _beast.Step(1f / 60f);

    [Benchmark]
    public void CrocFrame() => _croc.Step(1f / 60f);
}
