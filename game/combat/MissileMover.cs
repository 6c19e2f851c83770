using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A player's missile: launched by one impulse when it starts, it ends at its first contact or at the first trigger
/// volume it enters (an enemy's detection volume included), hurting by the missile lists of <see cref="HitRules"/>,
/// and leaves its impact effect there for a second.
/// </summary>
public sealed class MissileMover : Component
{
    public const float DefaultSpeed = 80f;
    public const float DefaultDamage = 10f;

    /// <summary>Seconds the impact effect stays.</summary>
    public const float EffectLifetime = 1f;

    /// <summary>Whole seconds until the missile removes itself.</summary>
    public int Lifetime;

    /// <summary>Magnitude of the launch impulse.</summary>
    public float Speed = DefaultSpeed;

    /// <summary>Given to cars, tanks and the player; robot shooters always take <see cref="HitRules.HeavyDamage"/>.</summary>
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

    protected override void OnCollisionEnter(Collision collision)
    {
        HitRules.MissileContact(collision.GameObject, transform.Forward, damage);
        End();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        HitRules.MissileTrigger(other.gameObject, damage);
        End();
    }

    private void End()
    {
        if (collisionEffect is not null)
        {
            Destroy(Instantiate(collisionEffect, transform.Position, transform.Rotation), EffectLifetime);
        }
        Destroy(gameObject);
    }
}
