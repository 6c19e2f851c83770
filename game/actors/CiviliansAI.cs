using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>
/// A passer-by who walks a loop of points and runs when something hurts it: it stands startled for 0.8 s, runs at
/// speed 6, and 6 s after the hit walks on at speed 2. Civilians never lose health.
/// </summary>
public sealed class CiviliansAI : Component, IHitReceiver
{
    public const string WaypointTag = "waypoint";
    public const string RunBool = "isRun";
    public const string DeadTrigger = "Dead";

    public const float StartleTime = 0.8f;
    public const float RunTime = 6f;
    public const float RunSpeed = 6f;
    public const float WalkSpeed = 2f;
    public const float RemoveDelay = 2.5f;

    /// <summary>Parent of the path's points, in child order.</summary>
    public Transform? path;

    /// <summary>Index of the first point to walk to.</summary>
    public int startingPoint;

    /// <summary>Points the death sequence would report.</summary>
    public int destroyPoints;

    private Transform[] points = [];
    private int counter;
    private Transform? target;
    private float health = 100f;
    private bool isDead;

    public NavMeshAgent? agent;

    public Rigidbody? rb;

    /// <summary>Has the bool "isRun" and the trigger "Dead".</summary>
    public Animator? myAnim;

    /// <summary>Index of the point the civilian is heading for.</summary>
    public int Counter => counter;

    /// <summary>The point the civilian is heading for.</summary>
    public Transform? Target => target;

    /// <summary>Health; nothing lowers it, so hits only make the civilian flee.</summary>
    public float Health => health;

    protected override void Start()
    {
        if (path is not null)
        {
            points = new Transform[path.ChildCount];
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = path.GetChild(i);
            }
        }
        if ((uint)startingPoint >= (uint)points.Length)
        {
            Log.Warning($"'{name}' has no path point {startingPoint} (its path has {points.Length}); it stands still");
            return;
        }
        counter = startingPoint;
        target = points[counter];
        agent?.SetDestination(target.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Any "waypoint" trigger moves the civilian on along its own loop, also one of another path.
        if (!other.CompareTag(WaypointTag) || points.Length == 0)
        {
            return;
        }
        counter++;
        if (counter >= points.Length)
        {
            counter = 0;
        }
        target = points[counter];
        agent?.SetDestination(target.Position);
    }

    /// <summary>A passer-by has no health to lose: whatever the amount, a hit only makes it run.</summary>
    void IHitReceiver.ReduceEnemyHealth(float damage) => GetDamage();

    /// <summary>A hit from any player attack: the civilian runs (it never dies of it).</summary>
    public void GetDamage()
    {
        if (health > 0f)
        {
            Run();
        }
        else
        {
            Death();
        }
    }

    private void Run()
    {
        myAnim?.SetBool(RunBool, true);
        if (agent is not null)
        {
            agent.isStopped = true;
        }
        Invoke(nameof(IncreaseSpeed), StartleTime);
        Invoke(nameof(EndRun), RunTime);
    }

    private void IncreaseSpeed()
    {
        if (agent is not null)
        {
            agent.isStopped = false;
            agent.speed = RunSpeed;
        }
    }

    private void EndRun()
    {
        myAnim?.SetBool(RunBool, false);
        if (agent is not null)
        {
            agent.speed = WalkSpeed;
        }
    }

    private void Death()
    {
        UIManager.instance?.AddToReward(destroyPoints);
        if (rb is not null)
        {
            Destroy(rb);
        }
        if (!isDead)
        {
            isDead = true;
            if (agent is not null)
            {
                agent.isStopped = true;
            }
            myAnim?.SetTrigger(DeadTrigger);
            Destroy(gameObject, RemoveDelay);
        }
    }
}
