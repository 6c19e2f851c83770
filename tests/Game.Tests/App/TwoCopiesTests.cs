/*
 * Checks what happens when two stores want the same progress.db. One test runs two real processes,
 * a long-lived first copy and a short second one, and then reads the file to see whose level it
 * holds. The other opens two stores on one path in this process and looks for the menu's notice.
 * In both, order matters: the first opener owns the file, and it must let go before a later store
 * can be expected to own it.
 */
using System.Diagnostics;
using System.Text.Json;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.App;

/// <summary>Two copies of the game on one data folder: the second says so and never overwrites the first one's progress.</summary>
public class TwoCopiesTests
{
    [Fact]
    public void SecondCopy_WhileTheFirstRuns_KeepsItsProgressInMemoryAndSaysSo()
    {
        var dir = CommandLineTests.TempDir();
        // The long run time keeps this copy alive, holding the file, for the whole of the second
        // run. Its level 3 differs from the second copy's 7, so the stored value tells who wrote
        // it.
        using var first = AppProcess.Launch("--headless", "--seconds", "100000", "--data-dir", dir, "--level", "3");
        try
        {
            // The first copy has its store once it has said where it keeps it.
            var log = Path.Combine(dir, "logs", "ironshift.log");
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(log) && ReadShared(log).Contains("Scene 'GamePlay' loaded", StringComparison.Ordinal)))
            {
                // Checked on every pass so that a crash at startup fails at once instead of using
                // up the 120 seconds.
                Assert.False(first.HasExited, "the first copy ended early");
                Assert.True(clock.Elapsed.TotalSeconds < 120, "the first copy did not start");
                Thread.Sleep(50);
            }

            var (code, stdout, stderr) = AppProcess.Run("--headless", "--frames", "3", "--data-dir", dir, "--level", "7", "--report", "-");

            Assert.Equal(0, code);
            Assert.Contains("another copy of the game is using it; keeping progress in memory", stderr, StringComparison.Ordinal);
            // The second copy still plays with its own level: its report shows 7, held only in
            // memory.
            var keys = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement.GetProperty("keys");
            Assert.Equal(7, keys.GetProperty("CurrentLevel").GetInt32());
        }
        finally
        {
            // Runs even when an assertion fails, or the first copy would outlive the test. It must
            // also be gone before the store below opens the same file.
            first.Kill();
            first.WaitForExit(120_000);
        }
        using var store = new SqliteStore(Path.Combine(dir, "progress.db"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
    }

    [Fact]
    public void MainMenu_ProgressNotSaved_ShowsTheNoticeOnTheHomeScreen()
    {
        var dir = CommandLineTests.TempDir();
        var path = Path.Combine(dir, "progress.db");
        // The holder opens the file first, which leaves the second store unable to save. Swapping
        // the two lines would give the engine the owning store and no notice.
        using var holder = new SqliteStore(path);
        using var second = new SqliteStore(path);
        var engine = new Engine(new EngineOptions { Store = second });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.MainMenu);
        engine.Step(1f / 60f);

        var notice = engine.ActiveScene.Find(MainMenuScene.ProgressNoticeName);
        Assert.NotNull(notice);
        Assert.True(notice.ActiveInHierarchy);
        Assert.Contains("progress here is not saved", notice.GetComponentInChildren<Text>()!.text, StringComparison.Ordinal);

        // With the file to itself the menu has no such line.
        holder.Dispose();
        second.Dispose();
        using var alone = new SqliteStore(path);
        var again = new Engine(new EngineOptions { Store = alone });
        GameScenes.Register(again);
        again.LoadSceneNow(GameScenes.MainMenu);
        Assert.Null(again.ActiveScene.Find(MainMenuScene.ProgressNoticeName));
    }

    private static string ReadShared(string path)
    {
        // Sharing for writing is allowed because the running first copy still has its log open for
        // writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
