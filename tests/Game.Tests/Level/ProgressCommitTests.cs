using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// The progress file copied after every single write of a game step, as a crash at that moment would leave it,
/// and opened as the next run would: each copy holds the step's writes all or none.
/// </summary>
public class ProgressCommitTests
{
    [Fact]
    public void PowerUnlockAndWin_FileAfterEveryWrite_HoldsAllOrNoneOfTheStep()
    {
        var dir = App.CommandLineTests.TempDir();
        using var file = new SqliteStore(Path.Combine(dir, "progress.db"));
        var store = new CopyingStore(file, dir);
        store.SetInt(ProgressKeys.CurrentLevel, 2);
        store.SetInt(ProgressKeys.UnlockedLevels, 2);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        store.Copies.Clear();

        // Starting level 2 unlocks power 0 with its count and its notice.
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.Step(1f / 60f);
        Assert.Equal(1, store.GetInt(ProgressKeys.RoboStrength));
        Assert.NotEmpty(store.Copies);
        foreach (var copy in store.Copies)
        {
            var keys = ReadAsNextRun(copy);
            var step = (keys.GetValueOrDefault("RobPower0"), keys.GetValueOrDefault("RoboStrength"), keys.GetValueOrDefault("UnlockAnim0"));
            Assert.True(step is (0, 0, 0) or (1, 1, 1), $"a crash after a write would leave {step}");
        }
        store.Copies.Clear();

        // Winning the level adds its points and opens the next one.
        var ui = UIManager.instance!;
        ui.AddToReward(GameManager.instance!.levelStats!.pointsToWin);
        engine.StepSeconds(4f, 1f / 60f);
        Assert.True(ui.WinDialouge!.ActiveSelf);
        int points = store.GetInt(ProgressKeys.LevelPoints);
        Assert.Equal(3, store.GetInt(ProgressKeys.UnlockedLevels));
        Assert.NotEmpty(store.Copies);
        foreach (var copy in store.Copies)
        {
            var keys = ReadAsNextRun(copy);
            var step = (keys.GetValueOrDefault("LevelPoints"), keys.GetValueOrDefault("UnlockedLevels"));
            Assert.True(step == (0, 2) || step == (points, 3), $"a crash after a write would leave {step}");
        }
    }

    private static Dictionary<string, int> ReadAsNextRun(string copy)
    {
        using var next = new SqliteStore(copy);
        return next.Snapshot().ToDictionary(p => p.Key, p => p.Value);
    }

    /// <summary>Passes every call to the real store and copies its file (with any journal) after each write.</summary>
    private sealed class CopyingStore(SqliteStore inner, string dir) : IKeyValueStore, IStoreSnapshot
    {
        private int _made;

        public List<string> Copies { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            inner.SetInt(key, value);
            string copy = Path.Combine(dir, $"copy{_made++:D3}.db");
            File.Copy(inner.FilePath, copy);
            if (File.Exists(inner.FilePath + "-journal"))
            {
                File.Copy(inner.FilePath + "-journal", copy + "-journal");
            }
            Copies.Add(copy);
        }

        public void DeleteAll() => inner.DeleteAll();

        public IDisposable BeginTransaction() => inner.BeginTransaction();

        public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => inner.Snapshot();
    }
}
