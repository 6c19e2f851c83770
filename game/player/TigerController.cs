using System.Numerics;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Player;

/// <summary>
/// The beast form ("Grolt"): walks and turns from the joystick axes, fires three kinds of projectile while a fire
/// control is held, punches and lunges with its contact-damage zone, plays its step and neck sounds, and locks its
/// three attack buttons for 3 seconds after each use.
/// </summary>
/// <remarks>
/// Split by topic: movement, punches and sounds here; the firing loops in <c>TigerController.Firing.cs</c>; the
/// button lock in <c>TigerController.Lock.cs</c>. The scene binds the public operations to the beast's buttons and
/// to the events of its clips; no game code calls them. The zone <see cref="headCombatDamage"/> is only ever switched
/// on here; whatever switches it off again belongs to the zone.
/// </remarks>
public sealed partial class TigerController : Component, IShotReserve
{
    public TigerController()
    {
        // Made with the beast, so a press or a lock in play finds its run ready.
        _firing = new Routine<FireLoop>(FiringStep, LoopsReady);
        _lockWaits = new Routine<(PendingLock, WaitForSeconds)>(LockWaitStep, LocksReady);
    }

    /// <summary>Forward speed of the lunge, in units per second, on top of the walk.</summary>
    public const float LungeSpeed = 50f;

    /// <summary>Seconds the lunge carries the beast forward.</summary>
    public const float LungeTime = 2f;

    /// <summary>Seconds after a paw strikes before the beast may move again.</summary>
    public const float PunchRecovery = 0.5f;

    /// <summary>Degrees per second of turn at full sideways deflection.</summary>
    public const float TurnRate = 40f;

    /// <summary>Forward deflection above which a hard sideways deflection slows the beast to <see cref="HardTurnFactor"/>.</summary>
    public const float HardTurnForward = 0.6f;

    /// <summary>Sideways deflection beyond which (either way) a fast beast counts as turning hard.</summary>
    public const float HardTurnSideways = 0.4f;

    /// <summary>Forward factor while turning hard at speed, so the beast swings round instead of running wide.</summary>
    public const float HardTurnFactor = 3f;

    /// <summary>The factor of the next frame after a frame pushed forward.</summary>
    public const float RunSpeed = 25f;

    /// <summary>The factor of the next frame after a frame standing or backing up.</summary>
    public const float BackSpeed = 7f;

    /// <summary>How far a beast in the air is pulled down in one frame: kerbs and ramps never leave it floating.</summary>
    public const float GroundSnap = 5f;

    /// <summary>Pitch of the foot steps: the clips are low, played up an octave they sound like metal paws.</summary>
    public const float FootPitch = 2f;

    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public const string WalkParameter = "Walk";
    public const string TurnParameter = "Turn";
    public const string RightTrigger = "Right";
    public const string LeftTrigger = "Left";
    public const string AttackTrigger = "Attack";

    /// <summary>Moves the beast with collision and tells whether it stands on the ground.</summary>
    public CharacterController? controller;

    /// <summary>Takes "Walk", "Turn" and the triggers "Right", "Left", "Attack".</summary>
    public Animator? anim;

    /// <summary>Forward speed factor for the next frame; rewritten every frame.</summary>
    public float speed = 100f;

    /// <summary>Downward speed subtracted each frame, in units per second.</summary>
    public float gravity = 10f;

    /// <summary>The beast's contact-damage zone, switched on by its attacks.</summary>
    public GameObject? headCombatDamage;

    /// <summary>Plays every sound of the beast, as one-shots that may overlap.</summary>
    public AudioSource? myAudio;

    /// <summary>Sound of the forward lunge.</summary>
    public AudioClip? jumpAud;

    /// <summary>Entries 0 to 3: front right, front left, back right, back left foot.</summary>
    public AudioClip?[] footAudio = [];

    public AudioClip? neckClip;

    private Vector3 moveDirection;
    private bool isPunching;
    private bool isJumping;
    private InputSystem? _input;

    /// <summary>True from a punch until <see cref="PunchRecovery"/> seconds after its paw strikes: the beast stands still.</summary>
    public bool IsPunching => isPunching;

    /// <summary>True for <see cref="LungeTime"/> seconds after the lunge leaps.</summary>
    public bool IsJumping => isJumping;

    /// <summary>The last frame's velocity, gravity included.</summary>
    public Vector3 MoveDirection => moveDirection;

    protected override void Awake()
    {
        _input = InputSystem.Of(Engine);
        controller ??= GetComponent<CharacterController>();
        anim ??= GetComponent<Animator>();
        myAudio ??= GetComponent<AudioSource>();
    }

    /// <summary>Makes this form's shots ready in the pool, as it comes into play or at level start for a form switched off.</summary>
    public void PrepareShots() => ShotReserve.Prepare(gameObject, player_Bullet, player_Bullet1, bulletEffect, Missile);

    protected override void Start()
    {
        _aim = GetComponent<GunAim>();
        PrepareShots();
    }

    protected override void Update()
    {
        // A punch plants the beast: no walking, no turning, no falling until the paw has landed.
        if (isPunching)
        {
            return;
        }
        float dt = Time.deltaTime;
        if (isJumping)
        {
            // The leap goes straight through whatever is in the way; only the walk below collides.
            transform.Position += transform.Forward * (LungeSpeed * dt);
        }
        float h = _input!.GetAxis(HorizontalAxis);
        float v = _input.GetAxis(VerticalAxis);
        transform.Rotate(new Vector3(0f, h * TurnRate * dt, 0f));

        bool hardTurn = v > HardTurnForward && (h > HardTurnSideways || h < -HardTurnSideways);
        float factor = hardTurn ? HardTurnFactor : speed;
        moveDirection = transform.TransformDirection(new Vector3(0f, 0f, v * factor));
        moveDirection.Y -= gravity * dt;
        controller?.Move(moveDirection * dt);

        // The factor applies from the next frame, so the very first frame runs at the scene's starting value.
        speed = v > 0f ? RunSpeed : BackSpeed;
        if (anim is not null)
        {
            anim.SetFloat(WalkParameter, v);
            anim.SetFloat(TurnParameter, h);
        }
        if (controller is { isGrounded: false } && !isJumping)
        {
            controller.Move(new Vector3(0f, -GroundSnap, 0f));
        }
    }

    protected override void OnDisable()
    {
        // Deactivation has stopped every sequence; forget their handles so a release later stops nothing stale.
        _loops.Clear();
    }

    // ---- Punches and the lunge -------------------------------------------------------------------

    public void RightPunch()
    {
        isPunching = true;
        anim?.SetTrigger(RightTrigger);
    }

    public void LeftPunch()
    {
        isPunching = true;
        anim?.SetTrigger(LeftTrigger);
    }

    /// <summary>The right punch's clip event at the swipe.</summary>
    public void RightPaw()
    {
        Log.Info("Right Paw");
        Strike();
    }

    /// <summary>The left punch's clip event at the swipe.</summary>
    public void LeftPaw()
    {
        Log.Info("Left Paw");
        Strike();
    }

    private void Strike()
    {
        headCombatDamage?.SetActive(true);
        Invoke(nameof(StopEffect), PunchRecovery);
    }

    /// <summary>Frees the beast after a punch.</summary>
    public void StopEffect() => isPunching = false;

    public void Attack() => anim?.SetTrigger(AttackTrigger);

    /// <summary>The lunge clip's event at the leap.</summary>
    public void AttackForward()
    {
        if (myAudio is not null)
        {
            myAudio.pitch = 1f;
            myAudio.PlayOneShot(jumpAud);
        }
        headCombatDamage?.SetActive(true);
        isJumping = true;
        Invoke(nameof(StopMoving), LungeTime);
    }

    private void StopMoving() => isJumping = false;

    // ---- Sounds ----------------------------------------------------------------------------------

    public void FR() => Foot(0);

    public void FL() => Foot(1);

    public void BR() => Foot(2);

    public void BL() => Foot(3);

    private void Foot(int index)
    {
        if (myAudio is null || index >= footAudio.Length)
        {
            return;
        }
        myAudio.pitch = FootPitch;
        myAudio.PlayOneShot(footAudio[index]);
    }

    /// <summary>The head turn's clip event; plays at whatever pitch the last sound left.</summary>
    public void Neck() => myAudio?.PlayOneShot(neckClip);
}
