using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Actors;

/// <summary>
/// The robot shooter's health: its bar, its place in the level's live-enemy count and its death. Every hitter
/// reaches it through <see cref="ReduceEnemyHealth"/>; a robot that has not yet noticed a target shrugs every
/// hit off.
/// </summary>
public sealed class EnemyFireGroundedRobot : Component, IHitReceiver
{
    /// <summary>Height above the robot's feet at which a killing hit's blast appears.</summary>
    public const float BlastHeight = 3.5f;

    public const string ShootBool = "Shoot";
    public const string DeadTrigger = "Dead";

    /// <summary>The wreck left where the robot fell.</summary>
    public Template? destroyedEnemy;

    public float enemyHealth;

    /// <summary>The floating health bar's object, hidden at death.</summary>
    public GameObject? mainCanvas;

    public Slider? healthSlider;

    /// <summary>Explosion copied above the robot by every hit that leaves it at 0 or below.</summary>
    public Template? blast;

    private bool dead;

    /// <summary>Points the kill is worth.</summary>
    public int destroyPoints;

    public EnemyRobotShooter? eRS;

    /// <summary>True once the death has run.</summary>
    public bool IsDead => dead;

    private float _builtHealth;
    private LiveEnemyCount _count;

    /// <summary>Death blasts made ready: one stomp can bring down every robot round the player at once.</summary>
    public const int BlastsReserved = 4;

    // The wrecks and blasts are made as the robot is built (at level start), not at its death.
    protected override void Awake()
    {
        _builtHealth = enemyHealth;
        var pool = TemplatePool.Of(gameObject.Scene);
        if (destroyedEnemy is not null)
        {
            pool.Prepare(destroyedEnemy);
        }
        if (blast is not null)
        {
            pool.Prepare(blast, BlastsReserved);
        }
    }

    /// <summary>A pooled robot that comes back is whole again: full health and bar, not dead.</summary>
    protected override void OnReuse()
    {
        enemyHealth = _builtHealth;
        dead = false;
        MyUpdate();
    }

    protected override void OnEnable()
    {
        // The spawner caps the level's enemies by this count; the robot joins it whenever it comes into play.
        _count.Join();
    }

    protected override void OnDisable() => _count.Leave();

    /// <summary>Shows the current health on the bar; the shooter's once-a-second decision calls it.</summary>
    public void MyUpdate()
    {
        if (healthSlider is not null)
        {
            healthSlider.value = enemyHealth;
        }
    }

    /// <summary>Takes <paramref name="damage"/> health points off, once the robot has noticed a target, and runs the
    /// death when health reaches 0. Later hits keep subtracting and each throws a blast, but the death runs once.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        // Until it has noticed something the robot stands outside the fight: nothing hurts it, its own fall included.
        if (eRS is not null && !eRS.isTarget)
        {
            return;
        }
        enemyHealth -= damage;
        MyUpdate();
        if (enemyHealth > 0f)
        {
            return;
        }
        if (blast is not null)
        {
            Instantiate(blast, transform.Position + new Vector3(0, BlastHeight, 0), Quaternion.Identity);
        }
        if (dead)
        {
            return;
        }
        Die();
    }

    private void Die()
    {
        var robot = gameObject;
        ActorReports.ReportKill(robot, destroyPoints);
        mainCanvas?.SetActive(false);
        transform.SetParent(null);
        ActorReports.RemoveMinimapIcon(robot);
        var animator = eRS?.eRM?.animator;
        if (animator is not null)
        {
            animator.SetBool(ShootBool, false);
            animator.SetTrigger(DeadTrigger);
        }
        if (eRS?.eRM is { } mover)
        {
            mover.enabled = false;
        }
        eRS?.DisableAgent();
        enabled = false;
        dead = true;
        if (destroyedEnemy is not null)
        {
            Instantiate(destroyedEnemy, transform.Position, transform.Rotation);
        }
        _count.Leave();
        Destroy(robot);
    }
}
