using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A player's bullet: launched by one impulse when it starts, it flies by physics and ends at its first contact,
/// hurting what it touched by <see cref="HitRules.PlayerBulletContact"/>. On an object that emits hitting particles
/// (<see cref="ParticleHitEmitter"/>) the first particle that strikes anything hurts by
/// <see cref="HitRules.PlayerBulletParticle"/> and ends the emitter. Bullets pass through trigger volumes.
/// </summary>
public sealed class PlayerBulletMover : Component
{
    public const float DefaultSpeed = 80f;
    public const float DefaultDamage = 10f;
    public const float DefaultEnemyDamage = 0.5f;

    /// <summary>Whole seconds until the bullet removes itself; 0 ends it with its first frame.</summary>
    public int Lifetime;

    /// <summary>Magnitude of the launch impulse (the velocity is this over the body's mass).</summary>
    public float Speed = DefaultSpeed;

    /// <summary>Given to enemies and vehicles.</summary>
    public float damage = DefaultDamage;

    /// <summary>Given to the player when the bullet touches one of the player's colliders.</summary>
    public float enemyDamage = DefaultEnemyDamage;

    protected override void Start()
    {
        Destroy(gameObject, Lifetime);
        // An emitter without its own body is carried by its parent's: it gets no push of its own.
        GetComponent<Rigidbody>()?.AddForce(transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        HitRules.PlayerBulletContact(collision.GameObject, transform.Forward, damage, enemyDamage);
        Destroy(gameObject);
    }

    protected override void OnParticleCollision(GameObject other)
    {
        HitRules.PlayerBulletParticle(other, damage);
        Destroy(gameObject);
    }
}
