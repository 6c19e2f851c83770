using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Combat;

/// <summary>
/// An enemy bullet that hurts on a trigger touch: the player's body or head loses one point, and whatever the
/// bullet touched (any trigger volume too) it goes out: its object is hidden, not removed. It has no lifetime of
/// its own; a bullet that meets nothing flies on until something else (its template's <see cref="RemoveAfter"/>)
/// takes it away.
/// </summary>
public sealed class EnemyBullet : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        HitRules.EnemyBullet(other.gameObject);
        gameObject.SetActive(false);
    }
}
