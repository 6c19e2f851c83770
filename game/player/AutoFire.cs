using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// Turns the fire button into a trigger that can be held: a press fires a volley at once and, while the button stays
/// down, another every <see cref="interval"/> seconds of game time (none while paused). The volleys themselves are
/// <see cref="PlayerShootingControls.FireBullet"/>'s.
/// </summary>
public sealed class AutoFire : Component
{
    public const float DefaultInterval = 0.18f;

    public PlayerShootingControls? controls;

    /// <summary>Seconds between volleys while held.</summary>
    public float interval = DefaultInterval;

    private bool _held;
    private double _next;

    /// <summary>True while the button is held.</summary>
    public bool IsHeld => _held;

    /// <summary>The fire button's hold binding: true on press, false on release.</summary>
    public void Hold(bool val)
    {
        if (!val)
        {
            _held = false;
            controls?.FireBulletStop(false);
            return;
        }
        if (_held)
        {
            return;
        }
        _held = true;
        _next = Time.time + interval;
        controls?.FireBullet(true);
    }

    protected override void Update()
    {
        if (!_held || controls is null || !controls.isActiveAndEnabled || Time.time < _next)
        {
            return;
        }
        controls.FireBullet(true);
        _next += interval;
        // After a long frame fire once, not a burst of catch-up volleys.
        if (_next < Time.time)
        {
            _next = Time.time + interval;
        }
    }

    protected override void OnDisable() => _held = false;
}
