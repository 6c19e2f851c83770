using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>Drifts its object along its own right axis at a constant speed (clouds, a passing blimp).</summary>
public sealed class NewBehaviourScript : Component
{
    /// <summary>Units per second along the object's own x axis.</summary>
    public float speed;

    protected override void Update() => transform.Translate(new Vector3(speed * Time.deltaTime, 0f, 0f), local: true);
}
