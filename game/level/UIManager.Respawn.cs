using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

public sealed partial class UIManager
{
    /// <summary>Seconds between an enemy's death and its replacement.</summary>
    public const float RespawnDelay = 7f;

    // Waits can be yielded again and again, so every respawn shares one.
    private static readonly WaitForSeconds RespawnWait = new(RespawnDelay);

    // Kills come faster than one a respawn's wait in a busy fight: room for that many waits at once.
    private const int RespawnsReady = 8;
    private readonly Routine<int> _respawns;

    public UIManager()
    {
        _respawns = new Routine<int>(SpawnEnemyStep, RespawnsReady);
    }

    /// <summary>The respawn sequence for spawn point <paramref name="value"/>: 7 seconds of game time later, one
    /// replacement appears there, unless the enemies already number the level's cap.</summary>
    private object? SpawnEnemyStep(int value, ref int step)
    {
        if (step++ == 0)
        {
            return RespawnWait;
        }
        var gm = GameManager.instance;
        if (gm is not null && gm.num < gm.alwaysActiveEnemies)
        {
            gm.spOnce = false;
            gm.SpawnEnemyOnce(value);
        }
        return Routine.End;
    }
}
