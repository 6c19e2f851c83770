using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Packages.Vehicle;

/// <summary>
/// The car's own chase camera: it hangs <see cref="distance"/> behind and <see cref="height"/> above its
/// <see cref="target"/>, eases towards that spot at <see cref="followDamping"/>, pulls back a little more as the car
/// speeds up, and looks at a point <see cref="lookHeight"/> over the car. It runs after every update, so the car has
/// already moved this frame, and snaps into place whenever it is shown, so a camera switched on mid-game does not
/// swoop in from where it was last.
/// </summary>
public sealed class VehicleCamera : Component
{
    public const float DefaultDistance = 9f;
    public const float DefaultHeight = 3.5f;
    public const float DefaultLookHeight = 1.2f;
    public const float DefaultFollowDamping = 6f;

    /// <summary>Extra distance at the car's top speed, as a share of <see cref="distance"/>.</summary>
    public const float DefaultSpeedPullBack = 0.25f;

    /// <summary>What the camera chases: the car's root (its heading is the car's).</summary>
    public Transform? target;

    /// <summary>The car's controller, read for its speed; found on <see cref="target"/> when not set.</summary>
    public VehicleController? vehicle;

    /// <summary>Horizontal distance behind the target.</summary>
    public float distance = DefaultDistance;

    /// <summary>Height above the target's origin.</summary>
    public float height = DefaultHeight;

    /// <summary>Height over the target's origin that the camera looks at.</summary>
    public float lookHeight = DefaultLookHeight;

    /// <summary>Rate per second at which the camera closes on its spot; 0 or less snaps each frame.</summary>
    public float followDamping = DefaultFollowDamping;

    /// <summary>How much farther back the camera sits at top speed, as a share of <see cref="distance"/>.</summary>
    public float speedPullBack = DefaultSpeedPullBack;

    protected override void OnEnable() => Snap();

    protected override void LateUpdate()
    {
        var t = Target;
        if (t is null)
        {
            return;
        }
        var wanted = Wanted(t);
        float rate = followDamping;
        float k = rate > 0f ? 1f - MathF.Exp(-rate * Time.deltaTime) : 1f;
        transform.Position = Vector3.Lerp(transform.Position, wanted, k);
        transform.LookAt(t.Position + new Vector3(0f, lookHeight, 0f), Vector3.UnitY);
    }

    /// <summary>Puts the camera at its spot behind the target at once. Safe to call at any time on the game thread.</summary>
    public void Snap()
    {
        var t = Target;
        if (t is null)
        {
            return;
        }
        transform.Position = Wanted(t);
        transform.LookAt(t.Position + new Vector3(0f, lookHeight, 0f), Vector3.UnitY);
    }

    private Transform? Target => target is not null && target.GameObject.IsAlive ? target : null;

    private Vector3 Wanted(Transform t)
    {
        var forward = t.Forward;
        forward.Y = 0f;
        float len = forward.Length();
        forward = len > 1e-5f ? forward / len : Vector3.UnitZ;
        var car = vehicle ??= t.GameObject.GetComponent<VehicleController>();
        float pull = 0f;
        if (car is not null && car.topSpeed > 0f)
        {
            pull = Math.Clamp(MathF.Abs(car.Speed) / car.topSpeed, 0f, 1f) * speedPullBack;
        }
        return t.Position - forward * (distance * (1f + pull)) + new Vector3(0f, height, 0f);
    }
}
