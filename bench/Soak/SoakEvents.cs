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

    /// <summary>A measured frame has ended: its number in its part of the run, and the bytes it allocated.</summary>
    [Event(1, Level = EventLevel.Informational)]
    public void FrameEnded(long frame, long bytes)
    {
        if (IsEnabled())
        {
            WriteEvent(1, frame, bytes);
        }
    }
}
