using System.Globalization;

namespace Ironshift.Bench.Window;

/// <summary>
/// Processor time the process's threads have used, read from /proc: the software rasterizer's threads (llvmpipe names
/// them "llvmpipe-N") apart from the game thread. On a shared machine a frame's wall time swings with how soon those
/// threads get a core; the processor time they spend on it hardly does, so it is the figure to compare builds by.
/// </summary>
internal readonly record struct ThreadCpu(double RasterizerMs, double GameThreadMs, int RasterizerThreads)
{
    private static readonly double MsPerTick = 1000.0 / 100.0;

    /// <summary>Now, or all zero where /proc cannot be read.</summary>
    public static ThreadCpu Now()
    {
        try
        {
            double rasterizer = 0;
            int count = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (Read(Path.Combine(task, "stat")) is ({ } name, double ms) && name.StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    rasterizer += ms;
                    count++;
                }
            }
            double game = Read("/proc/thread-self/stat") is (_, double g) ? g : 0;
            return new ThreadCpu(rasterizer, game, count);
        }
        catch (IOException)
        {
            return default;
        }
        catch (UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>The time used from <paramref name="start"/> to this, a frame, over <paramref name="frames"/> frames.</summary>
    public ThreadCpu PerFrameSince(ThreadCpu start, int frames) => frames <= 0 ? default
        : new((RasterizerMs - start.RasterizerMs) / frames, (GameThreadMs - start.GameThreadMs) / frames, RasterizerThreads);

    /// <summary>A thread's name and its user and system time in milliseconds, from its stat line.</summary>
    private static (string Name, double Ms)? Read(string statPath)
    {
        string line;
        try
        {
            line = File.ReadAllText(statPath);
        }
        catch (IOException)
        {
            // The thread ended between the listing and the read.
            return null;
        }
        int open = line.IndexOf('(');
        int close = line.LastIndexOf(')');
        if (open < 0 || close < open)
        {
            return null;
        }
        // After the name: state, then fields 4 onwards; utime and stime are fields 14 and 15.
        var fields = line[(close + 2)..].Split(' ');
        if (fields.Length < 13
            || !long.TryParse(fields[11], NumberStyles.Integer, CultureInfo.InvariantCulture, out long user)
            || !long.TryParse(fields[12], NumberStyles.Integer, CultureInfo.InvariantCulture, out long system))
        {
            return null;
        }
        return (line[(open + 1)..close], (user + system) * MsPerTick);
    }
}
