using Ironshift.Platform.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// Removes an explosion effect 1.5 seconds after it starts, or at once from an animation event. The game's own blasts
/// do not need it: they are reusable templates whose copies go back to their pool when the effect has played (see
/// <c>Scenes.EnemyShots.Blast</c>), which a plain removal here would defeat. It is kept, tested, for an explosion
/// that is made once and thrown away, such as one an animation clip ends with its event.
/// </summary>
public sealed class DestroyBlastEnemies : Component
{
    public const float Lifetime = 1.5f;

    protected override void Start() => Destroy(gameObject, Lifetime);

    /// <summary>Removes the effect now (at the end of the frame).</summary>
    public void Destroy() => Destroy(gameObject);
}
