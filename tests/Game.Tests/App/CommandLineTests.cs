/*
 * Checks how the game reads its command line and its input scripts, and that progress outlives a
 * process. The argument cases call Program.Run with string writers and the script cases call
 * Script.Parse on text, so neither starts a process. Only the progress test runs the built game,
 * twice over one data folder. TempDir supplies the folders here and for other test classes.
 */
using System.Text.Json;
using Ironshift.App;

namespace Ironshift.Game.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// Levels count from 0 to 19, so 20 is the first one too high.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--level")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "20")]
    [InlineData("--size", "12x")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "1e20")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--frames", "10", "--seconds", "1")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--scene", "NoSuchScene", "--headless")]
    [InlineData("--fps", "75")]
    [InlineData("--fps", "fast")]
    [InlineData("--fullscreen", "--windowed")]
    public void Run_BadArguments_ExitWithUsage(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The folder comes last, so a lone "--level" is followed by another option where its
        // number should be, and must still be refused.
        int code = Program.Run([.. args, "--data-dir", TempDir()], stdout, stderr);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("usage: ironshift", stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// 1e39 fits a double but not a float, whose largest value is about 3.4e38, so it counts as not
    /// finite. As a time, 1e20 is a number and fails for being too late, while NaN already fails as
    /// a badly formed line.
    /// </summary>
    [Theory]
    [InlineData("1.0 dance Robot", "unknown verb 'dance'")]
    [InlineData("soon tap Pause", "expected '<seconds> <verb> <args>'")]
    [InlineData("1 axis Horizontal fast", "is not a finite number")]
    [InlineData("1 tap", "takes 1 argument")]
    [InlineData("1 axis Horizontal NaN", "axis value 'NaN' is not a finite number")]
    [InlineData("1 axis Horizontal Infinity", "is not a finite number")]
    [InlineData("1 axis Horizontal -Infinity", "is not a finite number")]
    [InlineData("1 axis Horizontal 1e39", "axis value '1e39' is not a finite number")]
    [InlineData("1e20 report", "later than any run can reach")]
    [InlineData("NaN report", "expected '<seconds> <verb> <args>'")]
    public void Script_BadLine_NamesTheLine(string line, string expected)
    {
        var ex = Assert.Throws<UsageException>(() => Script.Parse($"# comment\n{line}\n", "s.txt"));
        Assert.Contains("s.txt:2", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_LinesRunInTimeOrder_KeepingWrittenOrderForTies()
    {
        var script = Script.Parse("1 report\n1 tap Pause\n2 quit\n");
        Assert.Equal(["report", "tap"], script.Due(1.0).Select(l => l.Verb));
        // Due hands out each line once: the two from second 1 are gone, and quit is not due before
        // second 2.
        Assert.Empty(script.Due(1.5));
        Assert.Equal(["quit"], script.Due(2.0).Select(l => l.Verb));
    }

    [Fact]
    public void Script_LineGoingBackInTime_IsRefusedWithItsLine()
    {
        // Sorting it quietly would play another game than the one written (10.5 typed for 1.05).
        var ex = Assert.Throws<UsageException>(() => Script.Parse("1 report\n# note\n10.5 tap Pause\n2 quit\n", "s.txt"));
        Assert.Contains("s.txt:4", ex.Message, StringComparison.Ordinal);
        Assert.Contains("time order", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_TwoProcesses_ShareProgressThroughTheFile()
    {
        // A real file across two separate processes: the first stores the level, the second reads it back.
        var dir = TempDir();
        var first = AppProcess.Run("--headless", "--frames", "5", "--data-dir", dir, "--level", "4", "--scene", "0", "--report", "-");
        Assert.Equal(0, first.code);
        Assert.True(File.Exists(Path.Combine(dir, "progress.db")));
        Assert.True(File.Exists(Path.Combine(dir, "logs", "ironshift.log")));

        // No level is given this time, so the 4 checked below can only come from the stored file.
        var second = AppProcess.Run("--headless", "--frames", "5", "--data-dir", dir, "--scene", "0", "--report", "-");
        Assert.Equal(0, second.code);
        // The report is the last line of the output, whatever was printed before it.
        var report = JsonDocument.Parse(second.stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(4, report.GetProperty("keys").GetProperty("CurrentLevel").GetInt32());
        // Frames count from the start of each process; a count carried over would give 10.
        Assert.Equal(5, report.GetProperty("frame").GetInt32());
    }

    internal static string TempDir()
    {
        // A new GUID for each call keeps tests that run side by side out of each other's progress.
        var dir = Path.Combine(Path.GetTempPath(), "ironshift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
