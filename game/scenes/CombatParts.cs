using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>The hitting components of the enemies' shots and hazards, which the combat code provides.</summary>
internal static class CombatParts
{
    public static void EnemyBullet(GameObject shot)
    {
    }

    public static void SelfRemovingBullet(GameObject shot, float time)
    {
    }

    public static void EnemyRocket(GameObject rocket, int lifetime, float impulse, float damage, Template impact)
    {
    }

    public static void Hazard(GameObject target)
    {
    }
}
