/*
 * Checks that SqliteStore keeps integer progress on disk, and that it still works in memory when
 * the file is damaged, unwritable or held by another store. Each test works in its own temporary
 * folder and usually opens, writes, disposes and reopens a store, since reopening is what shows
 * that a value reached the file. StorageFolder reads and changes the same file through separate
 * connections, so the store's own view is not the only evidence. Messages from the stores gather
 * in one list, which the tests expect to be empty or to hold one particular line.
 */
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Ironshift.Platform.Storage;

namespace Ironshift.Platform.Tests.Storage;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the log start
    /// empty every time.
    /// </summary>
    private readonly StorageFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File(SqliteStore.FileName);

    /// <summary>
    /// Every store opened here writes to the same log, so a test with two stores sees the messages
    /// of both.
    /// </summary>
    private SqliteStore Open(string? path = null) => new(path ?? DbPath, _log.Add);

    [Fact]
    public void SqliteStore_KeepsValues_AcrossReopenAndOnDisk()
    {
        using (var first = Open())
        {
            first.SetInt("level.reached", 3);
            first.SetInt("coins", 10);
            // A second write to the same key must replace the first value, not add a row or fail.
            first.SetInt("coins", 250);
            first.SetInt("best.low", int.MinValue);
            first.SetInt("best.high", int.MaxValue);
        }

        // The file alone, read by a connection that shares nothing with the store, holds every value.
        Assert.True(File.Exists(DbPath));
        // A rollback journal left behind after disposal would mean a transaction had not been
        // finished.
        Assert.False(File.Exists(DbPath + "-journal"));
        Assert.Equal(
            new Dictionary<string, long> { ["best.high"] = int.MaxValue, ["best.low"] = int.MinValue, ["coins"] = 250, ["level.reached"] = 3 },
            StorageFolder.ReadTable(DbPath));

        // Another program changes the file between runs; the next run must see that, not anything remembered.
        StorageFolder.Execute(DbPath, "UPDATE progress SET value = 4 WHERE key = 'level.reached'");

        using (var second = Open())
        {
            // The list is compared in order, so Snapshot has to return its entries sorted by key.
            Assert.Equal(
                [new("best.high", int.MaxValue), new("best.low", int.MinValue), new("coins", 250), new("level.reached", 4)],
                second.Snapshot());
            second.SetInt("coins", 0);
        }
        using (var third = Open())
        {
            // The default of -1 tells a stored zero apart from a missing key.
            Assert.Equal(0, third.GetInt("coins", -1));
            Assert.True(third.IsPersistent);
        }
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void GetInt_ReturnsDefault_WhenKeyMissing(int explicitDefault)
    {
        using (var first = Open())
        {
            first.SetInt("other", 5);
        }
        using var store = Open();
        // With no default given, a missing key reads as 0.
        Assert.Equal(0, store.GetInt("never.set"));
        Assert.Equal(explicitDefault, store.GetInt("never.set", explicitDefault));
        // Keys are exact: neither another case nor a trailing space finds a neighbour.
        Assert.Equal(explicitDefault, store.GetInt("OTHER", explicitDefault));
        Assert.Equal(explicitDefault, store.GetInt("other ", explicitDefault));
        Assert.Equal(5, store.GetInt("other", explicitDefault));
    }

    [Fact]
    public void DeleteAll_RemovesEveryKey_DurablyAcrossReopen()
    {
        using (var first = Open())
        {
            first.SetInt("a", 1);
            first.SetInt("b", 2);
            first.DeleteAll();
            Assert.Equal(0, first.GetInt("a"));
            Assert.Empty(first.Snapshot());
            // The same value as before the wipe must still be written, not skipped as unchanged.
            first.SetInt("b", 2);
        }
        Assert.Equal(new Dictionary<string, long> { ["b"] = 2 }, StorageFolder.ReadTable(DbPath));
        using (var second = Open())
        {
            Assert.Equal([new("b", 2)], second.Snapshot());
            // Here the wipe is the last act before closing, whereas above a write followed it;
            // both orders must reach the disk.
            second.DeleteAll();
        }
        using var third = Open();
        Assert.Empty(third.Snapshot());
        Assert.Empty(StorageFolder.ReadTable(DbPath));
    }

    /// <summary>
    /// The name selects a case in MakeUnreadable, where both truncated kinds share the default
    /// branch. The flag says whether the name for the set-aside file is already taken.
    /// </summary>
    public static TheoryData<string, bool> UnreadableFiles => new()
    {
        { "garbage", false },
        { "garbage", true },
        { "truncated-half", false },
        { "truncated-header", true },
        { "wrong-columns", false },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Open_MovesFileAsideAndStartsFresh_WhenFileIsNotAStore(string damage, bool nameTaken)
    {
        MakeUnreadable(damage);
        // Taken before the store opens, because opening moves the file away.
        byte[] original = File.ReadAllBytes(DbPath);
        // A fixed clock makes the set-aside name predictable, as the name holds the UTC time to
        // the second.
        var when = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        string expectedName = DbPath + ".corrupt-20261223T120000Z";
        if (nameTaken)
        {
            File.WriteAllText(expectedName, "an earlier bad file");
            // When the name is taken a counter is added, so the earlier bad file is not
            // overwritten.
            expectedName += "-1";
        }

        using (var store = new SqliteStore(DbPath, _log.Add, () => when))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 9);
        }

        // The damaged file must survive byte for byte, so that its contents can still be examined
        // or rescued.
        Assert.Equal(original, File.ReadAllBytes(expectedName));
        if (nameTaken)
        {
            Assert.Equal("an earlier bad file", File.ReadAllText(DbPath + ".corrupt-20261223T120000Z"));
        }
        string line = Assert.Single(_log);
        Assert.Matches($"^Progress file {Regex.Escape(DbPath)} could not be read \\(.+\\); moved it to {Regex.Escape(expectedName)} and started fresh$", line);
        // Reopening shows that the replacement is a proper store which the next run accepts.
        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("fresh"));
    }

    [Fact]
    public void Open_ExtendsOtherDatabase_WhenItLacksProgressTable()
    {
        // A sound database without a progress table is not treated as damage: the store adds its
        // table and leaves the others alone. A progress table with the wrong columns, by contrast,
        // is moved aside.
        StorageFolder.Execute(DbPath, "CREATE TABLE settings(name TEXT, value TEXT); INSERT INTO settings VALUES('volume', 'loud')");

        using (var store = Open())
        {
            store.SetInt("coins", 3);
        }
        using (var again = Open())
        {
            Assert.Equal(3, again.GetInt("coins"));
        }

        Assert.Empty(_log);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Equal("loud", StorageFolder.Scalar(DbPath, "SELECT value FROM settings WHERE name = 'volume'"));
    }

    // Ways a location defeats writing that hold even for root.
    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("path-is-a-folder")]
    public void SetInt_KeepsValuesInMemoryAndLogsOnce_WhenLocationUnwritable(string how)
    {
        // In the first case a plain file stands where a parent folder is needed, so the folders
        // cannot be created. In the other a folder occupies the database's own path.
        string path = how switch
        {
            "parent-is-a-file" => _folder.File("blocker", "saves", SqliteStore.FileName),
            _ => DbPath,
        };
        if (how == "parent-is-a-file")
        {
            File.WriteAllText(_folder.File("blocker"), "not a folder");
        }
        else
        {
            Directory.CreateDirectory(DbPath);
        }

        using (var store = Open(path))
        {
            PlayWithoutDisk(store, path, expectedFromFile: []);
        }
        // Whatever blocked the path must be left as it was, neither replaced nor filled with
        // files.
        if (how == "parent-is-a-file")
        {
            Assert.Equal("not a folder", File.ReadAllText(_folder.File("blocker")));
        }
        else
        {
            Assert.Empty(Directory.EnumerateFileSystemEntries(DbPath));
        }
    }

    // Read-only files and folders; skipped for root, which writes through them.
    [FilePermissionsTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData("read-only-folder", false)]
    [InlineData("read-only-folder", true)]
    [InlineData("read-only-file", true)]
    public void SetInt_KeepsValuesInMemoryAndLogsOnce_WhenFileOrFolderReadOnly(string how, bool fileExists)
    {
        Dictionary<string, int> saved = [];
        if (fileExists)
        {
            // Disposed at the end of this block, so the file is complete and closed before its
            // mode changes.
            using var earlier = Open();
            earlier.SetInt("saved", 42);
            saved["saved"] = 42;
        }
        // The execute bit lets the process reach files inside the folder; without it even reading
        // the saved value would fail.
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(how == "read-only-file" ? DbPath : _folder.Path, readOnly);

        using (var store = Open())
        {
            PlayWithoutDisk(store, DbPath, saved);
        }

        // Only the folder becomes writable again. A read-only database can stay so, because
        // ReadTable opens it for reading only.
        File.SetUnixFileMode(_folder.Path, readOnly | UnixFileMode.UserWrite);
        if (fileExists)
        {
            Assert.Equal(new Dictionary<string, long> { ["saved"] = 42 }, StorageFolder.ReadTable(DbPath));
        }
        else
        {
            Assert.False(File.Exists(DbPath));
        }
        // Lack of write access must not be mistaken for damage. With a read-only file the folder
        // still allows renaming, so a wrong move would succeed and show up here.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Plays a short session on a store that cannot write. It expects values already in the file to
    /// be readable, and later writes and wipes to work in memory. The log must be empty before the
    /// store opens, since the single line is counted over the whole session, however many writes
    /// follow.
    /// </summary>
    private void PlayWithoutDisk(SqliteStore store, string path, Dictionary<string, int> expectedFromFile)
    {
        foreach (var (key, value) in expectedFromFile)
        {
            Assert.Equal(value, store.GetInt(key));
        }
        store.SetInt("coins", 5);
        store.SetInt("lives", -3);
        store.SetInt("coins", 6);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.Equal(-3, store.GetInt("lives"));
        store.DeleteAll();
        store.SetInt("after.wipe", 1);
        Assert.Equal([new("after.wipe", 1)], store.Snapshot());
        Assert.False(store.IsPersistent);

        string line = Assert.Single(_log);
        Assert.StartsWith($"Progress cannot be saved to {path}: ", line, StringComparison.Ordinal);
        Assert.EndsWith("; keeping progress in memory for this run", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("say \"hi\"")]
    [InlineData("'; DROP TABLE progress; --")]
    [InlineData("x') ON CONFLICT DO NOTHING; DELETE FROM progress; --")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("  spaced\tout\n")]
    [InlineData("κλειδί 🔑")]
    public void SetInt_StoresKeyVerbatim_WhenKeyHoldsQuotesOrSql(string key)
    {
        using (var store = Open())
        {
            // This row reveals a key that ran as SQL, since a DROP or DELETE inside it would take
            // the guard too.
            store.SetInt("guard", 1);
            store.SetInt(key, 77);
            // The second write takes the path for an existing key, so both inserting and replacing
            // are tried with the awkward text. Had the first value survived, 77 would be read
            // back.
            store.SetInt(key, 78);
        }

        using var reopened = Open();
        Assert.Equal(
            new Dictionary<string, int>(StringComparer.Ordinal) { ["guard"] = 1, [key] = 78 },
            reopened.Snapshot().ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/ironshift")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/ironshift")]
    [InlineData("", "/home/p", "/home/p/.local/share/ironshift")]
    [InlineData(null, "/home/p", "/home/p/.local/share/ironshift")]
    public void DefaultDataDirectory_UsesXdgDataHome_OnlyWhenAbsolute(string? xdg, string home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.Equal(expected, SqliteStore.DefaultDataDirectory(xdg, home));
    }

    [Fact]
    public void BeginTransaction_FileCopiedMidGroup_HoldsNoneOfItsWrites()
    {
        using var store = Open();
        store.SetInt("before", 1);
        using (store.BeginTransaction())
        {
            store.SetInt("power", 1);
            // Ending the inner group must not commit. Only the end of the outer one does, which is
            // why the copy taken below still lacks both power and count.
            using (store.BeginTransaction())
            {
                store.SetInt("count", 1);
            }
            // The file as a kill at this moment leaves it: the database and its journal, opened afresh by the next run.
            Assert.Equal(new Dictionary<string, long> { ["before"] = 1 }, ReadAsNextRun("mid"));
            // The store itself sees its uncommitted writes, although the file's next reader would
            // not.
            Assert.Equal(1, store.GetInt("count"));
            store.SetInt("notice", 1);
        }
        // The store is still open here, so the writes must reach the file when the outer group
        // ends, not at disposal.
        Assert.Equal(new Dictionary<string, long> { ["before"] = 1, ["count"] = 1, ["notice"] = 1, ["power"] = 1 }, ReadAsNextRun("after"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Open_FileHeldByAnotherCopy_ShowsItsProgressButWritesNothingAndSaysSo()
    {
        // Stays open while the second store starts, which is what makes the file count as held.
        using var first = Open();
        first.SetInt("LevelPoints", 300);
        Assert.Null(first.Notice);

        using (var second = Open())
        {
            Assert.False(second.IsPersistent);
            Assert.NotNull(second.Notice);
            Assert.Equal(300, second.GetInt("LevelPoints"));
            // This change lives only in the second store's memory: it reads back 999 there, while
            // the file keeps 300.
            second.SetInt("LevelPoints", 999);
            Assert.Equal(999, second.GetInt("LevelPoints"));
            Assert.Single(_log, l => l.Contains("another copy of the game is using it", StringComparison.Ordinal));
        }
        // The first copy's later writes are not lost to the second's stale view.
        first.SetInt("UnlockedLevels", 4);
        Assert.Equal(new Dictionary<string, long> { ["LevelPoints"] = 300, ["UnlockedLevels"] = 4 }, StorageFolder.ReadTable(DbPath));
        // Ends the hold early. The using declaration disposes the store again when the test ends,
        // so a second Dispose must be harmless.
        first.Dispose();

        // Once the first copy has ended, the next run owns the file again.
        using var third = Open();
        Assert.True(third.IsPersistent);
        Assert.Null(third.Notice);
    }

    /// <summary>Copies the store's files as they are now and opens the copy as the next run would (which plays back a hot journal).</summary>
    private Dictionary<string, long> ReadAsNextRun(string name)
    {
        // Each call in a test needs its own name, as File.Copy throws if the target exists.
        string copy = _folder.File($"{name}.db");
        File.Copy(DbPath, copy);
        // SQLite looks for a journal named after the database, so the copy's journal has to follow
        // the copy's name or the unfinished writes would not be rolled back.
        if (File.Exists(DbPath + "-journal"))
        {
            File.Copy(DbPath + "-journal", copy + "-journal");
        }
        // Opening and closing the store is the whole point of the empty block: it rolls back the
        // journal, which the read-only connection in ReadTable could not do.
        using (new SqliteStore(copy))
        {
        }
        return StorageFolder.ReadTable(copy);
    }

    private void MakeUnreadable(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // A fixed pattern starting 0, 37, 74 gives the same bytes on every run and does
                // not begin with SQLite's header text.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251))]);
                break;
            case "wrong-columns":
                // SQLite can open this file without trouble; only the table's columns fail to
                // match.
                StorageFolder.Execute(DbPath, "CREATE TABLE progress(name TEXT, score REAL); INSERT INTO progress VALUES('coins', 1.5)");
                break;
            default:
                // A real store with enough entries to span several pages, cut short as a crash or a full copy would leave it.
                using (var full = new SqliteStore(DbPath))
                {
                    for (int i = 0; i < 400; i++)
                    {
                        full.SetInt($"entry.{i:D4}.with.a.longer.name", i);
                    }
                }
                // Read after the block above has disposed the store, so the bytes are those of a
                // finished file.
                byte[] bytes = File.ReadAllBytes(DbPath);
                // Half the length keeps a valid header but loses later pages, while 60 bytes end
                // inside SQLite's 100-byte header.
                File.WriteAllBytes(DbPath, bytes[..(damage == "truncated-half" ? bytes.Length / 2 : 60)]);
                break;
        }
    }
}
