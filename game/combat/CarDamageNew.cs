using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// The traffic car's damage: 40 health, points when it is wrecked, a wreck left where it died, and the car itself
/// given back to the traffic the next frame by moving it to the traffic's parking position for spare cars, where
/// the traffic takes it up again with its health back at 40. It also shifts its "Player Sensor" child forward once,
/// 2 seconds after it starts.
/// </summary>
public sealed class CarDamageNew : Component, IHitReceiver
{
    public const float StartHealth = 40f;

    /// <summary>Seconds after start at which the added box becomes a trigger.</summary>
    public const float TriggerDelay = 2f;

    /// <summary>The sensor is looked for this long after start, then again at this rate until it has been shifted.</summary>
    public const float SensorFirstLook = 0.5f;
    public const float SensorRepeat = 1.5f;

    /// <summary>How far the sensor is moved forward, in the car's own frame.</summary>
    public const float SensorShift = 4.5f;

    /// <summary>Shells made ready for each car before it drives: every car wrecked this often in a level leaves a shell
    /// that was made at load time, not in the fight. A busier level builds the rest as they are needed.</summary>
    public const int WrecksReserved = 3;

    /// <summary>A delay shorter than any frame: the recycling runs on the frame after the death, not in it.</summary>
    private const float NextFrame = 1e-4f;

    /// <summary>The wreck left where the car died; it stays.</summary>
    public Template? destroyedCar;

    /// <summary>The car's body: frozen at death, free again when recycled.</summary>
    public Rigidbody? rgb;

    /// <summary>The car's icon on the minimap, hidden at death; may be empty.</summary>
    public MinimapItem? mini_Map;

    public float health = StartHealth;

    private bool dead;

    /// <summary>Points for wrecking the car.</summary>
    public int destroyPoints;

    /// <summary>The traffic that recycles the car: the level controller's at start, looked up again at death.</summary>
    public TrafficSpawner? trafficSpawner;

    private Transform? playerSensor;
    private BoxCollider? _box;

    /// <summary>True between the death and the recycling.</summary>
    public bool IsDead => dead;

    /// <summary>The box added at start (it becomes a trigger 2 seconds later).</summary>
    public BoxCollider? AddedBox => _box;

    protected override void Awake()
    {
        if (destroyedCar is { Reusable: true })
        {
            // A shell stays for the rest of the level, so it is never handed back: each car's are made before the
            // fight, so that wrecking a car builds nothing. The level makes them while it loads (ReserveShells); a car
            // it did not count for builds its own here.
            var claims = Claims(gameObject.Scene);
            int cars = claims.Cars.GetValueOrDefault(destroyedCar) + 1;
            claims.Cars[destroyedCar] = cars;
            TemplatePool.Of(gameObject.Scene).Prepare(destroyedCar, cars * WrecksReserved);
            claims.Lying(destroyedCar).EnsureCapacity(cars * WrecksReserved);
        }
    }

    /// <summary>
    /// Makes the shells of <paramref name="cars"/> cars left by <paramref name="wreck"/> now (the level calls it while it
    /// is built, for the cars its traffic will make at its first step), so that those cars build none as they wake.
    /// </summary>
    public static void ReserveShells(Scene scene, Template wreck, int cars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(wreck);
        var pool = TemplatePool.Of(scene);
        pool.Prepare(wreck, pool.BuiltCount(wreck) + cars * WrecksReserved);
    }

    /// <summary>How many cars of a scene have woken with each wreck, so each car's reserve counts those already made;
    /// and the shells of each wreck lying in the street, oldest first.</summary>
    private sealed class ShellClaims : ISceneSystem
    {
        public readonly Dictionary<Template, int> Cars = [];
        private readonly Dictionary<Template, Queue<GameObject>> _lying = [];

        public Queue<GameObject> Lying(Template wreck)
        {
            if (!_lying.TryGetValue(wreck, out var shells))
            {
                shells = new Queue<GameObject>();
                _lying.Add(wreck, shells);
            }
            return shells;
        }
    }

    private static ShellClaims Claims(Scene scene) => scene.GetOrAddSystem(static _ => new ShellClaims());

    /// <summary>
    /// Leaves a shell where the car died. Once every shell made for the cars of this paint lies in the street (a fight
    /// far longer than any level's clock allows), the oldest is taken up and laid here, as new, instead of a shell
    /// being built in the middle of the fight; until then each wreck takes a shell made at load.
    /// </summary>
    private void LeaveShell(Template wreck)
    {
        var pool = TemplatePool.Of(gameObject.Scene);
        if (wreck.Reusable && pool.IdleCount(wreck) == 0 && Claims(gameObject.Scene) is var claims
            && pool.BuiltCount(wreck) >= claims.Cars.GetValueOrDefault(wreck) * WrecksReserved)
        {
            var lying = claims.Lying(wreck);
            while (lying.Count > 0)
            {
                var oldest = lying.Dequeue();
                if (oldest.IsAlive && pool.Owns(oldest))
                {
                    pool.Release(oldest);
                    break;
                }
            }
        }
        var shell = Instantiate(wreck, transform.Position, transform.Rotation);
        if (wreck.Reusable)
        {
            Claims(gameObject.Scene).Lying(wreck).Enqueue(shell);
        }
    }

    protected override void Start()
    {
        _box = CarBounds.AddFitted(gameObject);
        trafficSpawner = GameManager.instance?.trafficSpawner;
        Invoke(nameof(SetTrigger), TriggerDelay);
        InvokeRepeating(nameof(PlayerSensor), SensorFirstLook, SensorRepeat);
    }

    /// <summary>Turns the box added at start into a trigger.</summary>
    public void SetTrigger()
    {
        if (_box is not null)
        {
            _box.IsTrigger = true;
        }
    }

    private void PlayerSensor()
    {
        if (playerSensor is null)
        {
            playerSensor = transform.Find(HitTags.PlayerSensor);
            return;
        }
        playerSensor.LocalPosition += new System.Numerics.Vector3(0f, 0f, SensorShift);
        // The second look and the box's trigger fall due together; the box is a trigger whichever ran first.
        bool triggerPending = IsInvoking(nameof(SetTrigger));
        CancelInvoke();
        if (triggerPending)
        {
            SetTrigger();
        }
    }

    /// <summary>Takes <paramref name="damage"/> off; the first time health reaches 0 the car is frozen, scored, its icon
    /// hidden and a wreck left, and it is recycled on the next frame. Hits on a dead car only subtract.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        health -= damage;
        if (health > 0f || dead)
        {
            return;
        }
        if (rgb is not null)
        {
            rgb.isKinematic = true;
        }
        trafficSpawner = FindObjectOfType<TrafficSpawner>();
        UIManager.instance?.AddToReward(destroyPoints);
        dead = true;
        mini_Map?.Hide();
        Invoke(nameof(ChangePosition), NextFrame);
        if (destroyedCar is not null)
        {
            LeaveShell(destroyedCar);
        }
    }

    private void ChangePosition()
    {
        if (rgb is not null)
        {
            rgb.isKinematic = false;
        }
        if (trafficSpawner is not null && trafficSpawner.IsAlive)
        {
            transform.Position = trafficSpawner.parkingPosition;
        }
        else if (GameManager.instance is { } gm)
        {
            transform.Position = gm.unusedCar;
        }
        dead = false;
        health = StartHealth;
    }
}
