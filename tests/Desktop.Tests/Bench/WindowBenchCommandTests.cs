/*
 * Checks the benchmark's argument and environment parsing without measuring anything. Bad command
 * lines go through Program.Run, which turns them into an exit code and messages on the writers
 * passed in; good ones go straight to BenchCommand.Parse, whose result is a FightCommand or a
 * ChildCommand. The measuring switches are read by Probes.From through a lookup function, so the
 * tests supply values without touching the process environment.
 */
using Ironshift.Bench.Window;

namespace Ironshift.Desktop.Tests.Bench;

/// <summary>The window benchmark's command line: what it refuses (exit 2 with the usage, before any window or process
/// is started) and what it makes of what it takes.</summary>
public sealed class WindowBenchCommandTests
{
    /// <summary>
    /// The rows also fix which check speaks first and what belongs to which command. A leading dash
    /// makes -5 an unknown option rather than a bad frame count, 100x100 is well formed yet still
    /// refused as a size, and 1280x720 is a size to fight but a stray argument to all. Frames are
    /// given by position, so --frames is unknown.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "no command")]
    [InlineData(new[] { "fly" }, "unknown command 'fly'")]
    [InlineData(new[] { "fight", "0" }, "FRAMES must be a whole number from 1")]
    [InlineData(new[] { "fight", "-5" }, "unknown option '-5'")]
    [InlineData(new[] { "fight", "600", "700" }, "unexpected argument '700'")]
    [InlineData(new[] { "fight", "1280x" }, "window size must be WxH")]
    [InlineData(new[] { "fight", "100x100" }, "window size must be WxH")]
    [InlineData(new[] { "fight", "1280x720x3" }, "window size must be WxH")]
    [InlineData(new[] { "fight", "--shadows", "maybe" }, "--shadows takes on, off or both")]
    [InlineData(new[] { "fight", "--shadows" }, "--shadows needs a value")]
    [InlineData(new[] { "fight", "--rounds", "0" }, "--rounds must be a whole number from 1 to 50")]
    [InlineData(new[] { "fight", "--warmup", "1e3" }, "--warmup must be a whole number")]
    [InlineData(new[] { "fight", "--threads", "" }, "--threads must be a whole number")]
    [InlineData(new[] { "fight", "--frames", "10" }, "unknown option '--frames'")]
    [InlineData(new[] { "all", "1280x720" }, "unexpected argument '1280x720'")]
    [InlineData(new[] { "startup", "--runs", "x" }, "--runs must be a whole number")]
    [InlineData(new[] { "startup", "5" }, "unexpected argument '5'")]
    [InlineData(new[] { "run", "theirs", "10", "1280x720", "0", "on" }, "run draws with ours or baseline")]
    [InlineData(new[] { "run", "ours", "10", "1280x720", "0" }, "run takes ours|baseline")]
    public void BadCommandLine_ExitsWithUsage_AndRunsNothing(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(args, stdout, stderr);

        Assert.Equal(Program.ExitUsage, code);
        // Only a fragment is matched, so the wording around it may change, but the fragment itself
        // is compared exactly, case included.
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("usage: Ironshift.WindowBench fight", stderr.ToString(), StringComparison.Ordinal);
        // Errors and usage belong on stderr alone; a script that captures stdout must get nothing
        // from a refused command.
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Fight_TakesFramesSizesAndOptions_InAnyOrder()
    {
        // Frames and sizes are told apart by their form, not their place: 300 stands between two
        // sizes here and is still taken as the frame count.
        var c = Assert.IsType<FightCommand>(BenchCommand.Parse(
            ["fight", "1920x1080", "300", "1280x720", "--shadows", "both", "--rounds", "5", "--warmup", "0", "--threads", "4", "--no-baseline", "--lockstep"]));

        Assert.Equal(300, c.Frames);
        Assert.Equal(0, c.Warmup);
        // Sizes keep the order in which they were typed, so the larger one stays first.
        Assert.Equal([new WindowSize(1920, 1080), new WindowSize(1280, 720)], c.Sizes);
        // The value both expands to two settings, shadows on before shadows off.
        Assert.Equal([true, false], c.Shadows);
        Assert.Equal(5, c.Rounds);
        Assert.Equal(4, c.Threads);
        Assert.False(c.Baseline);
        // Nothing to take turns with without the baseline.
        Assert.False(c.Lockstep);
        // Null means that no startup runs were asked for; the all command below sets the number
        // through --runs.
        Assert.Null(c.StartupRuns);
        // With the baseline kept, the same option holds, so the false above is due to
        // --no-baseline and not to the option being ignored.
        Assert.True(Assert.IsType<FightCommand>(BenchCommand.Parse(["fight", "--lockstep"])).Lockstep);
    }

    [Fact]
    public void Defaults_AreTheIssuesFirstRow_AndAllIsTheWholeTable()
    {
        var fight = Assert.IsType<FightCommand>(BenchCommand.Parse(["fight"]));
        Assert.Equal((600, 240, 3, true, false), (fight.Frames, fight.Warmup, fight.Rounds, fight.Baseline, fight.Lockstep));
        Assert.Equal([new WindowSize(1280, 720)], fight.Sizes);
        Assert.Equal([true], fight.Shadows);

        var all = Assert.IsType<FightCommand>(BenchCommand.Parse(["all", "--runs", "4"]));
        // The all command is parsed into a FightCommand as well, with both sizes and both shadow
        // settings filled in, so it needs no type of its own.
        Assert.Equal([new WindowSize(1280, 720), new WindowSize(1920, 1080)], all.Sizes);
        Assert.Equal([true, false], all.Shadows);
        Assert.Equal(4, all.StartupRuns);

        var child = Assert.IsType<ChildCommand>(BenchCommand.Parse(["run", "baseline", "10", "1920x1080", "5", "off", "/tmp/x.png"]));
        // Record equality compares all six positional values at once, including off turned into
        // false and the optional picture path at the end.
        Assert.Equal(new ChildCommand(Drawer.Baseline, 10, new WindowSize(1920, 1080), 5, false, "/tmp/x.png"), child);
    }

    /// <summary>The measuring switches a run of ours reads from the environment: a bad value switches nothing.</summary>
    [Theory]
    [InlineData(null, null, null, null, false, false, "")]
    [InlineData("2.5", "1", "1", 2.5, true, true, "; BENCH_FLUSH_MS=2.5; BENCH_MERGE_ORDER=1; BENCH_SHADED=1 (frame times do not count)")]
    [InlineData("0", "0", "yes", 0.0, false, false, "; BENCH_FLUSH_MS=0")]
    [InlineData("-1", "", "", null, false, false, "")]
    [InlineData("NaN", null, null, null, false, false, "")]
    [InlineData("Infinity", null, null, null, false, false, "")]
    [InlineData("1,5", null, null, null, false, false, "")]
    public void MeasuringSwitches_AreReadFromTheEnvironment_AndBadValuesSwitchNothing(
        string? flush, string? mergeOrder, string? shaded, double? flushMs, bool expectMergeOrder, bool expectShaded, string described)
    {
        // BENCH_HIT_WARNING is not in the table, so its lookup gives null, as for a variable that
        // is not set.
        var env = new Dictionary<string, string?> { ["BENCH_FLUSH_MS"] = flush, ["BENCH_MERGE_ORDER"] = mergeOrder, ["BENCH_SHADED"] = shaded };

        var probes = Probes.From(name => env.GetValueOrDefault(name));

        // Zero is a real setting and differs from null, which means no flush time. Negative, NaN,
        // infinite and comma-decimal values all end as null.
        Assert.Equal(flushMs, probes.FlushMilliseconds);
        Assert.Equal(expectMergeOrder, probes.MergeOrder);
        Assert.Equal(expectShaded, probes.CountShaded);
        // Only switches that took effect are listed, so a refused value leaves no trace: "yes" for
        // BENCH_SHADED adds nothing, while a flush time of 0 is still named.
        Assert.Equal(described, probes.Describe());
    }

    [Theory]
    [InlineData("1", true, "; BENCH_HIT_WARNING=1 (the hit warning held up)")]
    [InlineData("yes", false, "")]
    [InlineData(null, false, "")]
    public void TheHitWarningSwitch_HoldsTheWarningUpOnlyWhenSetToOne(string? value, bool held, string described)
    {
        // The lookup answers for this one name only, which keeps the other switches out of the
        // description.
        var probes = Probes.From(name => name == "BENCH_HIT_WARNING" ? value : null);

        Assert.Equal(held, probes.HitWarning);
        Assert.Equal(described, probes.Describe());
    }
}
