/*
 * Builds the smallest scene in which the croc's controls can run, and records what they spawn. The
 * constructor creates the engine, ground, camera and croc, and exposes the parts a test needs to
 * watch. Each template adds its name and the game time to Made when it is asked for a copy, so
 * TimesOf can check the rhythm of fire even after a copy is gone, while Alive looks only at what
 * is still in the scene. Time moves only through Frames and Step.
 */
using System.Numerics;
using Ironshift.Game.Player;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>
/// A croc on a flat ground with a shaking main camera, on a manual 60 Hz clock: its walking capsule and body box,
/// an animator that only takes its parameters, two muzzles and shell effects, the flame and charge effects (off),
/// the sweep button with its cooldown overlay as child 1, and templates that write down when each copy was made.
/// </summary>
public sealed class CrocWorld
{
    /// <summary>
    /// Both Frames and Step pass this value, so tests can turn frame counts into seconds: 60 frames
    /// make one second.
    /// </summary>
    public const float Dt = 1f / 60f;
    public const string Bullet = "Bullet", Flash = "Flash", MissileShot = "Missile", Launch = "Launch", SweepCopy = "Sweep";

    public CrocWorld()
    {
        Engine = new Engine(new EngineOptions { Seed = 6 });
        Input = InputSystem.Of(Engine);
        Engine.CreateScene("Croc", s =>
        {
            Scene = s;
            var g = s.CreateObject("Ground");
            // The box is one unit thick and centred at -0.5, so its top lies at height 0.
            g.AddComponent<BoxCollider>(b => { b.size = new Vector3(600, 1, 600); b.center = new Vector3(0, -0.5f, 0); });
            var camera = s.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            // BuildCroc does not hand this component to the controls, yet firing must shake it, so
            // the camera has to carry the main camera tag.
            Shake = camera.AddComponent<ShakeObject>();
            camera.Transform.Position = new Vector3(0, 10, -20);
            BuildCroc(s);
        });
    }

    public Engine Engine { get; }
    public InputSystem Input { get; }
    public Scene Scene { get; private set; } = null!;
    public ShakeObject Shake { get; private set; } = null!;
    public GameObject Croc { get; private set; } = null!;
    public CrocShootingControls Controls { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public BoxCollider Body { get; private set; } = null!;
    /// <summary>
    /// Index i belongs to muzzle i, and each shell object is a child of its muzzle.
    /// </summary>
    public GameObject[] Shells { get; } = new GameObject[2];
    public GameObject FlameEffect { get; private set; } = null!;
    public GameObject ChargeEffect { get; private set; } = null!;
    public Button SweepButton { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;

    /// <summary>
    /// Entries are only ever added, so the list keeps copies that have since been removed.
    /// </summary>
    public List<(string name, double time)> Made { get; } = [];

    public double Now => Engine.Time.time;

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>
    /// Times are relative: a copy made at 1.42 s with since at 1.02 comes back as 0.4. The order is
    /// that of creation.
    /// </summary>
    public double[] TimesOf(string name, double since) => [.. Made.Where(m => m.name == name).Select(m => m.time - since)];

    public int Alive(string name) => Scene.AllObjects.Count(o => o.IsAlive && o.Name == name);

    /// <summary>
    /// The time is read when a copy is made, not when the template is set up.
    /// </summary>
    private Template Recorded(string name) => new(name, s =>
    {
        Made.Add((name, Engine.Time.time));
        return s.CreateObject(name);
    });

    private void BuildCroc(Scene s)
    {
        Croc = s.CreateObject("Croc");
        Croc.Tag = "Player";
        // Starts a hair above the ground instead of exactly touching it.
        Croc.Transform.Position = new Vector3(0, 0.005f, 0);
        Croc.AddComponent<CharacterController>(c => { c.radius = 0.9f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
        // Separate from the walking capsule, so a charge can switch this box off while the croc
        // still has its character controller.
        Body = Croc.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.6f, 1.2f, 4f); b.center = new Vector3(0, 0.6f, 0); });
        // Declares the parameters the controls set. The only state has no transitions, so nothing
        // uses up a trigger and a test can read it back with GetBool.
        var controller = new AnimatorController("TestCroc");
        controller.AddFloat(CrocShootingControls.WalkParameter).AddTrigger(CrocShootingControls.SweepTrigger)
            .AddTrigger(CrocShootingControls.FlameTrigger).AddTrigger(CrocShootingControls.ChargeTrigger);
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        Anim = Croc.AddComponent<Animator>(a => a.controller = controller);

        var muzzles = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var m = s.CreateObject("Muzzle" + i, Croc.Transform);
            m.Transform.LocalPosition = new Vector3(i == 0 ? -0.5f : 0.5f, 1.2f, 2.5f);
            muzzles[i] = m.Transform;
            Shells[i] = s.CreateObject("Shells" + i, m.Transform);
            Shells[i].SetActive(false);
        }
        FlameEffect = s.CreateObject("Flame", Croc.Transform);
        FlameEffect.SetActive(false);
        ChargeEffect = s.CreateObject("Charge", Croc.Transform);
        ChargeEffect.SetActive(false);

        var button = s.CreateObject("SweepButton");
        button.AddComponent<Image>();
        SweepButton = button.AddComponent<Button>();
        // Takes child place 0 so that the overlay, created next, becomes child 1. Swapping the two
        // would change which child is the overlay.
        s.CreateObject("Label", button.Transform);
        var overlay = s.CreateObject("Cooldown", button.Transform);
        Overlay = overlay.AddComponent<Image>(i => { i.fillMethod = FillMethod.Radial360; i.fillAmount = 0f; });
        overlay.SetActive(false);

        // Added last, once the muzzles, effects and button it refers to exist.
        Controls = Croc.AddComponent<CrocShootingControls>(c =>
        {
            c.player_Bullet = Recorded(Bullet);
            c.bulletEffect = Recorded(Flash);
            c.missile = Recorded(MissileShot);
            c.missileEffect = Recorded(Launch);
            c.bullet_shells = Shells;
            c.bullets_spawnPoints = muzzles;
            c.sweep = Recorded(SweepCopy);
            c.flame = FlameEffect;
            c.charge = ChargeEffect;
            c.sweepButton = button;
        });
    }
}
