using Ironshift.Game.Level;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// The car form's own part: its twin roof guns and the wreck it leaves when the player's health runs out. Driving,
/// steering and the car's camera belong to the vehicle package; nothing here moves the car.
/// </summary>
public sealed class PlayerCarController : Component, IShotReserve
{
    /// <summary>Seconds a muzzle flash copy is kept.</summary>
    public const float FlashLifetime = 1f;

    /// <summary>The car's bullet.</summary>
    public Template? player_Bullet;

    /// <summary>Muzzle flash shown at each gun for one volley.</summary>
    public Template? bulletEffect;

    /// <summary>The two muzzles: entries 0 and 1.</summary>
    public Transform?[] bullets_spawnPoints = [];

    /// <summary>Wreck left in the car's place when the player dies.</summary>
    public Template? deadPlayer;

    private readonly TwinGunVolley _volley = new();
    private GunAim? _aim;

    /// <summary>Makes this form's shots ready in the pool, as it comes into play or at level start for a form switched off.</summary>
    public void PrepareShots() => ShotReserve.Prepare(gameObject, player_Bullet, bulletEffect);

    protected override void Start()
    {
        _aim = GetComponent<GunAim>();
        PrepareShots();
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.playerHealth > 0f)
        {
            return;
        }
        if (deadPlayer is not null)
        {
            Instantiate(deadPlayer, transform.Position, transform.Rotation);
        }
        // Unlike the robot the car is removed for good: it gets no later frame, so the wreck is placed once.
        Destroy(gameObject);
    }

    /// <summary>Fires one volley, whatever <paramref name="val"/> says: the fire control's press and release each fire one.</summary>
    public void FireBullet(bool val) => Firing();

    /// <summary>A bullet from each gun, then a flash at each gun.</summary>
    private void Firing() => _volley.Fire(this, bullets_spawnPoints, player_Bullet, bulletEffect, FlashLifetime, _aim);
}
