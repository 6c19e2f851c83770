using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// Who hurts whom: every hitter's list of tag tests, in the order it makes them, each in one method here so that
/// the whole table of the game's damage can be read in one place. A hitter calls its list with the hit object and
/// its amounts; a receiver missing from a tagged object is passed over. There is no team system: the tag decides.
/// </summary>
/// <remarks>
/// The hit object is the object of the touched body for a contact (its own object when the collider has no
/// body), the collider's own object for a trigger, a particle hit or an area attack. "Receiver on the hit object"
/// looks at that object only; "on it or its parents" takes the first found going up.
/// </remarks>
public static class HitRules
{
    /// <summary>Impulse with which bullets, missiles and the crouch shove a tank.</summary>
    public const float TankPush = 15f;

    /// <summary>Impulse with which a melee zone shoves a loose prop.</summary>
    public const float BoxPush = 1f;

    /// <summary>What a missile does to a robot shooter, and what the stomp and the crouch do to everything they hurt.</summary>
    public const float HeavyDamage = 1000f;

    /// <summary>What the contact hazard does to a ground gunner, a car or a tank.</summary>
    public const float HazardDamage = 100f;

    /// <summary>What the contact hazard does to the player.</summary>
    public const float HazardPlayerDamage = 120f;

    /// <summary>What one enemy bullet does to the player.</summary>
    public const float EnemyBulletDamage = 1f;

    /// <summary>The player's single damage entry point; a scene without a level controller hurts nobody.</summary>
    public static void HurtPlayer(float damage) => GameManager.instance?.ReducePlayerHealth(damage);

    /// <summary>A player bullet's body touched <paramref name="hit"/> (first match).</summary>
    public static void PlayerBulletContact(GameObject hit, Vector3 forward, float damage, float enemyDamage)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.RobotEnemy))
        {
            hit.GetComponentInParent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.TrafficCar))
        {
            hit.GetComponent<CarDamageNew>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.EnemyTank))
        {
            PushTank(hit, forward);
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        else if (hit.CompareTag(HitTags.Player))
        {
            HurtPlayer(enemyDamage);
        }
    }

    /// <summary>A particle of a player bullet struck <paramref name="hit"/> (first match). The only way to hurt a zombie.</summary>
    public static void PlayerBulletParticle(GameObject hit, float damage)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<ZombieAI>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.TrafficCar))
        {
            hit.GetComponent<CarDamage>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
        }
    }

    /// <summary>A player missile touched <paramref name="hit"/> (first match).</summary>
    public static void MissileContact(GameObject hit, Vector3 forward, float damage)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (MissileCommon(hit, damage))
        {
            return;
        }
        if (hit.CompareTag(HitTags.EnemyTank))
        {
            PushTank(hit, forward);
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
        }
        else if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        else if (hit.CompareTag(HitTags.Player))
        {
            HurtPlayer(damage);
        }
    }

    /// <summary>A player missile entered a trigger of <paramref name="hit"/> (first match): the tank is not pushed, and
    /// civilians and the player are not tested.</summary>
    public static void MissileTrigger(GameObject hit, float damage)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (!MissileCommon(hit, damage) && hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
        }
    }

    /// <summary>The first three tests of both missile lists; true when one of them matched.</summary>
    private static bool MissileCommon(GameObject hit, float damage)
    {
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
            return true;
        }
        if (hit.CompareTag(HitTags.RobotEnemy))
        {
            hit.GetComponentInParent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
            return true;
        }
        if (hit.CompareTag(HitTags.Car))
        {
            hit.GetComponent<CarDamage>()?.ReduceEnemyHealth(damage);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A melee or ramming zone's trigger touched <paramref name="hit"/> (every test). The enemy tests run only while
    /// <paramref name="latchClear"/>; returns true when an "Enemy" matched, so the zone sets its latch.
    /// </summary>
    public static bool ZoneTrigger(GameObject hit, Vector3 forward, float damage, bool latchClear)
    {
        ArgumentNullException.ThrowIfNull(hit);
        bool latched = false;
        if (latchClear)
        {
            if (hit.CompareTag(HitTags.Enemy))
            {
                latched = true;
                hit.GetComponent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(damage);
            }
            else if (hit.CompareTag(HitTags.RobotEnemy))
            {
                hit.GetComponentInParent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(damage);
            }
        }
        if (hit.CompareTag(HitTags.TrafficCar))
        {
            hit.GetComponent<CarDamageNew>()?.ReduceEnemyHealth(damage);
        }
        if (hit.Name == HitTags.PlayerSensor)
        {
            hit.GetComponentInParent<CarDamageNew>()?.ReduceEnemyHealth(damage);
        }
        if (hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
            return latched;
        }
        if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        else if (hit.CompareTag(HitTags.Box))
        {
            hit.GetComponent<Rigidbody>()?.AddForce(forward * BoxPush, ForceMode.Impulse);
        }
        return latched;
    }

    /// <summary>A solid melee or ramming zone touched <paramref name="hit"/> (every test), writing "TT" and "TT1" as it
    /// hurts a traffic car through its tag or its sensor.</summary>
    public static void ZoneContact(GameObject hit, float damage, Log log)
    {
        ArgumentNullException.ThrowIfNull(hit);
        ArgumentNullException.ThrowIfNull(log);
        if (hit.CompareTag(HitTags.TrafficCar))
        {
            log.Info("TT");
            hit.GetComponent<CarDamageNew>()?.ReduceEnemyHealth(damage);
        }
        if (hit.Name == HitTags.PlayerSensor)
        {
            log.Info("TT1");
            hit.GetComponentInParent<CarDamageNew>()?.ReduceEnemyHealth(damage);
        }
        if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        if (hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(damage);
        }
    }

    /// <summary>The robot's stomp reached <paramref name="hit"/>, one collider of the area (first match).</summary>
    public static void Stomp(GameObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.RobotEnemy))
        {
            hit.GetComponentInParent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.TrafficCar))
        {
            hit.GetComponent<CarDamageNew>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        else if (hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(HeavyDamage);
        }
    }

    /// <summary>The robot's crouch reached <paramref name="hit"/>, one collider of the area (first match); civilians are
    /// spared.</summary>
    public static void Crouch(GameObject hit, Vector3 forward)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.RobotEnemy))
        {
            hit.GetComponentInParent<EnemyFireGroundedRobot>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.TrafficCar))
        {
            hit.GetComponent<CarDamageNew>()?.ReduceEnemyHealth(HeavyDamage);
        }
        else if (hit.CompareTag(HitTags.EnemyTank))
        {
            PushTank(hit, forward);
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(HeavyDamage);
        }
    }

    /// <summary>The contact hazard touched <paramref name="hit"/> (first match): the only thing that hurts a ground gunner.</summary>
    public static void HazardContact(GameObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Enemy))
        {
            hit.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(HazardDamage);
        }
        else if (hit.CompareTag(HitTags.Car))
        {
            hit.GetComponent<CarDamage>()?.ReduceEnemyHealth(HazardDamage);
        }
        else if (hit.CompareTag(HitTags.EnemyTank))
        {
            hit.GetComponent<EnemyTank>()?.ReduceEnemyHealth(HazardDamage);
        }
        else if (hit.CompareTag(HitTags.Civilian))
        {
            hit.GetComponent<CiviliansAI>()?.GetDamage();
        }
        else if (hit.CompareTag(HitTags.Player))
        {
            HurtPlayer(HazardPlayerDamage);
        }
    }

    /// <summary>Something entered the contact hazard's trigger: only the player's foot is hurt.</summary>
    public static void HazardTrigger(GameObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Foot))
        {
            HurtPlayer(HazardPlayerDamage);
        }
    }

    /// <summary>An enemy bullet touched <paramref name="hit"/>: the player's body or head costs one point; nothing else is hurt.</summary>
    public static void EnemyBullet(GameObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Player) || hit.CompareTag(HitTags.Head))
        {
            HurtPlayer(EnemyBulletDamage);
        }
    }

    /// <summary>An enemy rocket touched <paramref name="hit"/>: only the player is hurt.</summary>
    public static void EnemyRocket(GameObject hit, float damage)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.CompareTag(HitTags.Player))
        {
            HurtPlayer(damage);
        }
    }

    private static void PushTank(GameObject tank, Vector3 forward) =>
        tank.GetComponent<Rigidbody>()?.AddForce(forward * TankPush, ForceMode.Impulse);
}
