using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// An enemy rocket (the tank's): it explodes at its first contact with anything, and its
/// <see cref="Missile.damage"/> goes only to the player. It flies through trigger volumes.
/// </summary>
public sealed class EnemyMissileMover : Missile
{
    protected override void OnCollisionEnter(Collision collision)
    {
        HitRules.EnemyRocket(collision.GameObject, damage);
        End();
    }
}
