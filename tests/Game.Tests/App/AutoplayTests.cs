using System.Globalization;
using System.Text.RegularExpressions;

namespace Ironshift.Game.Tests.App;

/// <summary>The pilot plays whole levels through the player's controls and must win them in the time a player is
/// given: the first two levels within 60 % of their limit, a late one within 80 %. A change that makes a level
/// unwinnable (or the pilot blind) fails here.</summary>
public partial class AutoplayTests
{
    [Theory]
    [InlineData(0, 1, 60)]
    [InlineData(1, 1, 60)]
    [InlineData(LateLevel, 1, 80)]
    [InlineData(LastLevel, LastLevelSeed, 80)]
    public void Autoplay_WinsTheLevel_WithinItsShareOfTheLimit(int level, int seed, int percent)
    {
        var (code, stdout, stderr) = AppProcess.Run("--headless", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "600", "--data-dir", CommandLineTests.TempDir());
        Assert.True(code == 0, stderr);
        var summary = stdout.Split('\n').Single(l => l.StartsWith($"autoplay: level {level} seed {seed}: ", StringComparison.Ordinal));
        var won = Won().Match(summary);
        Assert.True(won.Success, summary);
        Assert.True(int.Parse(won.Groups[1].Value, CultureInfo.InvariantCulture) <= percent, summary);
        // The points came from the enemies it hunted, not only from the traffic it met on the way.
        Assert.Matches("robotShooter [0-9]+|zombie [0-9]+|tank [0-9]+", summary);
    }

    private const int LateLevel = 15;

    /// <summary>The last level, with a seed a pilot that neither stomps robots and tanks nor keeps away from gunners
    /// it cannot hurt does not live through (it fell at 156 s with 701 of 900 points).</summary>
    private const int LastLevel = 19, LastLevelSeed = 4;

    [GeneratedRegex(@": won in [0-9]+ s \(([0-9]+) % of the limit\)")]
    private static partial Regex Won();
}
