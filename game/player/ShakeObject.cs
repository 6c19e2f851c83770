using System.Numerics;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// Jolts the main camera for a moment (the stomp landing, the croc's volleys). The random offsets add up and are
/// never taken back: the follow step rebuilds x and z every frame, so what stays visible is a vertical jitter
/// that the height easing pulls back.
/// </summary>
public sealed class ShakeObject : Component
{
    /// <summary>Seconds of shaking left; the shake runs while it is at or above 0.</summary>
    public float shakeTimer;

    /// <summary>Radius of each frame's random offset, in units.</summary>
    public float shakeAmount;

    /// <summary>Starts a shake of radius <paramref name="shakePower"/> for <paramref name="shakeDuration"/> seconds,
    /// replacing any shake in progress.</summary>
    public void ShakeCamera(float shakePower, float shakeDuration)
    {
        // The player can turn shaking off in the settings (it upsets some people).
        if (!PlayerSettings.Of(Engine).Current.CameraShake)
        {
            return;
        }
        shakeTimer = shakeDuration;
        shakeAmount = shakePower;
    }

    protected override void Update()
    {
        if (shakeTimer < 0f)
        {
            return;
        }
        Vector2 offset = Random.InsideUnitCircle() * shakeAmount;
        transform.Position += new Vector3(offset.X, offset.Y, 0f);
        shakeTimer -= Time.deltaTime;
    }
}
