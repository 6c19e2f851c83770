using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Minimap;

namespace Ironshift.Game.Actors;

/// <summary>What every enemy kind does the same way when it dies or looks for the player.</summary>
internal static class ActorReports
{
    /// <summary>Reports a spawned enemy's points with the spawn point its copy was placed at, so the spawner can
    /// put a replacement there. A scene without the in-level UI (a test, a gallery) reports nowhere.</summary>
    public static void ReportKill(GameObject enemy, int destroyPoints)
    {
        int index = enemy.GetComponent<SpawnLocation>()?.GetIndex() ?? 0;
        UIManager.instance?.AddToReward(destroyPoints, index);
    }

    /// <summary>Takes a destroyed enemy's icon off the minimap, when it has one.</summary>
    public static void RemoveMinimapIcon(GameObject enemy) =>
        (enemy.GetComponent<MinimapItem>() ?? enemy.GetComponentInChildren<MinimapItem>(includeInactive: true))?.Remove();

    /// <summary>The form the player controls now, when there is one and it is in play (active in the scene).</summary>
    public static GameObject? ActivePlayer()
    {
        var player = GameManager.instance?.activePlayer;
        return player is not null && player.IsAlive && player.ActiveInHierarchy ? player : null;
    }
}
