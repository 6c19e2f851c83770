using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>Sends a freshly fired shot along its forward axis at <see cref="speed"/>: the ground gunner's bullets
/// are only placed and turned at the muzzle, so they carry their own push.</summary>
public sealed class ShotMover : Component
{
    public float speed = 40f;

    protected override void OnEnable()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = transform.Forward * speed;
        }
    }
}
