using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// The flight every missile shares, the player's (<see cref="MissileMover"/>) and the tank's
/// (<see cref="EnemyMissileMover"/>): launched by one impulse when it starts, removed after its lifetime at the
/// latest, and leaving its impact effect for a second where it ends. Each kind says what ends it and whom it hurts.
/// </summary>
public abstract class Missile : Component
{
    public const float DefaultSpeed = 80f;
    public const float DefaultDamage = 10f;

    /// <summary>Seconds the impact effect stays.</summary>
    public const float EffectLifetime = 1f;

    /// <summary>Whole seconds until the missile removes itself.</summary>
    public int Lifetime;

    /// <summary>Magnitude of the launch impulse.</summary>
    public float Speed = DefaultSpeed;

    /// <summary>What the hit takes off, as each kind's hit list hands it on.</summary>
    public float damage = DefaultDamage;

    /// <summary>Impact effect left where the missile ends; none ends it silently.</summary>
    public Template? collisionEffect;

    protected override void Awake()
    {
        if (collisionEffect is not null)
        {
            // Made with the first missiles, so the first impact builds nothing in the middle of a fight.
            TemplatePool.Of(gameObject.Scene).Prepare(collisionEffect);
        }
    }

    protected override void Start()
    {
        Destroy(gameObject, Lifetime);
        GetComponent<Rigidbody>()?.AddForce(transform.Forward * Speed, ForceMode.Impulse);
    }

    /// <summary>Leaves the impact effect and removes the missile.</summary>
    protected void End()
    {
        if (collisionEffect is not null)
        {
            Destroy(Instantiate(collisionEffect, transform.Position, transform.Rotation), EffectLifetime);
        }
        Destroy(gameObject);
    }
}
