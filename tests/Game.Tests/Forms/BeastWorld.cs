using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>
/// A beast on a flat ground on a manual 60 Hz clock: its walking capsule, an animator that only takes its
/// parameters (no clip calls an event, so each test calls the paws and the lunge itself), two muzzles, the jaws'
/// zone (off), its three attack buttons and templates that write down when each copy was made. Nothing is stepped
/// until the test steps, so a test can act before the first frame.
/// </summary>
public sealed class BeastWorld
{
    public const float Dt = 1f / 60f;
    public const float ZoneDamage = 25f;
    public const string Bullet = "Bullet", Bullet1 = "Bullet1", Flash = "Flash", MissileShot = "Missile";

    public static readonly Color Marker = new(0f, 0f, 1f);

    /// <summary>Where a beast stands by default: resting on the ground by the controller's skin, as it does once
    /// it has walked, rather than exactly touching it.</summary>
    public static readonly Vector3 Standing = new(0f, 0.005f, 0f);

    public BeastWorld(Vector3? at = null, bool ground = true, int unlockAnim3 = 0, Action<Scene>? build = null)
    {
        Store = new MemoryStore();
        Store.SetInt(ProgressKeys.UnlockAnim(TigerController.LeftPunchPower), unlockAnim3);
        Engine = new Engine(new EngineOptions { Store = Store, Seed = 4 });
        Audio = (SilentAudioOutput)AudioSystem.Of(Engine).Output;
        Input = InputSystem.Of(Engine);
        Engine.CreateScene("Beast", s =>
        {
            Scene = s;
            if (ground)
            {
                var g = s.CreateObject("Ground");
                g.AddComponent<BoxCollider>(b => { b.size = new Vector3(400, 1, 400); b.center = new Vector3(0, -0.5f, 0); });
            }
            BuildBeast(s, at ?? Standing);
            build?.Invoke(s);
        });
    }

    public Engine Engine { get; }
    public MemoryStore Store { get; }
    public SilentAudioOutput Audio { get; }
    public InputSystem Input { get; }
    public Scene Scene { get; private set; } = null!;
    public GameObject Beast { get; private set; } = null!;
    public TigerController Tiger { get; private set; } = null!;
    public Animator Anim { get; private set; } = null!;
    public AudioSource Voice { get; private set; } = null!;
    public GameObject Zone { get; private set; } = null!;

    /// <summary>The attack buttons by their lock number: 0 left, 1 right, 2 the lunge's.</summary>
    public Button[] Buttons { get; } = new Button[3];

    public AudioClip Lunge { get; } = AudioClip.Silence("Lunge", 0.3f);
    public AudioClip NeckSound { get; } = AudioClip.Silence("Neck", 0.3f);
    public AudioClip[] Feet { get; } = [.. Enumerable.Range(0, 4).Select(i => AudioClip.Silence($"Foot{i}", 0.1f))];

    /// <summary>Every copy the beast made, by template name, with the game time it was made at.</summary>
    public List<(string name, double time)> Made { get; } = [];

    public double Now => Engine.Time.time;

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public void Axes(float h, float v)
    {
        Input.SetAxis(TigerController.HorizontalAxis, h);
        Input.SetAxis(TigerController.VerticalAxis, v);
    }

    public int Count(string name) => Made.Count(m => m.name == name);

    /// <summary>When copies of <paramref name="name"/> were made, in seconds after <paramref name="since"/>.</summary>
    public double[] TimesOf(string name, double since) => [.. Made.Where(m => m.name == name).Select(m => m.time - since)];

    public int Alive(string name) => Scene.AllObjects.Count(o => o.IsAlive && o.Name == name);

    public static Image ImageOf(Button b) => b.GetComponent<Image>()!;

    private Template Recorded(string name) => new(name, s =>
    {
        Made.Add((name, Engine.Time.time));
        return s.CreateObject(name);
    });

    private void BuildBeast(Scene s, Vector3 at)
    {
        Beast = s.CreateObject("Grolt");
        Beast.Tag = "Player";
        Beast.Transform.Position = at;
        var walker = Beast.AddComponent<CharacterController>(c => { c.radius = 1f; c.height = 2.6f; c.center = new Vector3(0, 1.3f, 0); });
        var controller = new AnimatorController("TestBeast");
        controller.AddFloat(TigerController.WalkParameter).AddFloat(TigerController.TurnParameter)
            .AddTrigger(TigerController.RightTrigger).AddTrigger(TigerController.LeftTrigger).AddTrigger(TigerController.AttackTrigger);
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        Anim = Beast.AddComponent<Animator>(a => a.controller = controller);
        Voice = Beast.AddComponent<AudioSource>(a => a.playOnAwake = false);

        var muzzleL = s.CreateObject("MuzzleL", Beast.Transform);
        muzzleL.Transform.LocalPosition = new Vector3(-0.6f, 1.8f, 1.5f);
        var muzzleR = s.CreateObject("MuzzleR", Beast.Transform);
        muzzleR.Transform.LocalPosition = new Vector3(0.6f, 1.8f, 1.5f);

        Zone = s.CreateObject("HeadCombatDamage", Beast.Transform);
        Zone.Transform.LocalPosition = new Vector3(0, 1.4f, 2.8f);
        Zone.AddComponent<SphereCollider>(c => { c.radius = 1.8f; c.IsTrigger = true; });
        Zone.AddComponent<CombatDamage>(d => d.damage = ZoneDamage);
        Zone.SetActive(false);

        string[] names = ["LeftPunch", "RightPunch", "Attack"];
        for (int i = 0; i < Buttons.Length; i++)
        {
            var b = s.CreateObject(names[i]);
            b.AddComponent<Image>(img => img.color = Marker);
            Buttons[i] = b.AddComponent<Button>();
        }

        Tiger = Beast.AddComponent<TigerController>(t =>
        {
            t.controller = walker;
            t.anim = Anim;
            t.player_Bullet = Recorded(Bullet);
            t.player_Bullet1 = Recorded(Bullet1);
            t.bulletEffect = Recorded(Flash);
            t.Missile = Recorded(MissileShot);
            t.bullets_spawnPoints = [muzzleL.Transform, muzzleR.Transform];
            t.headCombatDamage = Zone;
            t.myAudio = Voice;
            t.jumpAud = Lunge;
            t.footAudio = Feet;
            t.neckClip = NeckSound;
            t.left = Buttons[0];
            t.right = Buttons[1];
            t.jumpSprite = Buttons[2];
        });
    }
}
