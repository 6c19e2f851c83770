using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A self-removing enemy bullet: it removes itself <see cref="time"/> seconds after it starts, or at the first
/// trigger touch, where the player's body or head loses one point. The enemies' own bullets are the pooled
/// <see cref="EnemyBullet"/>, which hides instead of going, so a fight builds no bullets; this one is kept, tested
/// and in the hit table, for a one-off bullet that is not worth a pool.
/// </summary>
public sealed class DestroyParticle : Component
{
    public const float DefaultTime = 3f;

    /// <summary>Seconds until the bullet removes itself.</summary>
    public float time = DefaultTime;

    protected override void Start() => Invoke(nameof(Destroy_Particle), time);

    private void Destroy_Particle() => Destroy(gameObject);

    protected override void OnTriggerEnter(Collider other)
    {
        // The removal is asked first; it takes effect at the end of the frame, after the hurt below.
        Destroy(gameObject);
        HitRules.EnemyBullet(other.gameObject);
    }
}
