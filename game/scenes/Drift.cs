using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Scenery motion for the menus and the story: moves its object at a steady velocity and, when it has gone
/// <see cref="wrapDistance"/>, puts it back where it started (a car that drives off and comes round again);
/// optionally turns it and bobs it up and down. Game time, so a paused screen holds still.
/// </summary>
internal sealed class Drift : Component
{
    public Vector3 velocity;

    /// <summary>Degrees per second about the vertical axis.</summary>
    public float spin;

    /// <summary>Height of the bob; 0 for none.</summary>
    public float bobHeight;

    public float bobRate = 1f;

    /// <summary>Distance after which the object starts over; 0 never.</summary>
    public float wrapDistance;

    private Vector3 _start;
    private float _travelled;
    private float _clock;

    protected override void Start() => _start = transform.LocalPosition;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _clock += dt;
        _travelled += velocity.Length() * dt;
        if (wrapDistance > 0f && _travelled >= wrapDistance)
        {
            _travelled = 0f;
        }
        var along = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) * _travelled : Vector3.Zero;
        float bob = bobHeight * MathF.Sin(_clock * bobRate * MathF.Tau);
        transform.LocalPosition = _start + along + new Vector3(0f, bob, 0f);
        if (spin != 0f)
        {
            transform.Rotate(new Vector3(0f, spin * dt, 0f));
        }
    }
}
