using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// An enemy rocket (the tank's): launched by one impulse when it starts, it explodes at its first contact with
/// anything, hurting only the player. It flies through trigger volumes.
/// </summary>
public sealed class EnemyMissileMover : Component
{
    public const float DefaultSpeed = 80f;
    public const float DefaultDamage = 10f;

    /// <summary>Seconds the explosion stays.</summary>
    public const float EffectLifetime = 1f;

    /// <summary>Whole seconds until the rocket removes itself.</summary>
    public int Lifetime;

    /// <summary>Magnitude of the launch impulse.</summary>
    public float Speed = DefaultSpeed;

    /// <summary>Given to the player.</summary>
    public float damage = DefaultDamage;

    /// <summary>Explosion left where the rocket ends; may be empty.</summary>
    public Template? collisionEffect;

    protected override void Awake()
    {
        if (collisionEffect is not null)
        {
            // Made with the first rockets, so the first burst builds nothing in the middle of a fight.
            TemplatePool.Of(gameObject.Scene).Prepare(collisionEffect);
        }
    }

    protected override void Start()
    {
        Destroy(gameObject, Lifetime);
        GetComponent<Rigidbody>()?.AddForce(transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        HitRules.EnemyRocket(collision.GameObject, damage);
        if (collisionEffect is not null)
        {
            Destroy(Instantiate(collisionEffect, transform.Position, transform.Rotation), EffectLifetime);
        }
        Destroy(gameObject);
    }
}
