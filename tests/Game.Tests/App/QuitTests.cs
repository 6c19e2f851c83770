/*
 * Exercises the ways a run can stop and checks what it leaves behind. The button tests run
 * Program.Run in this process with a timed script, the dialog test drives a menu world directly,
 * and the SIGTERM test starts a child process, since a signal has to hit a process other than the
 * test runner. The log and the stored progress in the data folder are the evidence, so each full
 * run gets its own temporary folder.
 */
using System.Diagnostics;
using Ironshift.App;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.App;

/// <summary>Every way out of the game ends the run cleanly: the closing log line is written and progress is on disk.</summary>
public class QuitTests
{
    private static string LogOf(string dir) => File.ReadAllText(Path.Combine(dir, "logs", "ironshift.log"));

    [Theory]
    [InlineData("MainMenu", "0.3 tap Quit\n0.6 tap Yes\n")]
    [InlineData("GamePlay", "1.0 tap Pause\n1.3 tap QuitToDesktop\n")]
    public void QuitButtons_EndTheRunBeforeItsLimit(string scene, string script)
    {
        var dir = CommandLineTests.TempDir();
        var path = Path.Combine(dir, "quit.txt");
        File.WriteAllText(path, script);
        // The frame limit is only a backstop: a script whose taps missed would run on to frame
        // 6000, which the last assertion below rules out.
        int code = Program.Run(["--headless", "--scene", scene, "--level", "2", "--data-dir", dir, "--script", path, "--frames", "6000"], new StringWriter(), new StringWriter());
        Assert.Equal(Program.ExitOk, code);
        var log = LogOf(dir);
        Assert.Contains("Quit requested: the player quit from the menu", log, StringComparison.Ordinal);
        // Single throws on no match and on a second one, so this also proves that the closing line
        // is written exactly once.
        var ended = log.Split('\n').Single(l => l.Contains("headless run ended after", StringComparison.Ordinal));
        Assert.DoesNotContain("6000 frames", ended, StringComparison.Ordinal);
    }

    [Fact]
    public void MainMenuQuit_No_KeepsTheMenu()
    {
        var world = new Menus.FlowWorld().Start(GameScenes.MainMenu);
        world.Tap(MainMenuScene.QuitButton);
        Assert.True(world.Shown(MainMenuScene.QuitDialogName));
        world.Tap("No");
        Assert.False(world.Shown(MainMenuScene.QuitDialogName));
        Assert.False(world.Engine.Services.QuitRequested);
    }

    [Fact]
    public void Sigterm_EndsARunCleanly_WithTheClosingLineAndTheProgressKept()
    {
        var dir = CommandLineTests.TempDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far too large to be reached during the test, so only the signal can
        // end the run. Level 6 is the progress looked for afterwards.
        foreach (var a in new[] { AppProcess.Dll, "--headless", "--frames", "100000000", "--data-dir", dir, "--level", "6", "--scene", "MainMenu" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained in the background, because a child that fills an unread pipe
        // blocks on its next write and would never reach the signal handling.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var started = Stopwatch.StartNew();
        // The signal must wait until the scene is loaded, or it would test startup instead. The
        // existence check comes first because reading a missing file throws.
        while (!(File.Exists(Path.Combine(dir, "logs", "ironshift.log")) && LogOf(dir).Contains("Scene 'MainMenu' loaded", StringComparison.Ordinal)))
        {
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(60), "the game did not start");
            Thread.Sleep(50);
        }
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        Assert.True(p.WaitForExit(30_000), "SIGTERM did not end the run");
        Assert.Equal(0, p.ExitCode);
        var log = LogOf(dir);
        Assert.Contains("Quit requested: SIGTERM", log, StringComparison.Ordinal);
        Assert.Contains("headless run ended after", log, StringComparison.Ordinal);

        // No --level is passed here, so the 6 in the report can only come from what the ended run
        // stored.
        var after = AppProcess.Run("--headless", "--frames", "2", "--data-dir", dir, "--scene", "MainMenu", "--report", "-");
        Assert.Contains("\"CurrentLevel\":6", after.stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_PrintsTheVersion()
    {
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["--version"], stdout, new StringWriter()));
        Assert.Matches(@"^ironshift \d+\.\d+\.\d+", stdout.ToString());
    }
}
