using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Actors;

/// <summary>
/// A stationary tank: every frame it turns as a whole to face the player and, while the player is within range,
/// fires a rocket from its weapon pivot at a fixed rate. Pushes of the player's shots move it; it keeps facing
/// the player from wherever it ends up. At death it explodes and leaves a wreck.
/// </summary>
public sealed class EnemyTank : Component, IHitReceiver
{
    /// <summary>Seconds the death's explosion lives.</summary>
    public const float BlastLifetime = 2f;

    /// <summary>The enemy rocket fired.</summary>
    public Template? rocket;

    /// <summary>Element 0 gives the rocket's start and direction.</summary>
    public GameObject?[] WeaponsPivot = [];

    /// <summary>Range as a squared distance.</summary>
    public float maxRange;

    public float tankHealth;

    public Slider? healthSlider;

    /// <summary>The form the player controls, found each frame.</summary>
    public Transform? target;

    public Template? blast;

    private Vector3 playerPos;

    /// <summary>Seconds between rockets.</summary>
    public float fireRate;

    private bool dead;
    private double nextFireTime;
    private bool isInRange;

    public int destroyPoints;

    /// <summary>The wreck left in the tank's place.</summary>
    public Template? destroyedMesh;

    public bool IsDead => dead;

    /// <summary>True while the player was within range in the last frame.</summary>
    public bool IsInRange => isInRange;

    private float _builtHealth;
    private LiveEnemyCount _count;

    protected override void Awake()
    {
        _builtHealth = tankHealth;
        // The rockets (and with them their impacts), the wreck and the blast are made as the tank is built, at level
        // start, not at its first shot or its death.
        var pool = TemplatePool.Of(gameObject.Scene);
        if (rocket is not null)
        {
            pool.Prepare(rocket);
        }
        if (destroyedMesh is not null)
        {
            pool.Prepare(destroyedMesh);
        }
        if (blast is not null)
        {
            pool.Prepare(blast);
        }
    }

    /// <summary>A pooled tank that comes back is whole again: full health and bar, not dead, its gun ready.</summary>
    protected override void OnReuse()
    {
        tankHealth = _builtHealth;
        dead = false;
        nextFireTime = 0;
        isInRange = false;
        target = null;
        if (healthSlider is not null)
        {
            healthSlider.value = tankHealth;
        }
    }

    protected override void OnEnable()
    {
        // The tank leaves the level's live-enemy count at its death, so it joins the count when it comes into
        // play; otherwise every dead tank would let the spawner exceed its cap by one more.
        _count.Join();
    }

    protected override void OnDisable() => _count.Leave();

    protected override void Update()
    {
        var player = ActorReports.ActivePlayer();
        if (player is null)
        {
            return;
        }
        target = player.Transform;
        transform.LookAt(target.Position);
        playerPos = target.Position - transform.Position;
        isInRange = playerPos.LengthSquared() < maxRange;
        if (!isInRange)
        {
            return;
        }
        double now = Time.time;
        if (now > nextFireTime)
        {
            nextFireTime = now;
            var pivot = WeaponsPivot.Length > 0 ? WeaponsPivot[0] : null;
            if (!dead && rocket is not null && pivot is not null)
            {
                Instantiate(rocket, pivot.Transform.Position, pivot.Transform.Rotation);
            }
            nextFireTime += fireRate;
        }
    }

    /// <summary>Takes <paramref name="damage"/> health points off and, the first time health reaches 0, reports the
    /// kill, explodes and leaves the wreck in the tank's place.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        tankHealth -= damage;
        if (healthSlider is not null)
        {
            healthSlider.value = tankHealth;
        }
        if (tankHealth > 0f || dead)
        {
            return;
        }
        ActorReports.ReportKill(gameObject, destroyPoints);
        var at = transform.Position;
        var turn = transform.Rotation;
        if (blast is not null)
        {
            Destroy(Instantiate(blast, at, turn), BlastLifetime);
        }
        dead = true;
        tankHealth = 0f;
        ActorReports.RemoveMinimapIcon(gameObject);
        if (destroyedMesh is not null)
        {
            Instantiate(destroyedMesh, at, turn);
        }
        _count.Leave();
        Destroy(gameObject);
    }
}
