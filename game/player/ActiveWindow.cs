using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// Switches its own object off <see cref="seconds"/> of game time after it was switched on: the window in which an
/// attack's damage zone hurts. The attacks only ever switch their zone on; this closes it again, so a zone left
/// on cannot hurt whatever the form walks into later.
/// </summary>
/// <remarks>A zone switched on again while still open keeps its first window: the attack that owns it cannot tell.</remarks>
public sealed class ActiveWindow : Component
{
    public const float DefaultSeconds = 2f;

    /// <summary>Seconds the object stays on.</summary>
    public float seconds = DefaultSeconds;

    private double _offAt;

    protected override void OnEnable() => _offAt = Time.time + seconds;

    protected override void Update()
    {
        if (Time.time >= _offAt)
        {
            gameObject.SetActive(false);
        }
    }
}
