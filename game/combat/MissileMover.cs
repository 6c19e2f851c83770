using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A player's missile: it ends at its first contact or at the first trigger volume it enters (an enemy's detection
/// volume included), hurting by the missile lists of <see cref="HitRules"/>. Its <see cref="Missile.damage"/> goes
/// to cars, tanks and the player; robot shooters always take <see cref="HitRules.HeavyDamage"/>.
/// </summary>
public sealed class MissileMover : Missile
{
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
}
