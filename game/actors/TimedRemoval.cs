using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>Removes its object <see cref="lifetime"/> seconds of game time after it starts (wrecks, spent effects).</summary>
public sealed class TimedRemoval : Component
{
    public float lifetime = 20f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
