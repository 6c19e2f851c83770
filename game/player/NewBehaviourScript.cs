using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Player;

/// <summary>
/// The drifter, under the name the scene data has always given it: moves its object along its own right axis at a
/// constant speed (clouds, a passing blimp). No scene of this game places one at present, since the city has nothing
/// that drifts; it is kept, tested, so that a scene wanting a slowly drifting prop adds it with a <see cref="speed"/>
/// instead of writing another.
/// </summary>
public sealed class NewBehaviourScript : Component
{
    /// <summary>Units per second along the object's own x axis.</summary>
    public float speed;

    protected override void Update() => transform.Translate(new Vector3(speed * Time.deltaTime, 0f, 0f), local: true);
}
