using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>
/// The follow step shared by <see cref="SmoothFollow"/> and <see cref="SmoothFolllow"/>: keeps the camera
/// <see cref="distance"/> behind and <see cref="height"/> above its target, easing its heading and height
/// towards the target's. It runs after every per-frame update, so the forms have already moved this frame.
/// </summary>
public abstract class FollowCamera : Component
{
    public const float DefaultDistance = 10f;
    public const float DefaultHeight = 5f;

    /// <summary>Horizontal distance kept behind the target.</summary>
    public float distance = DefaultDistance;

    /// <summary>Height above the target's origin.</summary>
    public float height = DefaultHeight;

    /// <summary>Rate per second at which the heading follows the target's; 0 keeps the heading for ever.</summary>
    public float rotationDamping;

    /// <summary>Rate per second at which the height follows the wanted height; 0 keeps the height for ever.</summary>
    public float heightDamping;

    /// <summary>What the camera follows now; null or removed makes the step do nothing.</summary>
    protected abstract Transform? FollowTarget { get; }

    protected override void LateUpdate()
    {
        var target = FollowTarget;
        if (target is null || !target.GameObject.IsAlive)
        {
            return;
        }
        float dt = Time.deltaTime;
        var targetPosition = target.Position;
        float wantedHeading = target.EulerAngles.Y;
        float wantedHeight = targetPosition.Y + height;

        float heading = MathUtil.LerpAngle(transform.EulerAngles.Y, wantedHeading, rotationDamping * dt);
        float cameraHeight = MathUtil.Lerp(transform.Position.Y, wantedHeight, heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f)) * distance;
        var position = targetPosition - back;
        position.Y = cameraHeight;
        transform.Position = position;
        transform.LookAt(targetPosition, Vector3.UnitY);
    }
}
