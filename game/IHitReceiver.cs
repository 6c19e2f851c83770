namespace Ironshift.Game;

/// <summary>
/// Whatever the player's attacks can hurt: the robot shooter's health, the zombie, the ground gunner, the tank,
/// both car damages and the passer-by. The hit table finds one by its concrete kind on the hit object (or its
/// parents) and calls it; it lives at the root of the game so the actors it names need not see the combat code.
/// </summary>
public interface IHitReceiver
{
    /// <summary>Takes <paramref name="damage"/> off; what that means (dying, burning out, running away) is the
    /// receiver's own affair.</summary>
    void ReduceEnemyHealth(float damage);
}
