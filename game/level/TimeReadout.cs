using System.Globalization;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

/// <summary>Shows the level timer's seconds left as a number beside the time bar (rounded up, so 0 means the time is out).</summary>
public sealed class TimeReadout : Component
{
    public Timer? timer;
    public Text? label;
    private int _shown = int.MinValue;

    /// <summary>The readouts of every second a level's clock can show (the longest level has six minutes), made once,
    /// so the clock ticking down makes no new text each second.</summary>
    private static readonly string[] Seconds = MakeSeconds(999);

    private static string[] MakeSeconds(int last)
    {
        var texts = new string[last + 1];
        for (int i = 0; i <= last; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }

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
            label.text = seconds < Seconds.Length ? Seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
