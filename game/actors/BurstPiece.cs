using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Actors;

/// <summary>A loose piece of a machine that flies off when its body is let go (the ground gunner's turret and base
/// when the gunner breaks apart): the first physics step in which its body is dynamic, it gets a throw.</summary>
public sealed class BurstPiece : Component
{
    /// <summary>The throw, in the piece's own axes, in units per second.</summary>
    public Vector3 push = new(0, 4f, 0);

    /// <summary>Spin given with the throw, in radians per second about the piece's own axes.</summary>
    public Vector3 spin;

    private Rigidbody? _body;
    private bool _thrown;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    /// <summary>A pooled machine that comes back has its pieces on it again, to be thrown at its next death.</summary>
    protected override void OnReuse() => _thrown = false;

    protected override void FixedUpdate()
    {
        if (_thrown || _body is null || _body.isKinematic || !_body.isActiveAndEnabled)
        {
            return;
        }
        _thrown = true;
        _body.velocity = transform.TransformDirection(push);
        _body.angularVelocity = transform.TransformDirection(spin);
    }
}
