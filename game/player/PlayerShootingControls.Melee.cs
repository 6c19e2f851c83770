using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// The robot's four special moves. Each start plays its move on the attack layer, mutes the foot steps and locks
/// every power button and both transformation controls for <see cref="MoveLockTime"/> seconds. The stomp and the
/// crouch hurt everything of certain kinds within <see cref="AreaRadius"/> when their clip says so, and start their
/// own button's cooldown; the kick and the whack switch on a damage zone and an effect for a fixed time.
/// </summary>
/// <remarks>
/// The clips of the moves call the hit and effect operations by name (their moments are the clips'), so every time
/// below counts from those calls. Nothing here keeps the moves apart: only the lock stops a second move starting.
/// </remarks>
public sealed partial class PlayerShootingControls
{
    /// <summary>Seconds of game time the power buttons and transformation controls stay locked after a move starts.</summary>
    public const float MoveLockTime = 3.5f;

    /// <summary>Reach of the stomp and the crouch around the robot, in units; collider volumes count, not centres.</summary>
    public const float AreaRadius = 20f;

    /// <summary>Seconds after the start of the stomp or the crouch at which the foot steps sound again.</summary>
    public const float UnMuteDelay = 4f;

    /// <summary>Seconds the crouch keeps the attack layer after it starts.</summary>
    public const float CrouchLayerTime = 4f;

    /// <summary>Seconds the stomp keeps the attack layer after its hit lands.</summary>
    public const float StompLayerTime = 1f;

    /// <summary>Height of the stomp's ring above the robot's feet, and how long the ring is kept.</summary>
    public const float StompEffectLift = 0.2f;
    public const float StompEffectLifetime = 1.5f;

    /// <summary>World height at which the crouch's burst stands (chest height on flat ground), and how long it is kept.</summary>
    public const float CrouchEffectHeight = 1.7f;
    public const float CrouchEffectLifetime = 2f;

    /// <summary>The stomp's jolt of the main camera.</summary>
    public const float StompShakePower = 2f;
    public const float StompShakeDuration = 0.5f;

    /// <summary>Seconds the kick's zone and effects stay on after its effect event, and the whack's after its own.</summary>
    public const float KickTime = 1.1f;
    public const float WhackTime = 1.75f;

    /// <summary>Child of the robot whose ground position the area effects take.</summary>
    public const int GroundMarkerChild = 3;

    /// <summary>The attack-layer triggers of the four moves; the kick's clip is the "Hurricane".</summary>
    public const string StompTrigger = "Stomp", KickTrigger = "Hurricane", WhackTrigger = "Whack", CrouchingTrigger = "Crouching";

    /// <summary>The power buttons' object names, by which the lock knows which move was pressed.</summary>
    public const string KickName = "Kick", StompName = "Stomp", WhackName = "Whack", CrouchingName = "Crouching";

    /// <summary>The powers whose notice also marks their button as in use: the whack's and the crouch's buttons take
    /// part in a lock only once their key reads 1.</summary>
    public const int WhackPower = 0, CrouchPower = 1;

    /// <summary>The stomp's euler angles: the ring is built upright and lies flat turned 90 degrees about x.</summary>
    private static readonly Quaternion StompEffectTurn = MathUtil.FromEuler(90f, 0f, 0f);

    private static readonly string WhackInUseKey = ProgressKeys.UnlockAnim(WhackPower);
    private static readonly string CrouchInUseKey = ProgressKeys.UnlockAnim(CrouchPower);
    private static readonly WaitForSeconds MoveLockWait = new(MoveLockTime);

    /// <summary>Ground effect of the stomp.</summary>
    public Template? stomp_effect;

    /// <summary>Effect of the crouch.</summary>
    public Template? crouchingEffect;

    /// <summary>Effects shown during the kick.</summary>
    public GameObject? kickEffect, kickEffect2;

    /// <summary>The kick's damage zone.</summary>
    public GameObject? kickCollider;

    /// <summary>Effect shown during the whack.</summary>
    public GameObject? whackEffect;

    /// <summary>The whack's damage zone.</summary>
    public GameObject? whackCollider;

    /// <summary>The stomp's sound.</summary>
    public AudioSource? stompNewAudio;

    /// <summary>The crouch's sound.</summary>
    public AudioSource? crouchingClip;

    /// <summary>The four power buttons' images, each with its button on the same object ("Whack", "Kick", "Stomp",
    /// "Crouching").</summary>
    public Image? whackIMG, kickIMG, stompIMG, crouchinhIMG;

    /// <summary>The control that turns the robot into the beast.</summary>
    public Image? transformationIMG;

    /// <summary>The control that turns the robot into the car.</summary>
    public Image? carIMG;

    // Reused by both area moves; filled afresh by each query.
    private readonly List<Collider> _area = [];

    private enum PressedMove
    {
        None,
        Kick,
        Stomp,
        Whack,
        Crouching,
    }

    /// <summary>The stomp button: the stomp, with its button's cooldown.</summary>
    public void StompAnim()
    {
        EnableRayCastTarget(stompIMG);
        MuteAudio();
        stomp = true;
        BeginCooldown(stompButton);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger(StompTrigger);
        Invoke(nameof(UnMute), UnMuteDelay);
    }

    /// <summary>The stomp clip's landing: the ring, the camera jolt and the hit on everything around.</summary>
    private void StompDamage()
    {
        var at = transform.Position;
        var marker = GroundMarker();
        var place = new Vector3(marker.X, at.Y + StompEffectLift, marker.Z);
        if (stomp_effect is not null)
        {
            Destroy(Instantiate(stomp_effect, place, StompEffectTurn), StompEffectLifetime);
        }
        Invoke(nameof(StopStomp), StompLayerTime);
        Physics.OverlapSphereNonAlloc(gameObject.Scene, at, AreaRadius, _area);
        Camera.Main(Engine)?.GetComponent<ShakeObject>()?.ShakeCamera(StompShakePower, StompShakeDuration);
        for (int i = 0; i < _area.Count; i++)
        {
            HitRules.Stomp(_area[i].gameObject);
        }
        _area.Clear();
    }

    /// <summary>The stomp clip's sound, just before the foot lands.</summary>
    public void PlayNewStompAudio() => stompNewAudio?.Play();

    /// <summary>Ends the hold of the stomp and of the crouch on the attack layer.</summary>
    private void StopStomp() => anim?.SetLayerWeight(AttackLayer, 0f);

    /// <summary>The kick button: the spinning kick, its effects on from the start.</summary>
    public void KickAnim()
    {
        EnableRayCastTarget(kickIMG);
        MuteAudio();
        kickEffect?.SetActive(true);
        kickEffect2?.SetActive(true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger(KickTrigger);
    }

    /// <summary>The kick clip opens the zone as the leg swings out.</summary>
    public void KickCollider() => kickCollider?.SetActive(true);

    /// <summary>The kick clip's effect moment; the kick ends <see cref="KickTime"/> seconds later.</summary>
    public void KickEffect()
    {
        kickEffect?.SetActive(true);
        Invoke(nameof(StopKick), KickTime);
    }

    private void StopKick()
    {
        Log.Info("Stop Kick");
        kickEffect?.SetActive(false);
        kickEffect2?.SetActive(false);
        kickCollider?.SetActive(false);
        anim?.SetLayerWeight(AttackLayer, 0f);
        UnMute();
    }

    /// <summary>The whack button: both fists smashed down; the zone and effect come with the clip's smash.</summary>
    public void WhackAnim()
    {
        EnableRayCastTarget(whackIMG);
        MuteAudio();
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger(WhackTrigger);
    }

    /// <summary>The whack clip's smash: effect and zone on for <see cref="WhackTime"/> seconds.</summary>
    public void WhackEffect()
    {
        whackEffect?.SetActive(true);
        whackCollider?.SetActive(true);
        Invoke(nameof(StopWhack), WhackTime);
    }

    private void StopWhack()
    {
        whackCollider?.SetActive(false);
        whackEffect?.SetActive(false);
        anim?.SetLayerWeight(AttackLayer, 0f);
        UnMute();
    }

    /// <summary>The crouch button: the crouch, with its button's cooldown.</summary>
    public void Crouching()
    {
        EnableRayCastTarget(crouchinhIMG);
        MuteAudio();
        crouch = true;
        BeginCooldown(crouchButton);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger(CrouchingTrigger);
        Invoke(nameof(UnMute), UnMuteDelay);
        Invoke(nameof(StopStomp), CrouchLayerTime);
    }

    /// <summary>The crouch clip's burst: the effect at a fixed height, the sound, and the hit on everything around
    /// but passers-by (tanks are shoved along the robot's facing first).</summary>
    public void CrouchingEffect()
    {
        var marker = GroundMarker();
        GameObject? burst = crouchingEffect is not null
            ? Instantiate(crouchingEffect, new Vector3(marker.X, CrouchEffectHeight, marker.Z), Quaternion.Identity)
            : null;
        var at = transform.Position;
        Physics.OverlapSphereNonAlloc(gameObject.Scene, at, AreaRadius, _area);
        crouchingClip?.Play();
        var forward = transform.Forward;
        for (int i = 0; i < _area.Count; i++)
        {
            HitRules.Crouch(_area[i].gameObject, forward);
        }
        _area.Clear();
        if (burst is not null)
        {
            Destroy(burst, CrouchEffectLifetime);
        }
    }

    /// <summary>The lock of a move: everything locked at once, freed <see cref="MoveLockTime"/> seconds of game time
    /// later. Each move runs its own, and each frees what it locked when its own time is up.</summary>
    private void EnableRayCastTarget(Image? pressed) => StartCoroutine(_moveLocks.Start((MoveOf(pressed), pressed)));

    // The four moves' locks may overlap; their runs are made with the controls.
    private const int MoveLocksReady = 4;
    private readonly Routine<(PressedMove Move, Image? Pressed)> _moveLocks;

    public PlayerShootingControls()
    {
        _moveLocks = new Routine<(PressedMove, Image?)>(MoveLockStep, MoveLocksReady);
    }

    private object? MoveLockStep((PressedMove Move, Image? Pressed) moveLock, ref int step)
    {
        bool locking = step++ == 0;
        SetMoveLocks(moveLock.Move, moveLock.Pressed, locked: locking);
        return locking ? MoveLockWait : Routine.End;
    }

    /// <summary>Which move a pressed image belongs to, by its object's exact name; anything else changes nothing.</summary>
    private static PressedMove MoveOf(Image? pressed) => pressed?.gameObject.Name switch
    {
        KickName => PressedMove.Kick,
        StompName => PressedMove.Stomp,
        WhackName => PressedMove.Whack,
        CrouchingName => PressedMove.Crouching,
        _ => PressedMove.None,
    };

    private void SetMoveLocks(PressedMove move, Image? pressed, bool locked)
    {
        if (move == PressedMove.None)
        {
            return;
        }
        MarkPressed(pressed, locked);
        if (locked)
        {
            T_IMG_Red();
        }
        else
        {
            T_IMG_White();
        }
        // Read at each end of the lock: the notices that put these two buttons in use may come in between.
        bool whackInUse = Engine.Store.GetInt(WhackInUseKey) == 1;
        bool crouchInUse = Engine.Store.GetInt(CrouchInUseKey) == 1;
        bool free = !locked;
        if (move != PressedMove.Whack && whackInUse)
        {
            SetPressable(whackIMG, free);
        }
        if (move != PressedMove.Stomp)
        {
            SetPressable(stompIMG, free);
        }
        if (move != PressedMove.Crouching && crouchInUse)
        {
            SetPressable(crouchinhIMG, free);
        }
        if (move != PressedMove.Kick)
        {
            SetPressable(kickIMG, free);
        }
        SetPressable(carIMG, free);
    }

    /// <summary>The pressed button turns red and takes no touches while locked, and white and touchable once freed.</summary>
    private static void MarkPressed(Image? image, bool locked)
    {
        if (image is null)
        {
            return;
        }
        image.raycastTarget = !locked;
        SetPressable(image, !locked);
        image.color = locked ? Color.Red : Color.White;
    }

    /// <summary>Locks the beast control: no touches, not pressable; its colour stays.</summary>
    private void T_IMG_Red()
    {
        if (transformationIMG is null)
        {
            return;
        }
        transformationIMG.raycastTarget = false;
        SetPressable(transformationIMG, false);
    }

    /// <summary>Frees the beast control, white again.</summary>
    private void T_IMG_White()
    {
        if (transformationIMG is null)
        {
            return;
        }
        transformationIMG.raycastTarget = true;
        SetPressable(transformationIMG, true);
        transformationIMG.color = Color.White;
    }

    /// <summary>Only the button's interactable flag: a power whose image takes no touches (still locked by its level)
    /// stays out of reach, whatever a move's lock does to its button.</summary>
    private static void SetPressable(Image? image, bool pressable)
    {
        var button = image?.GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = pressable;
        }
    }

    /// <summary>The stomp's and the crouch's own cooldown: the button shut and its overlay shown, to fill from empty.</summary>
    private static void BeginCooldown(GameObject? powerButton)
    {
        if (powerButton is null)
        {
            return;
        }
        var button = powerButton.GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = false;
        }
        Overlay(powerButton)?.gameObject.SetActive(true);
    }

    /// <summary>Where the area effects go: the robot's ground marker, or its own position on a robot without one.</summary>
    private Vector3 GroundMarker() =>
        transform.ChildCount > GroundMarkerChild ? transform.GetChild(GroundMarkerChild).Position : transform.Position;
}
