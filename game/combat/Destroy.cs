using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// A contact hazard (an electrified barrier, a ram bar): every new contact hurts what touched it by
/// <see cref="HitRules.HazardContact"/>, and a player's foot that steps into its trigger loses 120. It is never used
/// up and removes nothing. The only thing that can destroy a ground gunner. Switched off it hurts nothing: a fuel
/// drum carries one from the start and switches it on when it is armed (contacts reach switched-off components too).
/// </summary>
public sealed class Destroy : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (enabled)
        {
            HitRules.HazardContact(collision.GameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (enabled)
        {
            HitRules.HazardTrigger(other.gameObject);
        }
    }
}
