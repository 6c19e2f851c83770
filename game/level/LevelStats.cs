using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>The settings of one level: one on each child of the level controller's <c>Levels</c>.</summary>
public sealed class LevelStats : Component
{
    /// <summary>Time limit of the level, in seconds.</summary>
    public float time;

    /// <summary>Points the player must earn in the level to win it.</summary>
    public int pointsToWin;
}
