using System.Text.Json;
using Ironshift.App;

namespace Ironshift.Game.Tests.App;

/// <summary>Recorded play replayed through the real command line, headless, as the scripts were taken.</summary>
public class ReplayTests
{
    private static string DataFile(string name) => Path.Combine(AppContext.BaseDirectory, "Data", name);

    /// <summary>
    /// The monkey was recorded while the pause panel and the interstitial let presses through to the level under them,
    /// so it played on with them open. Now they take every press: its pauses would freeze most of its run and its menu
    /// taps would leave the level. This copy keeps its movement, form keys, fire and banner taps and drops its presses
    /// of the pause panel's buttons and of Escape, so it plays the level as it did when it was recorded.
    /// </summary>
    private static string WithoutPanelPresses(string script)
    {
        string[] panelButtons = ["Pause", "Resume", "Restart", "Menu", "Settings", "QuitToDesktop"];
        var kept = File.ReadLines(script).Where(line =>
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return !(words.Length >= 3 && ((words[1] is "tap" or "press" or "release" && panelButtons.Contains(words[2]))
                || (words[1] == "key" && words[2] == "Escape")));
        });
        var copy = Path.Combine(CommandLineTests.TempDir(), Path.GetFileName(script));
        File.WriteAllLines(copy, kept);
        return copy;
    }

    /// <summary>A monkey's 90 s in level 0 that once drove the beast into a traffic van at an angle where the van's
    /// velocity turned NaN: from then on two error lines a frame, and the player fell through the ground.</summary>
    [Fact]
    public void MonkeyScript_Level0_LogsNoError_AndThePlayerStaysOnTheGround()
    {
        var report = Path.Combine(CommandLineTests.TempDir(), "report.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--seed", "1325443918", "--seconds", "90", "--scene", "GamePlay", "--level", "0",
            "--script", WithoutPanelPresses(DataFile("monkey-nan-l0.script")), "--report", report, "--data-dir", CommandLineTests.TempDir()], stdout, stderr);

        Assert.Equal(Program.ExitOk, code);
        var errors = stderr.ToString().Split('\n').Where(l => l.StartsWith("Error", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join('\n', errors.Take(5)));
        var lowest = File.ReadLines(report)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.TryGetProperty("position", out var p) && p.ValueKind == JsonValueKind.Array)
            .Min(r => r.GetProperty("position")[1].GetSingle());
        Assert.True(lowest > -0.5f, $"the player fell to y = {lowest}");
    }
}
