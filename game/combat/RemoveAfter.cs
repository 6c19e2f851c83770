using Ironshift.Platform.Core;

namespace Ironshift.Game.Combat;

/// <summary>Removes its object <see cref="seconds"/> of game time after it starts: the end of a shot that met nothing.</summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 5f;

    protected override void Start() => Destroy(gameObject, seconds);
}
