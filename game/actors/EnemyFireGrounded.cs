using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Actors;

/// <summary>
/// The ground gunner: it faces the player whenever the player is within range and fires a volley, one bullet
/// per muzzle, at a fixed rate. It moves only as fast as its animation's "WalkSpeed" asks. When destroyed it may
/// light its sparks and fall apart into its loose pieces. It sets its ring of fuel drums down where it comes into
/// play; the drums stay there when it moves on or is gone.
/// </summary>
public sealed class EnemyFireGrounded : Component, IHitReceiver
{
    public const string FireBool = "Fire";
    public const string ShootBool = "Shoot";
    public const string DeadTrigger = "Dead";
    public const string WalkSpeedFloat = "WalkSpeed";
    public const string SparkEffectTag = "SparkEffect";

    /// <summary>Seconds after start at which the shooting pose is dropped once.</summary>
    public const float StopMovementDelay = 7f;

    /// <summary>Seconds the destroyed gunner stays before it is removed.</summary>
    public const float RemoveDelay = 2f;

    /// <summary>The bullet fired from each muzzle.</summary>
    public Template? bullet;

    /// <summary>The form the player controls, found each frame.</summary>
    public Transform? target;

    /// <summary>The muzzles, fired in this order.</summary>
    public Transform?[] bulletSpawnLocation = [];

    /// <summary>Seconds between volleys.</summary>
    public float fireRate;

    /// <summary>Range as a squared distance.</summary>
    public float maxRange;

    public float enemyHealth;

    /// <summary>The floating health bar's object.</summary>
    public GameObject? mainCanvas;

    public Slider? healthSlider;

    private Animator? anime;
    private Vector3 playerPos;
    private bool dead;

    /// <summary>Keeps the gunner upright when it turns (yaw only).</summary>
    public bool lockToY = true;

    private bool isInRange;
    private bool startFire;
    private bool triggerAnime = true;
    private double nextFireTime;

    public int destroyPoints;

    private Rigidbody? rb;

    /// <summary>The fuel drum set down round the gunner, one at each of <see cref="drumRing"/>'s places.</summary>
    public Template? drum;

    /// <summary>Where the drums stand, in the gunner's own axes.</summary>
    public Vector3[] drumRing = [];

    /// <summary>Drum copies made ready for each gunner copy: its own ring, and the ring a dead gunner leaves lying.</summary>
    public const int DrumRingsReserved = 2;

    private float _builtHealth;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<bool> _builtKinematic = [];
    private readonly List<BoxCollider> _boxes = [];

    public bool IsDead => dead;

    /// <summary>How many times this gunner has come into play; a drum tells the gunner that placed it from the same
    /// copy handed out again.</summary>
    public int Lives { get; private set; }

    /// <summary>True while the player was within range in the last frame.</summary>
    public bool IsInRange => isInRange;

    /// <summary>True from the start of the shooting pose until the player leaves the range.</summary>
    public bool IsFiring => startFire;

    protected override void Awake()
    {
        _builtHealth = enemyHealth;
        GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var body in _bodies)
        {
            _builtKinematic.Add(body.isKinematic);
        }
        GetComponentsInChildren(_boxes, includeInactive: true);
        // The sparks are dark until the death: their buffers are made now, not as they are first lit.
        var sparks = new List<ParticleSystem>();
        GetComponentsInChildren(sparks, includeInactive: true);
        foreach (var system in sparks)
        {
            system.ReserveBuffer();
        }
        // The drums and bullets are made as the gunner is, at level start for the level's gunners, not as it comes
        // into play or fires its first volley.
        var pool = TemplatePool.Of(gameObject.Scene);
        if (drum is not null)
        {
            pool.Prepare(drum, pool.BuiltCount(drum) + DrumRingsReserved * drumRing.Length);
        }
        if (bullet is not null)
        {
            pool.Prepare(bullet);
        }
    }

    /// <summary>A pooled gunner that comes back is whole and new: full health and bar, its pieces back on it, not
    /// firing, with a fresh ring of drums (placed as it starts).</summary>
    protected override void OnReuse()
    {
        Lives++;
        enemyHealth = _builtHealth;
        if (healthSlider is not null)
        {
            healthSlider.value = enemyHealth;
        }
        dead = false;
        target = null;
        playerPos = default;
        isInRange = false;
        startFire = false;
        triggerAnime = true;
        nextFireTime = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].isKinematic = _builtKinematic[i];
        }
    }

    protected override void Start()
    {
        PlaceDrums();
        rb = GetComponent<Rigidbody>();
        anime = GetComponent<Animator>();
        Invoke(nameof(StopMovement), StopMovementDelay);
    }

    protected override void OnAnimatorMove()
    {
        // The gunner walks only as fast as its clip asks, straight ahead; the clip's own root motion is not used.
        if (anime is null)
        {
            return;
        }
        transform.Position += transform.Forward * (anime.GetFloat(WalkSpeedFloat) * Time.deltaTime);
    }

    protected override void Update()
    {
        if (mainCanvas is not null && target is not null && target.GameObject.IsAlive)
        {
            mainCanvas.Transform.LookAt(target.Position);
        }
        var player = GameManager.instance?.activePlayer;
        if (player is null || !player.IsAlive)
        {
            return;
        }
        target = player.Transform;
        playerPos = target.Position - transform.Position;
        if (playerPos.LengthSquared() < maxRange)
        {
            anime?.SetBool(FireBool, true);
            isInRange = true;
        }
        else
        {
            anime?.SetBool(FireBool, false);
            isInRange = false;
            StopAnimation();
            return;
        }
        if (dead)
        {
            return;
        }
        transform.LookAt(target.Position);
        if (lockToY)
        {
            transform.EulerAngles = new Vector3(0f, transform.EulerAngles.Y, 0f);
        }
        var gm = GameManager.instance!;
        if (!(gm.gameOver && gm.isTransforming) && Time.time > nextFireTime)
        {
            nextFireTime = Time.time;
            FireVolley();
            nextFireTime += fireRate;
        }
        if (triggerAnime)
        {
            triggerAnime = false;
            StartAnimation();
        }
    }

    private void FireVolley()
    {
        if (bullet is null || target is null)
        {
            return;
        }
        // The forms stand on their feet; the guns aim where every enemy aims, the form's aim point (its chest, the
        // car's body), or a volley at the feet would only strike the road.
        var aim = (EnemyRobotShooter.AimPointOf(target.GameObject) ?? target).Position;
        var pool = ShotPool.Of(gameObject.Scene);
        foreach (var muzzle in bulletSpawnLocation)
        {
            if (muzzle is null)
            {
                continue;
            }
            muzzle.LookAt(aim);
            pool.Fire(bullet, muzzle.Position, muzzle.Rotation);
        }
    }

    private void StartAnimation()
    {
        startFire = true;
        anime?.SetBool(ShootBool, true);
    }

    private void StopAnimation()
    {
        startFire = false;
        triggerAnime = true;
    }

    private void StopMovement() => anime?.SetBool(ShootBool, false);

    private void PlaceDrums()
    {
        if (drum is null)
        {
            return;
        }
        var rotation = transform.Rotation;
        foreach (var at in drumRing)
        {
            var copy = Instantiate(drum, transform.TransformPoint(at), rotation);
            copy.GetComponent<HazardDrum>()?.PlaceFor(this);
        }
    }

    /// <summary>Takes <paramref name="damage"/> health points off and, the first time health reaches 0, reports the
    /// kill, breaks the gunner apart when it can, and removes it 2 seconds later.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (healthSlider is not null)
        {
            healthSlider.value = enemyHealth;
        }
        if (enemyHealth > 0f || dead)
        {
            return;
        }
        ActorReports.ReportKill(gameObject, destroyPoints);
        if (transform.ChildCount > 0 && transform.GetChild(0).GameObject.CompareTag(SparkEffectTag))
        {
            transform.GetChild(0).GameObject.SetActive(true);
            Explode();
            if (anime is not null)
            {
                anime.enabled = false;
            }
        }
        dead = true;
        anime?.SetTrigger(DeadTrigger);
        mainCanvas?.SetActive(false);
        transform.SetParent(null);
        if (rb is not null)
        {
            Destroy(rb);
        }
        Destroy(gameObject, RemoveDelay);
        ActorReports.RemoveMinimapIcon(gameObject);
    }

    /// <summary>Lets the gunner fall apart: every body in it becomes dynamic and every box collider among its pieces
    /// comes on.</summary>
    private void Explode()
    {
        foreach (var body in _bodies)
        {
            body.isKinematic = false;
        }
        foreach (var box in _boxes)
        {
            box.enabled = true;
        }
    }
}
