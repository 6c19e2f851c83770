namespace Ironshift.Platform.UI;

/// <summary>
/// A widget whose value the left and right keys (or the pad's d-pad) change while it has the focus: a slider, an
/// option that cycles. Called on the game thread in the frame's input phase.
/// </summary>
public interface IFocusAdjustable
{
    /// <summary>One step down (-1) or up (+1).</summary>
    void Adjust(int direction);
}
