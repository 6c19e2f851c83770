using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>Shows the level timer's seconds left as a number beside the time bar (rounded up, so 0 means the time is out).</summary>
public sealed class TimeReadout : Component
{
    public Timer? timer;
    public Text? label;
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (timer is null || label is null)
        {
            return;
        }
        int seconds = Math.Max(0, (int)MathF.Ceiling(timer.timeLeft));
        if (seconds != _shown)
        {
            _shown = seconds;
            // The texts are made once, so the clock ticking down makes no new text each second.
            label.text = NumberTexts.Of(seconds);
        }
    }
}
