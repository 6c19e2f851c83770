using System.Numerics;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// What brings it into play: a scene that places it on a form of its own, with the virtual axes and buttons it reads.
/// The level's transformations never do (the beast they switch to is <see cref="TigerController"/>, kept in the
/// level controller's field <c>crocPlayer</c>), so the croc is a complete, self-contained form waiting for a scene.
/// The croc form's whole controller: it walks and turns from the virtual axes, fires bullets and missiles at capped
/// rates while the virtual buttons "FireBullets" and "FireMissile" are held, and has three special attacks (sweep,
/// flame, charge) whose damage is done by effect objects it switches on for fixed times. The sweep button cools
/// down for 10 seconds after use, shown by the filled overlay on its child 1.
/// </summary>
/// <remarks>
/// The scene binds <see cref="Sweep"/>, <see cref="Flame"/> and <see cref="Charge"/> to the croc's buttons and
/// <see cref="SweepDamage"/> and <see cref="ChargeDamage"/> to its clips' events; no game code calls them.
/// </remarks>
public sealed class CrocShootingControls : Component, IShotReserve
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string FireBulletsButton = "FireBullets";
    public const string FireMissileButton = "FireMissile";

    public const string WalkParameter = "Walk";
    public const string SweepTrigger = "Sweep";
    public const string FlameTrigger = "Flame";
    public const string ChargeTrigger = "Charge";

    /// <summary>Degrees per second of turn at full sideways input.</summary>
    public const float TurnRate = 30f;

    /// <summary>Camera jolt of a bullet volley and of a missile volley, and how long each lasts.</summary>
    public const float BulletShakePower = 0.1f;
    public const float MissileShakePower = 0.25f;
    public const float ShakeDuration = 0.25f;

    /// <summary>Seconds a muzzle or launch flash copy is kept.</summary>
    public const float FlashLifetime = 1f;

    /// <summary>Seconds the sweep's effect copy lives, doing the sweep's damage.</summary>
    public const float SweepLifetime = 4f;

    /// <summary>Seconds from <see cref="Sweep"/> to <see cref="SweepDamage"/>, and from there to the end of the effects.</summary>
    public const float SweepDamageDelay = 0.5f;
    public const float SweepEndDelay = 0.5f;

    /// <summary>Seconds from <see cref="Flame"/> to the flame's damage.</summary>
    public const float FlameDelay = 1.5f;

    /// <summary>Seconds the flame or the charge does damage.</summary>
    public const float EffectTime = 1.25f;

    /// <summary>Fill per second of the sweep's cooldown overlay: empty to full in 10 seconds.</summary>
    public const float SweepFillRate = 0.1f;

    /// <summary>Child of the sweep button that holds its cooldown overlay.</summary>
    public const int OverlayChild = 1;

    /// <summary>Taken on start from the croc's own object.</summary>
    public CharacterController? controller;

    /// <summary>Taken on start from the croc's own object; takes "Walk" and the triggers "Sweep", "Flame", "Charge".</summary>
    public Animator? anim;

    /// <summary>Forward speed in units per second at full input.</summary>
    public float speed = 100f;

    /// <summary>Downward speed subtracted each frame, in units per second.</summary>
    public float gravity = 10f;

    /// <summary>The bullet gate's rate: volleys come more than twice this apart.</summary>
    public float fireRateSound = 0.2f;

    /// <summary>The missile gate's rate.</summary>
    public float missileRate = 0.5f;

    public Template? player_Bullet;
    public Template? bulletEffect;
    public Template? missile;
    public Template? missileEffect;

    /// <summary>Entries 0 and 1: shell ejection shown while the bullet button is held.</summary>
    public GameObject?[] bullet_shells = [];

    /// <summary>Entries 0 and 1: the two muzzles, for bullets and missiles alike.</summary>
    public Transform?[] bullets_spawnPoints = [];

    /// <summary>The sweep's effect object, copied at the croc for each sweep.</summary>
    public Template? sweep;

    /// <summary>Does the flame's damage while active.</summary>
    public GameObject? flame;

    /// <summary>Does the charge's damage while active.</summary>
    public GameObject? charge;

    /// <summary>The sweep control; its child 1 is the cooldown overlay.</summary>
    public GameObject? sweepButton;

    /// <summary>True while the sweep cooldown fills.</summary>
    public bool sweeptimer;

    // The gates store the firing time plus the rate, and a volley needs the clock past that plus the rate again.
    private double nextFireTimeSound;
    private double nextFireTime;
    private Vector3 moveDirection;
    private BoxCollider? _body;
    private InputSystem? _input;
    private ShakeObject? _shake;
    private bool _warnedMuzzles;

    /// <summary>The last frame's velocity, gravity included.</summary>
    public Vector3 MoveDirection => moveDirection;

    protected override void Awake()
    {
        _input = InputSystem.Of(Engine);
        _body = GetComponent<BoxCollider>();
    }

    /// <summary>Makes this form's shots ready in the pool, as it comes into play or at level start for a form switched off.</summary>
    public void PrepareShots() => ShotReserve.Prepare(gameObject, player_Bullet, bulletEffect, missile, missileEffect);

    protected override void Start()
    {
        controller = GetComponent<CharacterController>();
        anim = GetComponent<Animator>();
        _shake = FindShake();
        PrepareShots();
    }

    protected override void Update()
    {
        double time = Time.time;
        float dt = Time.deltaTime;
        var input = _input!;

        if (input.GetButton(FireBulletsButton))
        {
            ShowShells(true);
            if (time > nextFireTimeSound + fireRateSound)
            {
                nextFireTimeSound = time;
                Shake(BulletShakePower);
                Volley(player_Bullet, bulletEffect);
                nextFireTimeSound += fireRateSound;
            }
        }
        else
        {
            ShowShells(false);
        }

        if (input.GetButton(FireMissileButton) && time > nextFireTime + missileRate)
        {
            nextFireTime = time;
            Shake(MissileShakePower);
            Volley(missile, missileEffect);
            nextFireTime += missileRate;
        }

        float h = input.GetAxis(HorizontalAxis);
        float v = input.GetAxis(VerticalAxis);
        transform.Rotate(new Vector3(0f, h * TurnRate * dt, 0f));
        moveDirection = transform.TransformDirection(new Vector3(0f, 0f, v * speed));
        moveDirection.Y -= gravity * dt;
        controller?.Move(moveDirection * dt);
        anim?.SetFloat(WalkParameter, v * speed);

        if (sweeptimer)
        {
            FillTimer();
        }
    }

    // ---- Special attacks ---------------------------------------------------------------------

    /// <summary>Starts a sweep: the button cools down, the clip plays, and a copy of the sweep effect does the damage
    /// for <see cref="SweepLifetime"/> seconds.</summary>
    public void Sweep()
    {
        sweeptimer = true;
        SetSweepButton(interactable: false);
        // A sweep called during its own cooldown keeps the overlay's fill where it stood.
        Overlay()?.gameObject.SetActive(true);
        anim?.SetTrigger(SweepTrigger);
        Invoke(nameof(SweepDamage), SweepDamageDelay);
        if (sweep is not null)
        {
            Destroy(Instantiate(sweep, transform.Position, transform.Rotation), SweepLifetime);
        }
    }

    public void SweepDamage() => Invoke(nameof(DisableEffects), SweepEndDelay);

    public void Flame()
    {
        anim?.SetTrigger(FlameTrigger);
        Invoke(nameof(FlameDamage), FlameDelay);
    }

    public void FlameDamage()
    {
        flame?.SetActive(true);
        Invoke(nameof(DisableEffects), EffectTime);
    }

    /// <summary>The croc charges with its body collider off, so it runs through what it rams.</summary>
    public void Charge()
    {
        if (_body is not null)
        {
            _body.enabled = false;
        }
        anim?.SetTrigger(ChargeTrigger);
    }

    /// <summary>The charge clip's event at the impact.</summary>
    public void ChargeDamage()
    {
        charge?.SetActive(true);
        Invoke(nameof(DisableEffects), EffectTime);
    }

    /// <summary>Ends the flame and the charge together, whichever attack asked, and makes the croc solid again.</summary>
    public void DisableEffects()
    {
        flame?.SetActive(false);
        charge?.SetActive(false);
        if (_body is not null)
        {
            _body.enabled = true;
        }
    }

    /// <summary>One frame of the sweep cooldown; when the overlay reads full the button is freed and the overlay
    /// hidden and emptied for the next sweep.</summary>
    public void FillTimer()
    {
        var overlay = Overlay();
        if (overlay is null)
        {
            return;
        }
        // The image keeps the amount within 0..1, so a full overlay reads exactly 1.
        overlay.fillAmount += Time.deltaTime * SweepFillRate;
        if (overlay.fillAmount != 1f)
        {
            return;
        }
        sweeptimer = false;
        SetSweepButton(interactable: true);
        overlay.gameObject.SetActive(false);
        overlay.fillAmount = 0f;
    }

    // ---- Helpers -----------------------------------------------------------------------------

    private void Volley(Template? shot, Template? flash)
    {
        if (bullets_spawnPoints.Length < 2 || bullets_spawnPoints[0] is not { } left || bullets_spawnPoints[1] is not { } right)
        {
            if (!_warnedMuzzles)
            {
                _warnedMuzzles = true;
                Log.Warning($"'{name}' needs two muzzles to fire; its volleys are skipped");
            }
            return;
        }
        if (shot is not null)
        {
            Instantiate(shot, left.Position, left.Rotation);
            Instantiate(shot, right.Position, right.Rotation);
        }
        if (flash is not null)
        {
            Destroy(Instantiate(flash, left.Position, left.Rotation), FlashLifetime);
            Destroy(Instantiate(flash, right.Position, right.Rotation), FlashLifetime);
        }
    }

    private void ShowShells(bool shown)
    {
        for (int i = 0; i < bullet_shells.Length && i < 2; i++)
        {
            bullet_shells[i]?.SetActive(shown);
        }
    }

    private void Shake(float power)
    {
        if (_shake is not { IsAlive: true })
        {
            _shake = FindShake();
        }
        _shake?.ShakeCamera(power, ShakeDuration);
    }

    private ShakeObject? FindShake() => Camera.Main(Engine)?.GetComponent<ShakeObject>();

    private void SetSweepButton(bool interactable)
    {
        var button = sweepButton?.GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = interactable;
        }
    }

    /// <summary>The filled image on child 1 of the sweep button, or null when it has none.</summary>
    private Image? Overlay() =>
        sweepButton is not null && sweepButton.Transform.ChildCount > OverlayChild
            ? sweepButton.Transform.GetChild(OverlayChild).GameObject.GetComponent<Image>()
            : null;
}
