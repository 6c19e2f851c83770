using System.Text.RegularExpressions;

namespace Ironshift.Game.Tests.App;

/// <summary>The pilot plays a level through the player's controls and scores.</summary>
public partial class AutoplayTests
{
    [Fact]
    public void Autoplay_Level1Seed1_HuntsThroughThePlayersControls_AndScores()
    {
        var (code, stdout, stderr) = AppProcess.Run("--headless", "--autoplay", "--level", "1", "--seed", "1", "--seconds", "400",
            "--data-dir", CommandLineTests.TempDir());
        Assert.True(code == 0, stderr);
        var summary = stdout.Split('\n').Single(l => l.StartsWith("autoplay: level 1 seed 1: ", StringComparison.Ordinal));
        // It cannot win this level yet (see the table in the README); it must at least bring robots and zombies down.
        var points = Points().Match(summary);
        Assert.True(points.Success, summary);
        Assert.True(int.Parse(points.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 20, summary);
        Assert.Matches("robotShooter [0-9]+|zombie [0-9]+", summary);
    }

    [GeneratedRegex(@"points ([0-9]+) \(")]
    private static partial Regex Points();
}
