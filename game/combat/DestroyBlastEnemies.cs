using Ironshift.Platform.Core;

namespace Ironshift.Game.Combat;

/// <summary>Removes an explosion effect 1.5 seconds after it starts, or at once from an animation event.</summary>
public sealed class DestroyBlastEnemies : Component
{
    public const float Lifetime = 1.5f;

    protected override void Start() => Destroy(gameObject, Lifetime);

    /// <summary>Removes the effect now (at the end of the frame).</summary>
    public void Destroy() => Destroy(gameObject);
}
