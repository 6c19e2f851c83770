using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;

namespace Ironshift.Game.Combat;

/// <summary>
/// The older car damage, on cars parked along the kerbs (tag "Car"): 40 health; at death the car freezes with its
/// damaged look and an explosion, scores, and 3 seconds later goes, with its normal look, to the traffic's parking
/// position for spare cars (the level controller's <see cref="GameManager.unusedCar"/> when there is no traffic),
/// where the traffic takes it up. Every hit writes "Reduce Health Car".
/// </summary>
public sealed class CarDamage : Component, IHitReceiver
{
    public const float StartHealth = 40f;
    public const float TriggerDelay = 2f;

    /// <summary>Seconds the wrecked car stands before it is recycled.</summary>
    public const float RecycleDelay = 3f;

    public const float BlastLifetime = 2f;

    /// <summary>How many of the car's parts take the damaged material.</summary>
    private const int DamagedParts = 3;

    public float health = StartHealth;

    /// <summary>Explosion at death.</summary>
    public Template? blast;

    /// <summary>Element 0 is the damaged material.</summary>
    public Material[] damageMat = [];

    private bool dead;

    /// <summary>The damaged look, one material per drawn part of the car (filled at start).</summary>
    public Material[] carMaterials = [];

    /// <summary>The normal look (filled at start).</summary>
    public Material[] tempMaterial = [];

    public int destroyPoints;

    /// <summary>The traffic that takes the car up, looked up at death.</summary>
    public TrafficSpawner? trafficSpawner;

    /// <summary>The object moved to the parking position; the car itself when not set.</summary>
    public GameObject? car;

    private BoxCollider? _box;
    private MeshRenderer[] _renderers = [];

    public bool IsDead => dead;

    public BoxCollider? AddedBox => _box;

    protected override void Awake() => _box = CarBounds.AddFitted(gameObject);

    protected override void Start()
    {
        // The blast's pooled copies are made as the first car comes into play, not at its first explosion.
        if (blast is { Reusable: true })
        {
            TemplatePool.Of(gameObject.Scene).Prepare(blast);
        }
        Invoke(nameof(SetTrigger), TriggerDelay);
        // The car's drawn parts stand for the slots of one renderer's material list: the first three (shell,
        // cabin, glass) take the damaged material.
        _renderers = [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        tempMaterial = new Material[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            tempMaterial[i] = _renderers[i].material;
        }
        carMaterials = [.. tempMaterial];
        if (damageMat.Length > 0 && damageMat[0] is { } damaged)
        {
            for (int i = 0; i < Math.Min(DamagedParts, carMaterials.Length); i++)
            {
                carMaterials[i] = damaged;
            }
        }
    }

    /// <summary>Turns the box added on wake into a trigger.</summary>
    public void SetTrigger()
    {
        if (_box is not null)
        {
            _box.IsTrigger = true;
        }
    }

    /// <summary>Takes <paramref name="damage"/> off; the first time health reaches 0 the car freezes, scores, explodes,
    /// shows its damage and is recycled 3 seconds later. Hits on a dead car only subtract.</summary>
    public void ReduceEnemyHealth(float damage)
    {
        Log.Info("Reduce Health Car");
        health -= damage;
        if (health > 0f || dead)
        {
            return;
        }
        var body = GetComponentInParent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        trafficSpawner = FindObjectOfType<TrafficSpawner>();
        UIManager.instance?.AddToReward(destroyPoints);
        dead = true;
        if (blast is not null)
        {
            Destroy(Instantiate(blast, transform.Position, transform.Rotation), BlastLifetime);
        }
        ApplyLook(carMaterials);
        Invoke(nameof(ChangePosition), RecycleDelay);
    }

    private void ChangePosition()
    {
        ApplyLook(tempMaterial);
        var body = GetComponentInParent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = false;
        }
        var target = (car is not null && car.IsAlive ? car : gameObject).Transform;
        // Without a traffic there is no parking position of its own: the level controller's copy of it serves.
        if (trafficSpawner is not null && trafficSpawner.IsAlive)
        {
            target.Position = trafficSpawner.parkingPosition;
        }
        else if (GameManager.instance is { } gm)
        {
            target.Position = gm.unusedCar;
        }
        dead = false;
        health = StartHealth;
    }

    private void ApplyLook(Material[] look)
    {
        for (int i = 0; i < _renderers.Length && i < look.Length; i++)
        {
            if (_renderers[i].IsAlive)
            {
                _renderers[i].material = look[i];
            }
        }
    }
}
