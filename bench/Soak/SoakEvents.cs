using System.Diagnostics.Tracing;

namespace Ironshift.Bench.Soak;

/// <summary>
/// One event at the end of each measured soak frame, with the bytes it allocated: a trace taken with
/// <c>--providers "Ironshift-Soak,Microsoft-Windows-DotNETRuntime:0x1200001:5"</c> can then put each sampled
/// allocation in the frame that made it, and read the frames that allocated most with what they allocated.
/// </summary>
[EventSource(Name = "Ironshift-Soak")]
internal sealed class SoakEvents : EventSource
{
    public static readonly SoakEvents Log = new();

    /// <summary>A measured frame has ended: the part of the run it belongs to (a <see cref="SoakPart"/>), its number
    /// in that part, and the bytes it allocated. The levels run steps its two parts in turn, so a reader needs the part
    /// to keep the frames of play apart from the loads'.</summary>
    [Event(1, Level = EventLevel.Informational, Version = 1)]
    public void FrameEnded(int part, long frame, long bytes)
    {
        if (IsEnabled())
        {
            WriteEvent(1, part, frame, bytes);
        }
    }
}

/// <summary>The parts of a soak run, as <see cref="SoakEvents.FrameEnded"/> numbers them.</summary>
internal enum SoakPart
{
    WarmUp = 0,
    Fight = 1,
    LevelsInPlay = 2,
    LevelsRest = 3,
}
