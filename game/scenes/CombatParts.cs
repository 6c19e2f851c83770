using Ironshift.Game.Combat;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>The hitting components the enemies' shots and hazards carry, with their editor values.</summary>
internal static class CombatParts
{
    /// <summary>A bullet that hides at its first trigger touch, hurting the player's body or head.</summary>
    public static void EnemyBullet(GameObject shot) => shot.AddComponent<EnemyBullet>();

    /// <summary>A rocket launched by <paramref name="impulse"/> that bursts into <paramref name="impact"/> at its first contact.</summary>
    public static void EnemyRocket(GameObject rocket, int lifetime, float impulse, float damage, Template impact) =>
        rocket.AddComponent<EnemyMissileMover>(m =>
        {
            m.Lifetime = lifetime;
            m.Speed = impulse;
            m.damage = damage;
            m.collisionEffect = impact;
        });

    /// <summary>True for the player's bullets and missiles and for the melee and ramming zones of the player's forms.</summary>
    public static bool IsPlayerAttack(GameObject other) =>
        other.GetComponent<PlayerBulletMover>() is not null || other.GetComponent<MissileMover>() is not null
        || other.GetComponent<CombatDamage>() is not null;

    /// <summary>The contact hazard a kicked fuel drum carries, added switched off: the drum switches it on when it is armed.</summary>
    public static Component Hazard(GameObject target)
    {
        var hazard = target.AddComponent<Destroy>();
        hazard.enabled = false;
        return hazard;
    }
}
