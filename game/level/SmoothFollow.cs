using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>The main camera's follow component; the level controller points <see cref="target"/> at the form in play.</summary>
public sealed class SmoothFollow : FollowCamera
{
    /// <summary>Child 0 of the active form (its camera target).</summary>
    public Transform? target;

    protected override Transform? FollowTarget => target;
}
