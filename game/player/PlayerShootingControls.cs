using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// The robot form's controls: its twin guns, the cooldown fills of the stomp and crouch buttons, its foot steps
/// (muted while a special move plays) and its wreck when the player's health runs out. The robot is walked by a
/// movement component of its own; nothing here moves it.
/// </summary>
/// <remarks>
/// The special moves (stomp, kick, whack, crouch) belong to this component too and live in their own partial file:
/// they raise <see cref="stomp"/> or <see cref="crouch"/>, lock their button and show its overlay, and this file's
/// per-frame step fills the overlay and frees the button again; they use layer 1 of <see cref="anim"/> and
/// <see cref="MuteAudio"/> / <see cref="UnMute"/>.
/// </remarks>
public sealed partial class PlayerShootingControls : Component, IShotReserve
{
    /// <summary>The attack layer of the robot's animation controller.</summary>
    public const int AttackLayer = 1;

    /// <summary>Fill per second of game time of a cooldown overlay: empty to full in 2 seconds.</summary>
    public const float FillRate = 0.5f;

    /// <summary>Seconds a muzzle flash copy is kept.</summary>
    public const float FlashLifetime = 1f;

    /// <summary>Child of a power button that holds its cooldown overlay.</summary>
    public const int OverlayChild = 1;

    /// <summary>The robot's animation controller; layer 1 is the attack layer.</summary>
    public Animator? anim;

    /// <summary>Wreck left in the robot's place when the player dies.</summary>
    public Template? deadPlayer;

    public Template? player_Bullet;

    /// <summary>Muzzle flash shown at each gun for one volley.</summary>
    public Template? bulletEffect;

    /// <summary>The two muzzles: entries 0 and 1.</summary>
    public Transform?[] bullets_spawnPoints = [];

    /// <summary>Plays the foot steps; muted during special moves.</summary>
    public AudioSource? myAudio;

    /// <summary>Entry 0 the right foot, entry 1 the left.</summary>
    public AudioClip?[] footAudio = [];

    /// <summary>The stomp control; its child 1 is the cooldown overlay (a filled image).</summary>
    public GameObject? stompButton;

    /// <summary>The crouch control; its child 1 is the cooldown overlay.</summary>
    public GameObject? crouchButton;

    /// <summary>True while the stomp cooldown fills.</summary>
    public bool stomp;

    /// <summary>True while the crouch cooldown fills.</summary>
    public bool crouch;

    private readonly TwinGunVolley _volley = new();
    private GunAim? _aim;

    /// <summary>Makes this form's shots ready in the pool, as it comes into play or at level start for a form switched off.</summary>
    public void PrepareShots() => ShotReserve.Prepare(gameObject, player_Bullet, bulletEffect, stomp_effect, crouchingEffect);

    protected override void Start()
    {
        _aim = GetComponent<GunAim>();
        PrepareShots();
    }

    protected override void Update()
    {
        if (stomp)
        {
            FillTimer();
        }
        if (crouch)
        {
            FillTimer1();
        }
        var gm = GameManager.instance;
        if (gm is not null && gm.playerHealth <= 0f)
        {
            if (deadPlayer is not null)
            {
                Instantiate(deadPlayer, transform.Position, transform.Rotation);
            }
            // Inactive, the robot gets no more frames: the wreck is placed once.
            gameObject.SetActive(false);
        }
    }

    /// <summary>Fires one volley, whatever <paramref name="val"/> says: the fire control decides how often.</summary>
    public void FireBullet(bool val) => Firing();

    /// <summary>Bound to the fire control's release; the guns keep no state to stop.</summary>
    public void FireBulletStop(bool val)
    {
    }

    // Animation events of the robot's clips call these; there is nothing for them to do.
    public void StopBazForEffect()
    {
    }

    public void ActivateCharacterEffect()
    {
    }

    public void ActivateCharacterEffect2()
    {
    }

    /// <summary>Two bullets, one from each gun in turn, then a flash at each gun.</summary>
    private void Firing() => _volley.Fire(this, bullets_spawnPoints, player_Bullet, bulletEffect, FlashLifetime, _aim);

    public void MuteAudio()
    {
        if (myAudio is not null)
        {
            myAudio.mute = true;
        }
    }

    public void UnMute()
    {
        if (myAudio is not null)
        {
            myAudio.mute = false;
        }
    }

    /// <summary>Ends a special move's hold on the attack layer.</summary>
    private void SetLayerWeight() => anim?.SetLayerWeight(AttackLayer, 0f);

    public void RightFoot() => Step(0);

    public void LeftFoot() => Step(1);

    private void Step(int foot)
    {
        if (myAudio is not null && foot < footAudio.Length)
        {
            myAudio.PlayOneShot(footAudio[foot]);
        }
    }

    /// <summary>One frame of the stomp cooldown.</summary>
    public void FillTimer()
    {
        if (Fill(stompButton))
        {
            stomp = false;
        }
    }

    /// <summary>One frame of the crouch cooldown.</summary>
    public void FillTimer1()
    {
        if (Fill(crouchButton))
        {
            crouch = false;
        }
    }

    /// <summary>Fills <paramref name="button"/>'s overlay by this frame's game time; when it reads exactly 1 the
    /// button is freed, the overlay hidden and emptied for the next use, and true is returned.</summary>
    private bool Fill(GameObject? button)
    {
        var overlay = Overlay(button);
        if (overlay is null)
        {
            return false;
        }
        // The image keeps the amount within 0..1, so a full overlay reads exactly 1.
        overlay.fillAmount += Time.deltaTime * FillRate;
        if (overlay.fillAmount != 1f)
        {
            return false;
        }
        var control = button!.GetComponent<Button>();
        if (control is not null)
        {
            control.interactable = true;
        }
        overlay.gameObject.SetActive(false);
        overlay.fillAmount = 0f;
        return true;
    }

    /// <summary>The filled image on child 1 of a power button, or null when the button has none.</summary>
    internal static Image? Overlay(GameObject? button) =>
        button is not null && button.Transform.ChildCount > OverlayChild
            ? button.Transform.GetChild(OverlayChild).GameObject.GetComponent<Image>()
            : null;
}
