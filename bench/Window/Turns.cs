namespace Ironshift.Bench.Window;

/// <summary>
/// Lock-step frames for a pair of measured processes (<c>fight --lockstep</c>): each process waits for its turn before
/// a frame and says when the frame is done, and the benchmark hands the turn to ours and the baseline by turns, so the
/// two frames of a pair are drawn a few milliseconds apart and meet the same machine, however the load swings. Off
/// (the default) a process draws its frames one after the other without waiting.
/// </summary>
internal static class Turns
{
    public const string Variable = "IRONSHIFT_BENCH_LOCKSTEP";
    public const string Go = "go";
    public const string Done = "turn";

    private static readonly bool s_on = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Blocks until the benchmark hands this process its turn (at once when not in lock-step).</summary>
    public static void Wait()
    {
        if (s_on && Console.In.ReadLine() is null)
        {
            throw new InvalidOperationException("the benchmark that handed out the turns has gone");
        }
    }

    /// <summary>Hands the turn back once the frame is drawn.</summary>
    public static void End()
    {
        if (s_on)
        {
            Console.Out.WriteLine(Done);
            Console.Out.Flush();
        }
    }
}
