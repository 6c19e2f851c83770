using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>
/// The same follow as <see cref="SmoothFollow"/> for cameras whose target only the scene decides: no game code
/// retargets it, so the target is set by the scene builder and not offered to other components.
/// </summary>
public sealed class SmoothFolllow : FollowCamera
{
    internal Transform? target;

    protected override Transform? FollowTarget => target;
}
