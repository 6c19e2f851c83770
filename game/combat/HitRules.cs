using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// Who hurts whom: every hitter's list of tests as rows of one table, read in order by one loop, so the whole
/// of the game's damage can be read in one place. A row matches the hit object by its tag or its name; it then
/// hurts the receiver it names on that object (or the first one up its parents), pushes the object's body, or
/// both. A receiver missing from a matched object is passed over, and the row still counts as the match. There
/// is no team system: the tag decides.
/// </summary>
/// <remarks>
/// The hit object is the object of the touched body for a contact (its own object when the collider has no
/// body), the collider's own object for a trigger, a particle hit or an area attack. A "first match" list stops
/// at the first row that matches; an "every" list tries all its rows. An object has one tag, so the two differ
/// only where a list also tests a name.
/// </remarks>
public static partial class HitRules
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

    /// <summary>A player bullet's body touched <paramref name="hit"/>.</summary>
    public static void PlayerBulletContact(GameObject hit, Vector3 forward, float damage, float enemyDamage) =>
        Apply(BulletContactRows, hit, new Hit(forward, damage, enemyDamage));

    /// <summary>A particle of a player bullet struck <paramref name="hit"/>. The only way to hurt a zombie.</summary>
    public static void PlayerBulletParticle(GameObject hit, float damage) =>
        Apply(BulletParticleRows, hit, new Hit(Vector3.Zero, damage, 0f));

    /// <summary>A player missile touched <paramref name="hit"/>.</summary>
    public static void MissileContact(GameObject hit, Vector3 forward, float damage) =>
        Apply(MissileContactRows, hit, new Hit(forward, damage, damage));

    /// <summary>A player missile entered a trigger of <paramref name="hit"/>: the tank is not pushed, and civilians and
    /// the player are not tested.</summary>
    public static void MissileTrigger(GameObject hit, float damage) =>
        Apply(MissileTriggerRows, hit, new Hit(Vector3.Zero, damage, 0f));

    /// <summary>
    /// A melee or ramming zone's trigger touched <paramref name="hit"/>. The enemy rows run only while
    /// <paramref name="latchClear"/>; returns true when an "Enemy" matched, so the zone sets its latch.
    /// </summary>
    public static bool ZoneTrigger(GameObject hit, Vector3 forward, float damage, bool latchClear) =>
        Apply(ZoneTriggerRows, hit, new Hit(forward, damage, 0f, LatchClear: latchClear));

    /// <summary>A solid melee or ramming zone touched <paramref name="hit"/>, writing "TT" and "TT1" as it hurts a
    /// traffic car through its tag or its sensor.</summary>
    public static void ZoneContact(GameObject hit, float damage, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Apply(ZoneContactRows, hit, new Hit(Vector3.Zero, damage, 0f, Log: log));
    }

    /// <summary>The robot's stomp reached <paramref name="hit"/>, one collider of the area.</summary>
    public static void Stomp(GameObject hit) => Apply(StompRows, hit, default);

    /// <summary>The robot's crouch reached <paramref name="hit"/>, one collider of the area; civilians are spared.</summary>
    public static void Crouch(GameObject hit, Vector3 forward) => Apply(CrouchRows, hit, new Hit(forward, 0f, 0f));

    /// <summary>The contact hazard touched <paramref name="hit"/>: the only thing that hurts a ground gunner.</summary>
    public static void HazardContact(GameObject hit) => Apply(HazardContactRows, hit, default);

    /// <summary>Something entered the contact hazard's trigger: only the player's foot is hurt.</summary>
    public static void HazardTrigger(GameObject hit) => Apply(HazardTriggerRows, hit, default);

    /// <summary>An enemy bullet touched <paramref name="hit"/>: the player's body or head costs one point; nothing else is hurt.</summary>
    public static void EnemyBullet(GameObject hit) => Apply(EnemyBulletRows, hit, default);

    /// <summary>An enemy rocket touched <paramref name="hit"/>: only the player is hurt.</summary>
    public static void EnemyRocket(GameObject hit, float damage) => Apply(EnemyRocketRows, hit, new Hit(Vector3.Zero, 0f, damage));

    /// <summary>Reads <paramref name="list"/> against <paramref name="hit"/>; true when a latching row matched.</summary>
    private static bool Apply(HitList list, GameObject hit, in Hit at)
    {
        ArgumentNullException.ThrowIfNull(hit);
        bool latched = false;
        foreach (var row in list.Rows)
        {
            if (row.Latch != HitLatch.None && !at.LatchClear)
            {
                continue;
            }
            if (!(row.Match == HitMatch.Tag ? hit.CompareTag(row.Key) : hit.Name == row.Key))
            {
                continue;
            }
            latched |= row.Latch == HitLatch.Sets;
            if (row.Note is not null)
            {
                at.Log?.Info(row.Note);
            }
            if (row.Push > 0f)
            {
                hit.GetComponent<Rigidbody>()?.AddForce(at.Forward * row.Push, ForceMode.Impulse);
            }
            if (row.Receiver is { } find)
            {
                find(hit)?.ReduceEnemyHealth(AmountOf(row.Amount, at));
            }
            if (list.FirstMatch)
            {
                break;
            }
        }
        return latched;
    }

    private static float AmountOf(HitAmount amount, in Hit at) => amount switch
    {
        HitAmount.Damage => at.Damage,
        HitAmount.PlayerDamage => at.PlayerDamage,
        HitAmount.Heavy => HeavyDamage,
        HitAmount.Hazard => HazardDamage,
        HitAmount.HazardToPlayer => HazardPlayerDamage,
        _ => EnemyBulletDamage,
    };

    /// <summary>What a hitter brings to its list: its direction, its amounts, its zone's latch and where its notes go.</summary>
    private readonly record struct Hit(Vector3 Forward, float Damage, float PlayerDamage, bool LatchClear = false, Log? Log = null);
}
