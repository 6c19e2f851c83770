using Ironshift.Game.Level;
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>
/// The robot shooter's mind: it patrols the level's spawn points, notices the player who walks into its
/// detection sphere, then chases and shoots until it is destroyed. Decisions run once a second; only the aim
/// point follows the player every frame.
/// </summary>
public sealed class EnemyRobotShooter : Component
{
    /// <summary>The robot's body, made dynamic when it is knocked down.</summary>
    public Rigidbody? rgb;

    /// <summary>The patrol points, filled at start with the level's spawn points.</summary>
    public WayPoints wayPoint = new();

    /// <summary>The patrol points of one robot shooter.</summary>
    public sealed class WayPoints
    {
        public Transform[] wP = [];
    }

    /// <summary>The enemy bullet fired by <see cref="EnemyShoot"/>.</summary>
    public Template? bulletParticle;

    /// <summary>Muzzle: where each shot starts and the way it flies.</summary>
    public Transform? bulletSpawnPoint;

    public float bulletSpeed;

    /// <summary>Something other than the player that the robot attacks when it enters the detection sphere.</summary>
    public Transform? targetOther;

    /// <summary>Where the robot aims; empty until it has noticed something.</summary>
    public Transform? playerTarget;

    /// <summary>Patrols when set; stands still until it notices the player when clear.</summary>
    public bool isWalker;

    public NavMeshAgent? agent;

    /// <summary>Gives the animation controller.</summary>
    public EnemyRobotMover? eRM;

    private int random;

    /// <summary>The robot has noticed a target; never cleared.</summary>
    [HideInEditor]
    public bool isTarget;

    private bool once;

    public EnemyFireGroundedRobot? eFG;

    /// <summary>Index of the patrol point the robot is heading for.</summary>
    public int CurrentWayPoint => random;

    /// <summary>Seconds before the first patrol step, and the cadence of the decision step.</summary>
    public const float FirstPatrolDelay = 4f;
    public const float DecisionRate = 1f;

    /// <summary>Child of the robot and beast forms that the robot aims at; the car's aim point is its child 0.</summary>
    public const int WalkerAimChild = 4;
    public const int CarAimChild = 0;

    public const string RobotName = "Robot";
    public const string BeastName = "Grolt";
    public const string CarName = "PlayerCar";
    public const string PlayerTag = "Player";

    // Patrol and chase: a robot walks its rounds, runs at a noticed target and stops to fight within range.
    public const float PatrolSpeed = 2.5f;
    public const float ChaseSpeed = 10f;
    public const float Acceleration = 8f;

    /// <summary>Acceleration while fighting, so the robot brakes at once.</summary>
    public const float BrakeAcceleration = 100f;

    /// <summary>Within this distance a patrol point counts as reached and the robot fights rather than chases.</summary>
    public const float FightRange = 30f;

    /// <summary>Impulses of the knock-down, backwards and upwards.</summary>
    public const float KnockBackImpulse = 5f;
    public const float KnockUpImpulse = 5f;

    /// <summary>What the knock-down costs the robot itself.</summary>
    public const float KnockDownDamage = 500f;

    public const string StartWalkBool = "StartWalk";
    public const string ShootBool = "Shoot";
    public const string ElectricutedBool = "Electricuted";
    public const string StompBool = "Stomp";
    public const string MoveFloat = "Move";

    private bool _builtWalker;
    private bool _builtKinematic;
    private float _builtSpeed;
    private float _builtAcceleration;

    protected override void Awake()
    {
        _builtWalker = isWalker;
        _builtKinematic = rgb?.isKinematic ?? true;
        _builtSpeed = agent?.speed ?? PatrolSpeed;
        _builtAcceleration = agent?.acceleration ?? Acceleration;
        // Made as the robot is built, at level start: its bullets and the patrol's list of spawn points.
        if (bulletParticle is not null)
        {
            TemplatePool.Of(gameObject.Scene).Prepare(bulletParticle);
        }
        if (GameManager.instance?.spawnPoints is { } points && wayPoint.wP.Length != points.ChildCount)
        {
            wayPoint.wP = new Transform[points.ChildCount];
        }
    }

    /// <summary>A pooled robot that comes back has noticed nothing, stands on its feet and walks at patrol pace.</summary>
    protected override void OnReuse()
    {
        isTarget = false;
        playerTarget = null;
        isWalker = _builtWalker;
        random = 0;
        if (rgb is not null)
        {
            rgb.isKinematic = _builtKinematic;
        }
        if (agent is not null)
        {
            agent.speed = _builtSpeed;
            agent.acceleration = _builtAcceleration;
        }
    }

    protected override void Start()
    {
        once = false;
        var points = GameManager.instance?.spawnPoints;
        if (points is not null)
        {
            // A robot that comes back from the pool fills the array it had.
            var wp = wayPoint.wP.Length == points.ChildCount ? wayPoint.wP : new Transform[points.ChildCount];
            for (int i = 0; i < wp.Length; i++)
            {
                wp[i] = points.GetChild(i);
            }
            wayPoint.wP = wp;
        }
        if (!once)
        {
            Invoke(nameof(WalkingWayPoints), FirstPatrolDelay);
            once = true;
        }
        InvokeRepeating(nameof(WalkingWayPoints), DecisionRate, DecisionRate);
    }

    protected override void Update()
    {
        // Only a robot that has noticed something follows the player through form switches.
        if (playerTarget is null)
        {
            return;
        }
        var player = GameManager.instance?.activePlayer;
        if (player is null || !player.IsAlive)
        {
            return;
        }
        var aim = AimPointOf(player);
        if (aim is not null)
        {
            playerTarget = aim;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            isTarget = true;
            var form = other.gameObject;
            var aim = form.Name == CarName ? ChildOrNull(form.Transform, CarAimChild) : ChildOrNull(form.Transform, WalkerAimChild);
            playerTarget = aim ?? form.Transform;
            isWalker = true;
            // Noticing happens once: the detection sphere goes out with it.
            var sphere = GetComponent<SphereCollider>();
            if (sphere is not null)
            {
                sphere.enabled = false;
            }
        }
        else if (targetOther is not null)
        {
            isTarget = true;
            playerTarget = targetOther;
        }
    }

    /// <summary>The once-a-second decision: refresh the bar, then attack a noticed target or patrol.</summary>
    public void WalkingWayPoints()
    {
        eFG?.MyUpdate();
        if (agent is null)
        {
            return;
        }
        if (isTarget)
        {
            AttackPlayer();
            return;
        }
        var animator = eRM?.animator;
        animator?.SetBool(ShootBool, false);
        animator?.SetBool(StartWalkBool, false);
        var points = wayPoint.wP;
        if (points.Length == 0 || !isWalker)
        {
            return;
        }
        agent.acceleration = Acceleration;
        animator?.SetBool(StartWalkBool, true);
        agent.speed = PatrolSpeed;
        if ((uint)random >= (uint)points.Length)
        {
            random = 0;
        }
        if (agent.isOnNavMesh)
        {
            agent.destination = points[random].Position;
        }
        if (Vector3.Distance(transform.Position, points[random].Position) < FightRange)
        {
            DrawNextWayPoint();
        }
        if (agent.isOnNavMesh)
        {
            agent.destination = points[random].Position;
        }
    }

    /// <summary>The attack step of a robot that has noticed a target: chase it from afar, stand and shoot within range.</summary>
    public void AttackPlayer()
    {
        var animator = eRM?.animator;
        if (animator is not null && animator.GetBool(ElectricutedBool))
        {
            animator.SetBool(ShootBool, false);
            return;
        }
        if (playerTarget is null || agent is null)
        {
            return;
        }
        var aim = playerTarget.Position;
        float d = Vector3.Distance(transform.Position, aim);
        if (d > FightRange)
        {
            if (agent.isOnNavMesh)
            {
                agent.destination = aim;
                agent.isStopped = false;
            }
            animator?.SetBool(StartWalkBool, true);
            animator?.SetBool(ShootBool, false);
            animator?.SetFloat(MoveFloat, 1f);
            agent.speed = ChaseSpeed;
            agent.acceleration = Acceleration;
        }
        else if (d < FightRange)
        {
            if (agent.isOnNavMesh)
            {
                agent.isStopped = true;
                agent.acceleration = BrakeAcceleration;
            }
            if (eFG is null || eFG.enemyHealth > 0f)
            {
                animator?.SetBool(StartWalkBool, false);
                animator?.SetFloat(MoveFloat, 0f);
                animator?.SetBool(ShootBool, true);
                agent.transform.LookAt(aim);
            }
        }
        else
        {
            animator?.SetBool(StompBool, false);
        }
        if (GameManager.instance is { gameOver: true })
        {
            animator?.SetBool(ShootBool, false);
        }
    }

    /// <summary>Fires one shot from the muzzle; the shooting clip calls it.</summary>
    // The scene's shot pool and its lists for this robot's bullet are made with the level, not at its first shot.
    protected override void OnPrepareForPlay()
    {
        if (bulletParticle is not null)
        {
            ShotPool.Of(gameObject.Scene).Prepare(bulletParticle);
        }
    }

    public void EnemyShoot()
    {
        if (bulletParticle is null || bulletSpawnPoint is null)
        {
            return;
        }
        // A shot leaves along the muzzle; the clip swings the arm and twists the torso as it fires, so the muzzle is
        // turned on the aim point first.
        if (playerTarget is not null && playerTarget.GameObject.IsAlive)
        {
            bulletSpawnPoint.LookAt(playerTarget.Position);
        }
        var shot = ShotPool.Of(gameObject.Scene).Fire(bulletParticle, bulletSpawnPoint.Position, Quaternion.Identity);
        var body = shot.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = bulletSpawnPoint.Forward * bulletSpeed;
        }
    }

    /// <summary>The knock-down, called by a clip: the robot stops walking, is thrown back and up, and pays for it.</summary>
    public void DisableThings()
    {
        DisableAgent();
        if (rgb is not null)
        {
            rgb.isKinematic = false;
            rgb.AddForce(-transform.Forward * KnockBackImpulse, ForceMode.Impulse);
            rgb.AddForce(transform.Up * KnockUpImpulse, ForceMode.Impulse);
        }
        eFG?.ReduceEnemyHealth(KnockDownDamage);
    }

    /// <summary>Draws the next patrol point, different from the current one. A single point has no other to go to,
    /// so the robot keeps it rather than drawing for ever.</summary>
    private void DrawNextWayPoint()
    {
        int count = wayPoint.wP.Length;
        if (count < 2)
        {
            random = 0;
            return;
        }
        int current = random;
        while (random == current)
        {
            random = Random.Range(0, count);
        }
    }

    /// <summary>Stops the robot's movement for good (its death and its knock-down).</summary>
    internal void DisableAgent()
    {
        if (agent is not null)
        {
            agent.enabled = false;
        }
    }

    /// <summary>The aim point on a player form by its name, or null for a form the robot does not know.</summary>
    internal static Transform? AimPointOf(GameObject form) => form.Name switch
    {
        RobotName or BeastName => ChildOrNull(form.Transform, WalkerAimChild),
        CarName => ChildOrNull(form.Transform, CarAimChild),
        _ => null,
    };

    private static Transform? ChildOrNull(Transform t, int index) => index < t.ChildCount ? t.GetChild(index) : null;
}

/// <summary>Marks a public field that the scene builder does not set: runtime state other components read.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInEditorAttribute : Attribute;
