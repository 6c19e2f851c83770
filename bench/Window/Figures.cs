using System.Globalization;
using System.Text.Json;

namespace Ironshift.Bench.Window;

/// <summary>One phase of a frame over the measured frames: its median and mean in milliseconds.</summary>
internal sealed record Phase(string Name, double Median, double Mean);

/// <summary>
/// What one measured process found: the frame times of its measured frames (wall time of the whole frame: step,
/// drawing, presenting), the split by phase, how the picture was drawn, and the state the fight ended in (the same in
/// ours and the baseline's run when both played the same frames).
/// </summary>
internal sealed record RunFigures
{
    public required string Drawer { get; init; }
    public required string Size { get; init; }
    public required bool Shadows { get; init; }
    public required int Frames { get; init; }
    public required double Median { get; init; }
    public required double P99 { get; init; }
    public required double Mean { get; init; }
    public required double Longest { get; init; }
    public required IReadOnlyList<Phase> Phases { get; init; }

    /// <summary>How the 3D picture was drawn over the measured frames (its scale, the share with shadows).</summary>
    public required string Picture { get; init; }

    /// <summary>Set when a measured frame was drawn smaller or without the shadows asked for.</summary>
    public required bool AdaptiveStepsTaken { get; init; }

    /// <summary>Draw calls and triangles handed to the driver, means over the measured frames.</summary>
    public required double DrawCalls { get; init; }
    public required double Triangles { get; init; }
    public required string EndState { get; init; }
    public required string Load { get; init; }
    public required string Threads { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Processor time a measured frame of the rasterizer's threads and of the game thread (see <see cref="ThreadCpu"/>).</summary>
    public ThreadCpu Cpu { get; init; }

    private const string Prefix = "RESULT ";

    public string ToLine() => Prefix + JsonSerializer.Serialize(this);

    /// <summary>The figures in one line of a measured process's output, or null when the line holds none.</summary>
    public static RunFigures? FromLine(string line) =>
        line.StartsWith(Prefix, StringComparison.Ordinal) ? JsonSerializer.Deserialize<RunFigures>(line[Prefix.Length..]) : null;

    public double PhaseMedian(string name) => Phases.FirstOrDefault(p => p.Name == name)?.Median ?? double.NaN;
}

/// <summary>Frame times and their phases, kept for every measured frame and summed up at the end.</summary>
internal sealed class FrameRecorder(params string[] phases)
{
    private readonly List<double> _frames = [];
    private readonly List<double>[] _phases = [.. phases.Select(_ => new List<double>())];
    private double _drawCalls;
    private double _triangles;
    private ThreadCpu _cpuStart;

    /// <summary>Marks the start of the measured frames for the processor time a frame.</summary>
    public void BeginMeasuring() => _cpuStart = ThreadCpu.Now();

    public int Count => _frames.Count;

    /// <summary>Records one frame: its wall time and its phases, in the order the recorder was made with.</summary>
    public void Add(double frameMs, ReadOnlySpan<double> phaseMs, int drawCalls, long triangles)
    {
        _frames.Add(frameMs);
        for (int i = 0; i < _phases.Length; i++)
        {
            _phases[i].Add(phaseMs[i]);
        }
        _drawCalls += drawCalls;
        _triangles += triangles;
    }

    public IReadOnlyList<Phase> Phases() =>
        [.. phases.Select((name, i) => new Phase(name, Percentile(_phases[i], 0.5), _phases[i].Count == 0 ? 0 : _phases[i].Average()))];

    public double Median => Percentile(_frames, 0.5);
    public double P99 => Percentile(_frames, 0.99);
    public double Mean => _frames.Count == 0 ? 0 : _frames.Average();
    public double Longest => _frames.Count == 0 ? 0 : _frames.Max();
    /// <summary>The figures of run <paramref name="c"/> from the frames recorded, with what only the drawer knows.</summary>
    public RunFigures Figures(ChildCommand c, string size, string picture, bool adaptiveStepsTaken, string endState, string load) => new()
    {
        Drawer = c.Drawer == Window.Drawer.Ours ? "ours" : "baseline",
        Size = size,
        Shadows = c.Shadows,
        Frames = Count,
        Median = Median,
        P99 = P99,
        Mean = Mean,
        Longest = Longest,
        Phases = Phases(),
        Picture = picture,
        AdaptiveStepsTaken = adaptiveStepsTaken,
        DrawCalls = MeanDrawCalls,
        Triangles = MeanTriangles,
        EndState = endState,
        Load = load,
        Threads = Machine.Threads(),
        Screenshot = c.Screenshot,
        Cpu = ThreadCpu.Now().PerFrameSince(_cpuStart, Count),
    };

    public double MeanDrawCalls => _frames.Count == 0 ? 0 : _drawCalls / _frames.Count;
    public double MeanTriangles => _frames.Count == 0 ? 0 : _triangles / _frames.Count;

    /// <summary>The value below which <paramref name="fraction"/> of <paramref name="values"/> fall (nearest rank, as the
    /// game's own frame figures are taken).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.Order().ToArray();
        int index = (int)Math.Clamp(Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}

/// <summary>The machine's state that every figure is quoted with.</summary>
internal static class Machine
{
    /// <summary>The load averages over 1, 5 and 15 minutes, as uptime shows them.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', parts.Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>The first load average, as a number (NaN where it cannot be read).</summary>
    public static double LoadNow() =>
        double.TryParse(Load().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;

    public static string Threads() => Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "(unset)";
}
