using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>The zombie's claw: a trigger that hurts the player it enters, while the zombie in
/// <see cref="ZombieAI.instance"/> is alive.</summary>
public sealed class ZombieCombat : Component
{
    public const string PlayerTag = "Player";

    /// <summary>Health points taken from the player per claw touch.</summary>
    public float damage;

    protected override void OnTriggerEnter(Collider other)
    {
        // The claw asks the most recently started zombie, not its own, whether it may still hurt.
        if (other.CompareTag(PlayerTag) && ZombieAI.instance is { dead: false })
        {
            GameManager.instance?.ReducePlayerHealth(damage);
        }
    }
}
