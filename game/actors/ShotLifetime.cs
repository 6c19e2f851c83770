using Ironshift.Platform.Core;

namespace Ironshift.Game.Actors;

/// <summary>
/// Puts a flying enemy shot out of play <see cref="lifetime"/> seconds after it was fired, so a shot that never
/// touches a trigger does not fly for ever. Hiding rather than removing lets the shooter's pool fire it again.
/// </summary>
public sealed class ShotLifetime : Component
{
    public float lifetime = 3f;

    private double _due;

    protected override void OnEnable() => _due = Time.time + lifetime;

    protected override void Update()
    {
        if (Time.time >= _due)
        {
            gameObject.SetActive(false);
        }
    }
}
