using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>
/// A melee zombie: it walks at the player on the navigation grid while the player is within range, stops and
/// attacks when its body touches the player, and hurts through its claw (<see cref="ZombieCombat"/>). Only the
/// particles of the player's bullets hurt it.
/// </summary>
public sealed class ZombieAI : Component, IHitReceiver
{
    public const string WalkBool = "Walk";
    public const string AttackTrigger = "Attack";
    public const string HitTrigger = "Hit";
    public const string DeathTrigger = "Death";
    public const string PlayerTag = "Player";

    /// <summary>Child of the zombie at which a hit's blood appears.</summary>
    public const int BloodChild = 2;

    public const float BloodLifetime = 2f;
    public const float RemoveDelay = 3f;

    /// <summary>A hit that leaves the health within this band shows blood and a flinch.</summary>
    public const float HitReactionMin = 1f;
    public const float HitReactionMax = 5000f;

    public NavMeshAgent? agent;

    public Animator? anim;

    /// <summary>Blood shown on a hit.</summary>
    public Template? bloodeffect;

    /// <summary>The form the player controls, found each frame.</summary>
    public Transform? target;

    public float enemyHealth;

    /// <summary>Range as a squared distance.</summary>
    public float maxRange;

    private Vector3 playerPos;

    /// <summary>Keeps the walk animation on while the player is out of range.</summary>
    public bool continousAttack;

    /// <summary>Free to walk; cleared while the zombie touches the player.</summary>
    public bool isInRange = true;

    public int destroyPoints;

    public bool dead;

    /// <summary>The zombie that started most recently; every claw asks it whether it may hurt.</summary>
    [ThreadStatic]
    public static ZombieAI? instance;

    private float _builtHealth;

    protected override void Awake()
    {
        _builtHealth = enemyHealth;
        // Its blood is made as the zombie is built, at level start, not at its first wound.
        if (bloodeffect is not null)
        {
            TemplatePool.Of(gameObject.Scene).Prepare(bloodeffect);
        }
    }

    /// <summary>A pooled zombie that comes back is whole again and free to walk.</summary>
    protected override void OnReuse()
    {
        enemyHealth = _builtHealth;
        dead = false;
        isInRange = true;
        target = null;
    }

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        var player = GameManager.instance?.activePlayer;
        if (player is null || !player.IsAlive)
        {
            return;
        }
        target = player.Transform;
        playerPos = target.Position - transform.Position;
        if (playerPos.LengthSquared() < maxRange && isInRange && !dead)
        {
            anim?.SetBool(WalkBool, true);
            agent?.SetDestination(target.Position);
        }
        else if (!continousAttack && !dead)
        {
            anim?.SetBool(WalkBool, false);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag(PlayerTag))
        {
            return;
        }
        isInRange = false;
        anim?.SetBool(WalkBool, false);
        if (!dead)
        {
            anim?.SetTrigger(AttackTrigger);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!collision.Collider.CompareTag(PlayerTag))
        {
            return;
        }
        isInRange = true;
        anim?.SetBool(WalkBool, true);
    }

    /// <summary>Takes <paramref name="damage"/> health points off: a flinch and blood while it lives, and the first
    /// time health reaches 0 the death, with the zombie removed 3 seconds later.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (enemyHealth >= HitReactionMin && enemyHealth <= HitReactionMax)
        {
            if (bloodeffect is not null && transform.ChildCount > BloodChild)
            {
                var anchor = transform.GetChild(BloodChild);
                Destroy(Instantiate(bloodeffect, anchor.Position, anchor.Rotation), BloodLifetime);
            }
            anim?.SetTrigger(HitTrigger);
            return;
        }
        if (enemyHealth <= 0f && !dead)
        {
            dead = true;
            ActorReports.ReportKill(gameObject, destroyPoints);
            anim?.SetTrigger(DeathTrigger);
            ActorReports.RemoveMinimapIcon(gameObject);
            Destroy(gameObject, RemoveDelay);
        }
    }
}
