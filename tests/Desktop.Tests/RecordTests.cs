/*
 * Plays the built game twice as a child process and checks that both runs end in the same state.
 * The first run opens a window, follows a script of taps and stick moves, also gets real keys from
 * xdotool, and writes a recording. The second run is headless and is driven by that recording
 * alone. The order matters: the keys wait for the window to be found and focused and for the log
 * to report a drawn frame, and the recording is read only after the first process has ended. The
 * last line of each run's report is then compared value by value.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Ironshift.Desktop.Tests;

/// <summary>A window run with --record writes a script that, played headless, is the same game.</summary>
[Collection(WindowCollection.Name)]
public class RecordTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the game under test is the one in this test run's
    /// output directory.
    /// </summary>
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "ironshift.dll");

    [PointerTests.XdotoolFact]
    public void Record_WindowRunWithKeysAndTaps_ReplaysHeadlessToTheSameGame()
    {
        // A new directory for each run, so a recording, report or log left by an earlier run can't
        // satisfy the checks below.
        var dir = Path.Combine(Path.GetTempPath(), "ironshift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "taps.script");
        // Scripted taps and stick moves alongside the real keys the X server sends below.
        File.WriteAllText(script, "1.0 tap ToBeast\n2.0 axis Horizontal 0.4\n4.5 axis Horizontal 0\n6.0 tap FireMissile\n");
        var recording = Path.Combine(dir, "run.script");
        var windowReport = Path.Combine(dir, "window.jsonl");
        const string frames = "720";
        // Other windows share the test display and may take the focus; a pause on focus loss would be recorded too.
        Directory.CreateDirectory(Path.Combine(dir, "w"));
        File.WriteAllText(Path.Combine(dir, "w", "settings.json"), """{ "pauseOnFocusLoss": false, "muteOnFocusLoss": false }""");

        using (var game = Start("--level", "1", "--seed", "4", "--data-dir", Path.Combine(dir, "w"), "--mute", "--frames", frames,
            "--script", script, "--record", recording, "--report", windowReport))
        {
            string window = "";
            // Polls about every 200 ms, so for at least 20 seconds if no window shows; a game that
            // exits early ends the wait at once.
            for (int i = 0; i < 100 && window.Length == 0 && !game.HasExited; i++)
            {
                Thread.Sleep(200);
                // The game's own window, not this test run's "Ironshift tests" one.
                window = Xdotool("search --name ^Ironshift$");
            }
            Assert.False(window.Length == 0, "the game's window did not show");
            window = window.Split('\n')[0];
            Xdotool($"windowfocus --sync {window}");
            // The window opens while the level is still being built; the keys go in once the game draws.
            var log = Path.Combine(dir, "w", "logs", "ironshift.log");
            for (int i = 0; i < 300 && !game.HasExited && !LogSays(log, "first frame drawn"); i++)
            {
                Thread.Sleep(200);
            }
            // W is held for about 2.5 seconds and space for the last one of them. The overlap puts
            // a held axis and a button into the recording together.
            Xdotool("keydown w");
            Thread.Sleep(1500);
            Xdotool("keydown space");
            Thread.Sleep(1000);
            Xdotool("keyup space");
            Xdotool("keyup w");
            // The exit must be awaited first: reading ExitCode of a process that is still running
            // throws.
            Assert.True(game.WaitForExit(180_000), "the window run did not end");
            Assert.True(game.ExitCode == 0, game.StandardError.ReadToEnd());
        }

        var lines = File.ReadAllLines(recording);
        // The replay below is given neither seed nor level, so this first line of the recording
        // has to carry both.
        Assert.Equal("#! --seed 4 --level 1", lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" tap ToBeast", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" axis Vertical 1", StringComparison.Ordinal));

        // The replay has its own data directory, "h", so it shares no settings file or log with
        // the window run in "w". The frame count is the same for both, which makes their last
        // report lines comparable.
        var headlessReport = Path.Combine(dir, "headless.jsonl");
        using (var replay = Start("--headless", "--data-dir", Path.Combine(dir, "h"), "--frames", frames, "--script", recording, "--report", headlessReport))
        {
            Assert.True(replay.WaitForExit(180_000), "the replay did not end");
            Assert.True(replay.ExitCode == 0, replay.StandardError.ReadToEnd());
        }
        var played = Last(windowReport);
        var replayed = Last(headlessReport);
        foreach (var key in new[] { "scene", "frame", "clock", "level", "form", "health", "position", "points", "timeLeft", "enemies" })
        {
            // Compares the raw JSON text, so there is no tolerance: 1.0 and 1 would count as
            // different, and a position must match digit for digit.
            Assert.True(played.GetProperty(key).GetRawText() == replayed.GetProperty(key).GetRawText(),
                $"{key}: window {played.GetProperty(key).GetRawText()}, replay {replayed.GetProperty(key).GetRawText()}");
        }
    }

    private static JsonElement Last(string reportFile) => JsonDocument.Parse(File.ReadAllLines(reportFile)[^1]).RootElement;

    /// <summary>
    /// Each argument goes in through ArgumentList, so a path with spaces stays one argument.
    /// Standard output is drained and dropped, because a child blocks once a redirected pipe that
    /// nobody reads is full. Standard error is left for the caller to read.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    private static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim();
    }

    /// <summary>
    /// The game still has its log open, hence the wide sharing flags. A log or directory that does
    /// not exist yet raises an IOException too and counts as "not said yet", so the caller just
    /// polls again.
    /// </summary>
    private static bool LogSays(string path, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
