using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>
/// Sits on every enemy template and remembers the spawn point its copy was placed at, so the enemy's death
/// report can name the point where its replacement is to appear.
/// </summary>
public sealed class SpawnLocation : Component
{
    /// <summary>Index of the spawn point of this copy; 0 until set.</summary>
    public int spawnIndex;

    public void SetIndex(int index) => spawnIndex = index;

    public int GetIndex() => spawnIndex;
}
