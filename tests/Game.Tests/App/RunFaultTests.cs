/*
 * Feeds the game bad arguments, unreadable scripts and outputs that fail, then checks the exit
 * code, the messages and the files left in the data folder. Most tests go through the Run helper,
 * which calls Program.Run in this process with captured writers. Those that need real closed
 * streams or a changed environment start a child process through AppProcess. Standard error and
 * the log file back each other up: when one fails, the test looks for the notice in the other, and
 * usually that it appears just once.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Ironshift.App;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.App;

/// <summary>Runs whose inputs or outputs are bad on purpose: each ends with a clear message and exit code, never a trace or a hang.</summary>
public class RunFaultTests
{
    /// <summary>
    /// Base arguments of a run that ends by itself after three frames. Tests spread it first and
    /// append their own options.
    /// </summary>
    private static readonly string[] Short = ["--headless", "--frames", "3", "--scene", "0"];

    [Fact]
    public void Run_UsageErrorAfterLevel_WritesNeitherProgressNorLog()
    {
        var dir = CommandLineTests.TempDir();
        var logs = Directory.CreateDirectory(Path.Combine(dir, "logs")).FullName;
        // Stands in for an earlier run's log. A normal start would move it to
        // ironshift.previous.log, so its unchanged text and the missing previous file show that
        // the refused run never opened its log.
        File.WriteAllText(Path.Combine(logs, "ironshift.log"), "last run\n");

        // The valid --level comes before the bad --report, so a parser that stored the level as it
        // read it would be caught by the progress.db check.
        var (code, _, stderr) = Run([.. Short, "--data-dir", dir, "--level", "5", "--report", "/nonexistent/r.json"]);

        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("cannot write report", stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "progress.db")), "progress was stored by a refused run");
        Assert.Equal("last run\n", File.ReadAllText(Path.Combine(logs, "ironshift.log")));
        Assert.False(File.Exists(Path.Combine(logs, "ironshift.previous.log")));
    }

    [Fact]
    public async Task Script_FifoDeviceOrHugeFile_IsRefusedAtOnce()
    {
        var dir = CommandLineTests.TempDir();
        var fifo = Path.Combine(dir, "script.fifo");
        // .NET has no call of its own for making a named pipe, so the mkfifo tool does it. Nothing
        // ever writes to the pipe, so a plain open for reading would block.
        using (var mkfifo = Process.Start("mkfifo", [fifo])!)
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        var huge = Path.Combine(dir, "huge.script");
        using (var w = new StreamWriter(huge))
        {
            var line = "1 report\n";
            // The line is 9 characters, one byte each, and the loop runs while the total is at or
            // below the limit. The file therefore ends 1 to 9 bytes over Script.MaxBytes, just
            // enough to be refused.
            for (long written = 0; written <= Script.MaxBytes; written += line.Length)
            {
                w.Write(line);
            }
        }

        foreach (var (path, expected) in new[] { (fifo, "pipe (FIFO)"), ("/dev/zero", "character device"), (huge, "larger than 4 MiB"), (dir, "folder") })
        {
            // A blocked open would never return: the run gets ten seconds.
            var run = Task.Run(() => Run([.. Short, "--data-dir", dir, "--script", path]));
            // WhenAny returns whichever task finishes first. If the delay wins, the tasks differ
            // and the test fails instead of hanging.
            Assert.Same(run, await Task.WhenAny(run, Task.Delay(10_000)));
            var (code, _, stderr) = await run;
            Assert.Equal(Program.ExitUsage, code);
            Assert.Contains(expected, stderr, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Report_ToAFullDevice_IsToldOnceAndTheRunEndsWithFailure()
    {
        var dir = CommandLineTests.TempDir();
        // Two reports are asked for so that the failure has more than one chance to be told; the
        // Single below demands one message.
        File.WriteAllText(Path.Combine(dir, "s.script"), "0.01 report\n0.02 report\n");

        var (code, _, stderr) = Run([.. Short, "--data-dir", dir, "--script", Path.Combine(dir, "s.script"), "--report", "/dev/full"]);

        Assert.Equal(Program.ExitFailure, code);
        Assert.Single(Lines(stderr), l => l.Contains("The report cannot be written to '/dev/full'", StringComparison.Ordinal));
        // This is how .NET begins each line of a stack trace, so its absence means that the user
        // saw only the message.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Outputs_ClosedStandardOutputAndError_GameGoesOnAndTheLogSaysSo()
    {
        var dir = CommandLineTests.TempDir();
        var script = Path.Combine(dir, "s.script");
        File.WriteAllText(script, "0.1 tap NoSuchButton\n0.2 report\n0.3 quit\n");

        // The shell closes both streams before the game starts, which in-process writers cannot
        // imitate. The unknown button gives the game something to complain about, and --report -
        // needs the closed standard output.
        var (code, stdout, stderr) = AppProcess.RunInShell(">&- 2>&-", "--headless", "--data-dir", dir, "--level", "3", "--script", script, "--report", "-");

        Assert.Equal(Program.ExitFailure, code);
        Assert.Equal("", stdout + stderr);
        var log = File.ReadAllText(Path.Combine(dir, "logs", "ironshift.log"));
        Assert.Contains("Standard error cannot be written", log, StringComparison.Ordinal);
        Assert.Contains("The report cannot be written to standard output", log, StringComparison.Ordinal);
        // The run went on through its script and kept its progress.
        Assert.Contains("NoSuchButton", log, StringComparison.Ordinal);
        // The stored level is read only after the child has ended, so this store does not compete
        // with the game for the file.
        using var store = new SqliteStore(Path.Combine(dir, "progress.db"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
    }

    [Fact]
    public void LogFile_OnAFullDisk_IsToldOnceOnTheConsole()
    {
        var dir = CommandLineTests.TempDir();
        var logs = Directory.CreateDirectory(Path.Combine(dir, "logs")).FullName;
        // Every write to /dev/full fails with "no space left", as on a full disk.
        File.CreateSymbolicLink(Path.Combine(logs, "ironshift.log"), "/dev/full");

        var (code, stdout, stderr) = Run([.. Short, "--data-dir", dir, "--report", "-"]);

        Assert.Equal(Program.ExitOk, code);
        // A failing log must not fail the run: the exit code stays ExitOk, and the console gets
        // one notice however many log lines are lost.
        Assert.Single(Lines(stderr), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains("No space left on device", stderr, StringComparison.Ordinal);
        // The report is the last non-empty line of standard output. Frame 3 there proves that the
        // run reached its limit.
        var report = JsonDocument.Parse(Lines(stdout)[^1]).RootElement;
        Assert.Equal(3, report.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void StandardError_FailingMidRun_IsToldOnceInTheLog()
    {
        var dir = CommandLineTests.TempDir();
        var script = Path.Combine(dir, "s.script");
        // Each tap on the missing button produces a message, so standard error is written to more
        // than once. The log must hold both messages but only one notice about the broken stream.
        File.WriteAllText(script, "0.1 tap NoSuchButton\n0.2 tap NoSuchButton\n0.3 quit\n");
        var stdout = new StringWriter();

        int code = Program.Run(["--headless", "--data-dir", dir, "--scene", "0", "--script", script], stdout, new FailingWriter());

        Assert.Equal(Program.ExitOk, code);
        var log = File.ReadAllLines(Path.Combine(dir, "logs", "ironshift.log"));
        Assert.Single(log, l => l.Contains("Standard error cannot be written (the terminal went away)", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(l => l.Contains("NoSuchButton", StringComparison.Ordinal)));
    }

    [Fact]
    public void Log_PreviousRunsLog_IsKeptBesideTheNewOne()
    {
        var dir = CommandLineTests.TempDir();
        Assert.Equal(0, Run([.. Short, "--data-dir", dir, "--level", "2"]).code);
        // Read before the second run starts, because that run moves this log aside and begins a
        // new one at the same path.
        var first = File.ReadAllText(Path.Combine(dir, "logs", "ironshift.log"));
        Assert.Equal(0, Run([.. Short, "--data-dir", dir]).code);

        Assert.Equal(first, File.ReadAllText(Path.Combine(dir, "logs", "ironshift.previous.log")));
        Assert.NotEqual(first, File.ReadAllText(Path.Combine(dir, "logs", "ironshift.log")));
    }

    [Fact]
    public void LogFileSink_PastItsLimit_SaysSoOnceAndLeavesTheRestOut()
    {
        var file = new StringWriter();
        // 200 characters is much less than the twenty lines written below, so the sink has to stop
        // partway.
        var sink = new LogFileSink(file, 200);
        for (int i = 0; i < 20; i++)
        {
            sink.Write(new LogLine(LogLevel.Info, $"line {i}", 0, i));
        }
        var lines = Lines(file.ToString());
        Assert.InRange(lines.Length, 3, 6);
        Assert.Contains("reached its limit of 200 characters", lines[^1], StringComparison.Ordinal);
        // All lines but the last are ordinary ones, so the notice comes once, at the end, and
        // nothing is written after it.
        Assert.Equal(lines.Length - 1, lines.Count(l => l.Contains("] line ", StringComparison.Ordinal)));
    }

    [Fact]
    public void WindowRun_WithoutASoundCard_PrintsOnlyTheGamesOwnNotice()
    {
        var dir = CommandLineTests.TempDir();
        // An ALSA configuration with no device at all, as on a machine without a sound card. The sound opens before
        // the window; with no display the run ends right after, so no window of this test takes the focus from the
        // window tests running beside it.
        var config = Path.Combine(dir, "no-card.conf");
        File.WriteAllText(config, "");
        var environment = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        // The exit code is ignored on purpose: without a display this run cannot succeed, and only
        // its messages matter.
        var (_, _, stderr) = AppProcess.RunWith(environment, "--frames", "3", "--data-dir", dir);

        Assert.DoesNotContain("ALSA lib", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", stderr, StringComparison.Ordinal);
        Assert.Single(Lines(stderr), l => l.Contains("audio:", StringComparison.Ordinal));
        Assert.Contains("no window could be opened", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the game in this process and returns all it wrote. Exceptions are not caught, so one
    /// that escapes Program.Run fails the calling test.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Blank entries are dropped, so a trailing line break adds no element and [^1] is the last
    /// line with text. It throws if there is no such line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A terminal that went away: every write fails.</summary>
    private sealed class FailingWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// The base TextWriter passes its other Write and WriteLine overloads down to this one, so
        /// overriding it alone makes any non-empty write fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("the terminal went away");
    }
}
