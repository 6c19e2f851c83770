using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Tests.Combat;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>
/// The robot model with its shooting controls and every field the moves use: the six controls the lock touches
/// (each starting pressable, touchable and tinted <see cref="Marker"/>), the stomp and crouch buttons with their
/// overlays, plain objects for the kick's and whack's effects and zones, sound sources with clips of their own,
/// templates that leave objects named "StompRing" and "CrouchBurst", and a main camera that can shake. The robot
/// stands at <see cref="RobotAt"/> facing <see cref="RobotYaw"/>, its ground marker moved to <see cref="MarkerLocal"/>.
/// </summary>
/// <remarks>With <c>clips</c> the robot plays its real controller, whose clips call the moves' events at their own
/// moments; without, its attack layer has the four move states but no clips, so a test calls the events itself.</remarks>
public sealed class MeleeWorld
{
    public static readonly Vector3 RobotAt = new(10f, 2f, -4f);
    public const float RobotYaw = 90f;
    public static readonly Vector3 MarkerLocal = new(1.5f, 0.5f, 3f);
    public static readonly Color Marker = new(0.2f, 0.6f, 0.4f, 1f);

    /// <summary>The controls in the order of a lock pattern: beast, whack, stomp, crouch, kick, car.</summary>
    public static readonly string[] LockOrder = ["ToBeast", "Whack", "Stomp", "Crouching", "Kick", "ToCar"];

    public MeleeWorld(int unlockAnim0 = 1, int unlockAnim1 = 1, bool clips = false, Action<Scene>? build = null)
    {
        World = new CombatWorld((w, s) =>
        {
            var camera = s.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            Shake = camera.AddComponent<ShakeObject>();

            Robot = Models.Robot(s);
            Robot.Transform.Position = RobotAt;
            Robot.Transform.EulerAngles = new Vector3(0f, RobotYaw, 0f);
            Robot.Transform.GetChild(PlayerShootingControls.GroundMarkerChild).LocalPosition = MarkerLocal;
            Animator = clips ? Animations.Attach(Robot) : Robot.AddComponent<Animator>(a => a.controller = BareController());
            var feet = Robot.AddComponent<AudioSource>(a => a.playOnAwake = false);
            foreach (string name in LockOrder)
            {
                Images[name] = Control(s, name);
            }
            KickEffect = Off(s, "KickEffect");
            KickEffect2 = Off(s, "KickEffect2");
            KickCollider = Off(s, "KickCollider");
            WhackEffect = Off(s, "WhackEffect");
            WhackCollider = Off(s, "WhackCollider");
            Controls = Robot.AddComponent<PlayerShootingControls>(p =>
            {
                p.anim = Animator;
                p.myAudio = feet;
                p.stompButton = Images["Stomp"].gameObject;
                p.crouchButton = Images["Crouching"].gameObject;
                p.stomp_effect = new Template("StompRing", x => x.CreateObject("StompRing"));
                p.crouchingEffect = new Template("CrouchBurst", x => x.CreateObject("CrouchBurst"));
                p.kickEffect = KickEffect;
                p.kickEffect2 = KickEffect2;
                p.kickCollider = KickCollider;
                p.whackEffect = WhackEffect;
                p.whackCollider = WhackCollider;
                p.stompNewAudio = Sound(s, "StompAudio", StompClip);
                p.crouchingClip = Sound(s, "CrouchAudio", CrouchClip);
                p.whackIMG = Images["Whack"];
                p.kickIMG = Images["Kick"];
                p.stompIMG = Images["Stomp"];
                p.crouchinhIMG = Images["Crouching"];
                p.transformationIMG = Images["ToBeast"];
                p.carIMG = Images["ToCar"];
            });
            build?.Invoke(s);
        }, ground: false);
        World.Engine.Store.SetInt(ProgressKeys.UnlockAnim(PlayerShootingControls.WhackPower), unlockAnim0);
        World.Engine.Store.SetInt(ProgressKeys.UnlockAnim(PlayerShootingControls.CrouchPower), unlockAnim1);
    }

    public CombatWorld World { get; }
    public Engine Engine => World.Engine;
    public GameObject Robot { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public PlayerShootingControls Controls { get; private set; } = null!;
    public ShakeObject Shake { get; private set; } = null!;
    public Dictionary<string, Image> Images { get; } = new(StringComparer.Ordinal);
    public GameObject KickEffect { get; private set; } = null!;
    public GameObject KickEffect2 { get; private set; } = null!;
    public GameObject KickCollider { get; private set; } = null!;
    public GameObject WhackEffect { get; private set; } = null!;
    public GameObject WhackCollider { get; private set; } = null!;
    public AudioClip StompClip { get; } = AudioClip.Silence("StompSound", 0.5f);
    public AudioClip CrouchClip { get; } = AudioClip.Silence("CrouchSound", 0.5f);
    public SilentAudioOutput Audio => (SilentAudioOutput)AudioSystem.Of(Engine).Output;

    /// <summary>Where the area effects go: the marker's x and z.</summary>
    public Vector3 MarkerWorld => Robot.Transform.GetChild(PlayerShootingControls.GroundMarkerChild).Position;

    public Button ButtonOf(string name) => Images[name].GetComponent<Button>()!;

    public Image OverlayOf(string name) => Images[name].transform.GetChild(PlayerShootingControls.OverlayChild).GameObject.GetComponent<Image>()!;

    /// <summary>Calls an operation as a button, a clip event or a delayed call would: by name.</summary>
    public void Call(string operation) => Assert.True(Operations.Call(Controls, operation), operation);

    public void Step(float seconds) => World.Step(seconds);

    public void Frames(int n) => World.Frames(n);

    public List<GameObject> Alive(string name) => [.. World.Scene.AllObjects.Where(o => o.IsAlive && o.Name == name)];

    /// <summary>A robot controller with the four move states on its attack layer and nothing to play in them.</summary>
    private static AnimatorController BareController()
    {
        string[] moves = [PlayerShootingControls.StompTrigger, PlayerShootingControls.KickTrigger, PlayerShootingControls.WhackTrigger, PlayerShootingControls.CrouchingTrigger];
        var c = new AnimatorController("BareRobot");
        foreach (string move in moves)
        {
            c.AddTrigger(move);
        }
        c.AddLayer("Base").AddState("Idle", null);
        var attack = c.AddLayer("Attack", defaultWeight: 0f);
        attack.AddState("Empty", null);
        foreach (string move in moves)
        {
            attack.AddState(move, null);
            attack.AddAnyStateTransition(move).WhenTrigger(move).AllowTransitionToSelf();
        }
        return c;
    }

    /// <summary>A control with its image and button; the power buttons get a marker (child 0) and an overlay (child 1).</summary>
    private static Image Control(Scene s, string name)
    {
        var go = s.CreateObject(name);
        var image = go.AddComponent<Image>(i => i.color = Marker);
        go.AddComponent<Button>();
        s.CreateObject("NewPowerMarker", go.Transform);
        var overlay = s.CreateObject("Cooldown", go.Transform);
        overlay.AddComponent<Image>(i => { i.fillMethod = FillMethod.Radial360; i.fillAmount = 0f; i.raycastTarget = false; });
        overlay.SetActive(false);
        return image;
    }

    private static GameObject Off(Scene s, string name)
    {
        var go = s.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    private static AudioSource Sound(Scene s, string name, AudioClip clip) =>
        s.CreateObject(name).AddComponent<AudioSource>(a => { a.clip = clip; a.playOnAwake = false; });
}
