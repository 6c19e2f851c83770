/*
 * Drives a benchmark from the parent side: Run loops over sizes, shadow settings and rounds,
 * starts this same program again as a child for each measurement, and prints lines, summaries and
 * a closing table. Children run either one at a time through RunOne or as a pair through
 * RunInTurns, which passes frames between them over standard input and output. Both ways start the
 * child with Start and end in Figures, which turns its printed output into a RunFigures or throws.
 * The formatting helpers work only on the two lists collected for one setting, where the same
 * index in both means the same round.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ironshift.Bench.Window;

/// <summary>
/// Runs the measured windows, each in a new process, and sums them up: for every size and shadow setting, round after
/// round, the game's renderer and the baseline one after the other (the first of the pair alternating by round, so
/// neither always meets the machine as the other left it), then min, median and max over the rounds of each figure
/// and of the ratio ours ÷ baseline, pair by pair.
/// </summary>
internal static class FightBench
{
    /// <summary>A measured process that has not ended after this long is stopped and the run fails.</summary>
    private static readonly TimeSpan ProcessTimeout = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Returns the exit code. A slow ratio or a mismatch between the drawers is only printed, while
    /// a child that fails or times out throws out of here and ends all remaining rounds.
    /// </summary>
    public static int Run(FightCommand c, TextWriter stdout, TextWriter stderr)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell where this program is");
        if (c.ShotsFolder is not null)
        {
            Directory.CreateDirectory(c.ShotsFolder);
        }
        // With no thread count asked for, the child inherits this process's environment, so the
        // value shown here is the one it will see.
        string threads = c.Threads?.ToString(CultureInfo.InvariantCulture) ?? Machine.Threads();
        stdout.WriteLine($"level 19 fight round the robot: {c.Frames} measured frames after {c.Warmup} drawn warm-up frames, uncapped, "
            + $"full render scale, adaptive steps off; {c.Rounds} rounds{(c.Lockstep ? ", ours and the baseline in lock-step" : "")}; LP_NUM_THREADS={threads}; {Environment.ProcessorCount} cores; load {Machine.Load()}");
        // Table rows are held back until every setting has run, so the table prints in one piece
        // after the per-round lines.
        var tables = new List<string>();
        foreach (var size in c.Sizes)
        {
            foreach (bool shadows in c.Shadows)
            {
                // Fresh lists for each setting: Ratio and the end-state check pair entries by
                // index, so runs of different settings must not share a list.
                var ours = new List<RunFigures>();
                var baseline = new List<RunFigures>();
                for (int round = 0; round < c.Rounds; round++)
                {
                    // Round 0 runs ours first, round 1 the baseline first, and so on. Without a
                    // usable baseline the array holds ours alone, and its length then also rules
                    // out lock-step below.
                    Drawer[] order = !c.Baseline || !Baseline.BaselineRun.Available ? [Drawer.Ours] : round % 2 == 0 ? [Drawer.Ours, Drawer.Baseline] : [Drawer.Baseline, Drawer.Ours];
                    // Only round 0 saves a picture, so later rounds do not overwrite it, and the
                    // file name carries drawer, size and shadows to keep the settings apart.
                    ChildCommand Child(Drawer drawer) => new(drawer, c.Frames, size, c.Warmup, shadows, c.ShotsFolder is null || round != 0 ? null
                        : Path.GetFullPath(Path.Combine(c.ShotsFolder, $"fight-{drawer.ToString().ToLowerInvariant()}-{size}-shadows-{(shadows ? "on" : "off")}.png")));
                    // Outside lock-step the children are run strictly in order, each finished
                    // before the next starts, so they do not compete for the processor.
                    var pair = c.Lockstep && order.Length == 2
                        ? RunInTurns(self, [.. order.Select(Child)], c.Threads, stderr)
                        : [.. order.Select(d => RunOne(self, Child(d), c.Threads, stderr))];
                    // Sorting goes by the name the child reported, not by position, because the
                    // order within the pair changes from round to round.
                    foreach (var figures in pair)
                    {
                        (figures.Drawer == "ours" ? ours : baseline).Add(figures);
                        stdout.WriteLine(RunLine(round + 1, figures));
                    }
                }
                var summary = Summary(size, shadows, ours, baseline);
                stdout.WriteLine(summary);
                tables.Add(TableRow(size, shadows, ours, baseline));
            }
        }
        stdout.WriteLine();
        stdout.WriteLine("| size | shadows | ours median | ours p99 | baseline median | baseline p99 | ratio median | ratio p99 |");
        stdout.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var row in tables)
        {
            stdout.WriteLine(row);
        }
        stdout.WriteLine("(each cell min / median / max over the rounds, ms; a ratio is ours ÷ baseline of the same round)");
        if (c.StartupRuns is int runs)
        {
            stdout.WriteLine();
            return StartupBench.Run(new StartupCommand(runs, null), stdout, stderr);
        }
        return Program.ExitOk;
    }

    /// <summary>
    /// Runs one child to its end with no turn-taking. Its lock-step variable is not set here and
    /// its standard input is left alone.
    /// </summary>
    private static RunFigures RunOne(string self, ChildCommand c, int? threads, TextWriter stderr)
    {
        using var p = Start(self, c, threads, lockstep: false);
        // Both streams are read while the child runs. Waiting first could hang: a child blocks
        // once a pipe it writes to is full, and would then never exit.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProcessTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {c.Drawer} run at {c.Size} did not end within {ProcessTimeout.TotalMinutes:0} minutes");
        }
        p.WaitForExit();
        return Figures(c, p, output.Result, errors.Result, stderr);
    }

    /// <summary>Runs the pair side by side, handing each a frame in turn until both have ended.</summary>
    private static RunFigures[] RunInTurns(string self, ChildCommand[] pair, int? threads, TextWriter stderr)
    {
        // ToArray starts both processes now; left lazy, the query would start new ones each time
        // it was enumerated.
        var processes = pair.Select(c => Start(self, c, threads, lockstep: true)).ToArray();
        try
        {
            // Error output is drained in the background, since the turns below read only standard
            // output and a child stuck on a full error pipe would never finish its frame.
            var errors = processes.Select(p => p.StandardError.ReadToEndAsync()).ToArray();
            var outputs = pair.Select(_ => new System.Text.StringBuilder()).ToArray();
            var running = new bool[pair.Length];
            Array.Fill(running, true);
            // Fires once, for the pair as a whole. Killing the children closes their output, so a
            // blocked ReadLine in TakeTurn returns null, the loop ends, and Figures reports the
            // failure.
            using var watchdog = new Timer(_ =>
            {
                foreach (var p in processes)
                {
                    TryKill(p);
                }
            }, null, ProcessTimeout, Timeout.InfiniteTimeSpan);
            // A child that ends early is skipped from then on while the other keeps getting turns.
            // Warm-up frames and the extra screenshot frame of ours take turns too.
            while (running.Any(r => r))
            {
                for (int i = 0; i < pair.Length; i++)
                {
                    if (!running[i])
                    {
                        continue;
                    }
                    running[i] = TakeTurn(processes[i], outputs[i]);
                }
            }
            var figures = new RunFigures[pair.Length];
            for (int i = 0; i < pair.Length; i++)
            {
                // The end of a child's output can come before its exit, and Figures reads
                // ExitCode, which is only valid after the exit.
                processes[i].WaitForExit();
                figures[i] = Figures(pair[i], processes[i], outputs[i].ToString(), errors[i].Result, stderr);
            }
            return figures;
        }
        finally
        {
            // On the normal path both have exited and TryKill does nothing; after an exception
            // this keeps a child from being left waiting for a turn.
            foreach (var p in processes)
            {
                TryKill(p);
                p.Dispose();
            }
        }
    }

    /// <summary>Gives <paramref name="p"/> one frame and waits for it; false once the process has ended its run.</summary>
    private static bool TakeTurn(Process p, System.Text.StringBuilder output)
    {
        try
        {
            p.StandardInput.WriteLine(Turns.Go);
            p.StandardInput.Flush();
        }
        catch (IOException)
        {
            // It has stopped reading: it has finished, or failed; what it printed says which.
        }
        // Lines before the done mark are kept, because the result line arrives on this same
        // stream. A null line means the output was closed, which ends this child's turns.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line == Turns.Done)
            {
                return true;
            }
            output.AppendLine(line);
        }
        return false;
    }

    /// <summary>
    /// The process may exit between the check and the kill, hence the catch.
    /// </summary>
    private static void TryKill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static Process Start(string self, ChildCommand c, int? threads, bool lockstep)
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = lockstep };
        if (lockstep)
        {
            psi.Environment[Turns.Variable] = "1";
        }
        // The arguments are positional, so their order must match what the run command parses; the
        // screenshot path is optional and therefore last.
        psi.ArgumentList.Add("run");
        psi.ArgumentList.Add(c.Drawer == Drawer.Ours ? "ours" : "baseline");
        psi.ArgumentList.Add(c.Frames.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(c.Size.ToString());
        psi.ArgumentList.Add(c.Warmup.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(c.Shadows ? "on" : "off");
        if (c.Screenshot is not null)
        {
            psi.ArgumentList.Add(c.Screenshot);
        }
        if (threads is int t)
        {
            psi.Environment["LP_NUM_THREADS"] = t.ToString(CultureInfo.InvariantCulture);
        }
        return Process.Start(psi) ?? throw new InvalidOperationException($"could not start {self}");
    }

    /// <summary>
    /// Expects a child that has exited. Its error text is passed on even after a good run, as the
    /// game's warnings go there.
    /// </summary>
    private static RunFigures Figures(ChildCommand c, Process p, string output, string err, TextWriter stderr)
    {
        if (err.Length > 0)
        {
            stderr.Write(err);
        }
        // Lines without the result prefix give null and are skipped; if several carry figures, the
        // last one counts.
        var figures = output.Split('\n').Select(l => RunFigures.FromLine(l.TrimEnd('\r'))).LastOrDefault(f => f is not null);
        if (p.ExitCode != 0 || figures is null)
        {
            throw new InvalidOperationException($"the {c.Drawer} run at {c.Size} ended with code {p.ExitCode} and {(figures is null ? "no figures" : "figures")}: {err.Trim()}");
        }
        return figures;
    }

    private static string RunLine(int round, RunFigures f)
    {
        var phases = string.Join(", ", f.Phases.Select(p => Invariant($"{p.Name} {p.Median:0.00} ({p.Mean:0.00})")));
        return Invariant($"  round {round} {f.Drawer,-8} {f.Size} shadows {(f.Shadows ? "on " : "off")}: median {f.Median:0.00} ms, p99 {f.P99:0.00} ms, mean {f.Mean:0.00}, longest {f.Longest:0.00}; ")
            + $"phases, median (mean): {phases}; " + Invariant($"processor time a frame: rasterizer {f.Cpu.RasterizerMs:0.0} ms ({f.Cpu.RasterizerThreads} threads), game thread {f.Cpu.GameThreadMs:0.0} ms; ")
            + $"{f.DrawCalls:0} draw calls, {f.Triangles:0} triangles a frame; {f.Picture}"
            + (f.AdaptiveStepsTaken ? "; LESS THAN ASKED: some measured frames were drawn smaller or without the shadows asked for (an adaptive step, or too short a warm-up)" : "")
            + $"; ended at {f.EndState}; load {f.Load}"
            + (f.Screenshot is null ? "" : $"; frame saved to {f.Screenshot}");
    }

    /// <summary>
    /// Builds the text block for one setting. The baseline's part, ratios included, appears only
    /// when it has runs.
    /// </summary>
    private static string Summary(WindowSize size, bool shadows, List<RunFigures> ours, List<RunFigures> baseline)
    {
        var lines = new List<string> { $"{size} shadows {(shadows ? "on" : "off")}, {ours.Count} rounds (min / median / max), load {LoadRange(ours.Concat(baseline))}:" };
        lines.Add($"  ours      median {Spread(ours, f => f.Median)} ms, p99 {Spread(ours, f => f.P99)} ms");
        foreach (var phase in OursRun.PhaseNames)
        {
            lines.Add($"            {phase,-10} median {Spread(ours, f => f.PhaseMedian(phase))} ms, mean {Spread(ours, f => f.Phases.First(p => p.Name == phase).Mean)} ms");
        }
        lines.Add($"            processor time a frame: rasterizer {Spread(ours, f => f.Cpu.RasterizerMs)} ms, game thread {Spread(ours, f => f.Cpu.GameThreadMs)} ms");
        if (baseline.Count > 0)
        {
            lines.Add($"  baseline  median {Spread(baseline, f => f.Median)} ms, p99 {Spread(baseline, f => f.P99)} ms");
            // Phase names come from the baseline's own first run, as its phases need not be those
            // of ours.
            foreach (var phase in baseline[0].Phases.Select(p => p.Name))
            {
                lines.Add($"            {phase,-10} median {Spread(baseline, f => f.PhaseMedian(phase))} ms");
            }
            lines.Add($"            processor time a frame: rasterizer {Spread(baseline, f => f.Cpu.RasterizerMs)} ms, game thread {Spread(baseline, f => f.Cpu.GameThreadMs)} ms");
            lines.Add($"  ours ÷ baseline: median {Ratio(ours, baseline, f => f.Median, "0.00")}, p99 {Ratio(ours, baseline, f => f.P99, "0.00")} (goal: within 1.25)");
            // End states are compared as text, so any difference in frame count, points, robot
            // position to two decimals or spawn points counts as a mismatch.
            bool same = ours.Zip(baseline).All(p => p.First.EndState == p.Second.EndState);
            lines.Add(same ? "  both drew the same frames (the fight ended in the same state in every pair)"
                : "  WARNING: the fight did not end in the same state in every pair: " + string.Join("; ", ours.Zip(baseline).Select(p => $"{p.First.EndState} / {p.Second.EndState}")));
        }
        if (ours.Any(f => f.AdaptiveStepsTaken))
        {
            lines.Add("  WARNING: some measured frames of ours were drawn smaller or without the shadows asked for (see the picture shares above)");
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// The four dashes fill the baseline and ratio columns, keeping eight cells in the row to match
    /// the header.
    /// </summary>
    private static string TableRow(WindowSize size, bool shadows, List<RunFigures> ours, List<RunFigures> baseline) =>
        $"| {size} | {(shadows ? "on" : "off")} | {Spread(ours, f => f.Median)} | {Spread(ours, f => f.P99)} | "
        + (baseline.Count == 0 ? "— | — | — | — |"
            : $"{Spread(baseline, f => f.Median)} | {Spread(baseline, f => f.P99)} | {Ratio(ours, baseline, f => f.Median, "0.00")} | {Ratio(ours, baseline, f => f.P99, "0.00")} |");

    private static string Spread(IEnumerable<RunFigures> runs, Func<RunFigures, double> figure, string format = "0.0") => Spread([.. runs.Select(figure)], format);

    /// <summary>
    /// Divides round by round and only then sorts, so the middle value need not equal the ratio of
    /// the medians. Ours 10, 12, 20 against 8, 12, 10 gives 1.25, 1.00, 2.00, printed as "1.00 /
    /// 1.25 / 2.00", though the medians give 1.2.
    /// </summary>
    private static string Ratio(List<RunFigures> ours, List<RunFigures> baseline, Func<RunFigures, double> figure, string format) =>
        Spread([.. ours.Zip(baseline).Select(p => figure(p.First) / figure(p.Second))], format);

    /// <summary>"min / median / max" of <paramref name="values"/>.</summary>
    internal static string Spread(IReadOnlyList<double> values, string format)
    {
        if (values.Count == 0)
        {
            return "—";
        }
        var sorted = values.Order().ToArray();
        // An even count averages the two middle values: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives
        // 2.5. FrameRecorder.Percentile instead picks a recorded value.
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return string.Join(" / ", new[] { sorted[0], median, sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
    }

    private static string LoadRange(IEnumerable<RunFigures> runs)
    {
        // Takes the one-minute figure, the first of the three. An unreadable load of "?" becomes
        // NaN and is dropped, and if none remain the range itself is "?".
        var first = runs.Select(f => double.TryParse(f.Load.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN)
            .Where(double.IsFinite).ToArray();
        return first.Length == 0 ? "?" : Invariant($"{first.Min():0.0}–{first.Max():0.0}");
    }

    /// <summary>
    /// Taking a FormattableString defers the formatting, so decimals get a point whatever the
    /// machine's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
