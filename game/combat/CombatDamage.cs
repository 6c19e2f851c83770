using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A damage zone that a melee attack switches on (a paw, a fist, the beast's head), or that rams into things when its
/// collider is solid. Every trigger entry and every contact hurts by the zone lists of <see cref="HitRules"/>; after
/// an "Enemy" hit the zone leaves enemies alone for a second, so one swing counts once. The attacks that own the zone
/// switch it on and off; it never does so itself.
/// </summary>
public sealed class CombatDamage : Component
{
    /// <summary>Seconds after an "Enemy" hit during which enemies are not hurt again.</summary>
    public const float HitLatchTime = 1f;

    /// <summary>Given by every hit of the zone.</summary>
    public float damage;

    private bool hit;

    /// <summary>True while the zone leaves enemies alone after an "Enemy" hit.</summary>
    public bool IsLatched => hit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HitRules.ZoneTrigger(other.gameObject, transform.Forward, damage, latchClear: !hit))
        {
            hit = true;
            Invoke(nameof(DelayHit), HitLatchTime);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => HitRules.ZoneContact(collision.GameObject, damage, Log);

    private void DelayHit() => hit = false;
}
