using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Ironshift.Platform.Storage;

/// <summary>
/// The player's progress in one SQLite file: whole numbers by text key, each write committed and on disk
/// before <see cref="SetInt"/> returns, or the writes of a <see cref="BeginTransaction"/> group all together
/// when it ends. Losing a save is worse than a crash, so nothing here throws to the
/// game: a file that is not a readable store is moved aside (never deleted) and play starts fresh, and a
/// location that cannot be written keeps progress in memory for the run. Both are told once to the log.
/// Game thread only.
/// </summary>
public sealed partial class SqliteStore : IKeyValueStore, IStoreSnapshot, IDisposable
{
    /// <summary>The progress file's name inside <see cref="DefaultDataDirectory()"/>.</summary>
    public const string FileName = "progress.db";

    // A second copy of the game holding the file locked should not freeze this one for long;
    // after this many seconds the write counts as failed and the run goes on in memory.
    private const int BusyTimeoutSeconds = 3;

    // Files SQLite keeps beside the database. Moved aside with a bad file so that a stale journal
    // can never be played back into the fresh store that takes the old one's name.
    private static readonly string[] SideFileSuffixes = ["-journal", "-wal", "-shm"];

    // Beside the store: held open and locked for the whole run by the copy of the game that writes the store.
    private const string LockSuffix = ".lock";

    // Every value read at open plus every write of this run. The file is only read once per run, so
    // a get never touches the disk; the cache is also what the run keeps when the disk fails.
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Func<DateTime> _utcNow;

    private FileStream? _lock;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey;
    private SqliteParameter? _upsertValue;
    private SqliteCommand? _deleteAll;
    private string _shownPath;
    private bool _disposed;
    private bool _toldWriteAfterDispose;
    private bool _toldMissingKey;
    private int _transactionDepth;

    /// <summary>
    /// Opens (or creates) the progress file at <paramref name="path"/>, creating its folder if needed.
    /// Problems are written to <paramref name="log"/> as plain sentences and never thrown.
    /// </summary>
    public SqliteStore(string path, Action<string>? log = null)
        : this(path, log, static () => DateTime.UtcNow)
    {
    }

    internal SqliteStore(string path, Action<string>? log, Func<DateTime> utcNow)
    {
        _log = log ?? (static _ => { });
        _utcNow = utcNow;
        FilePath = path ?? "";
        _shownPath = FilePath;
        Open();
    }

    /// <summary>The progress file this store was asked to use.</summary>
    public string FilePath { get; }

    /// <summary>A sentence for the player while progress is not being saved because another copy of the game holds
    /// the file; null otherwise.</summary>
    public string? Notice { get; private set; }

    /// <summary>False once progress is only kept in memory (the file could not be opened or written, or the store was disposed).</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>
    /// The folder for the player's data: <c>$XDG_DATA_HOME/ironshift</c>, or <c>~/.local/share/ironshift</c>
    /// when XDG_DATA_HOME is unset or not an absolute path.
    /// </summary>
    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The progress file inside <see cref="DefaultDataDirectory()"/>.</summary>
    public static string DefaultPath() => Path.Join(DefaultDataDirectory(), FileName);

    internal static string DefaultDataDirectory(string? xdgDataHome, string? home)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored, not resolved
        // against whatever folder the game happened to be started from.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Join(xdgDataHome, "ironshift");
        }
        // With no home at all (a stripped service account) the working folder is the least bad place.
        string root = string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
        return Path.Join(root, ".local", "share", "ironshift");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null)
        {
            TellMissingKey();
            return defaultValue;
        }
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        if (key is null)
        {
            TellMissingKey();
            return;
        }
        // Games write the same score or flag again and again; each real write is a full sync to disk,
        // so an unchanged value is not written twice.
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        _values[key] = value;
        if (_upsert is null)
        {
            TellWriteAfterDispose();
            return;
        }
        _upsertKey!.Value = key;
        _upsertValue!.Value = value;
        Write(_upsert);
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_deleteAll is null)
        {
            TellWriteAfterDispose();
            return;
        }
        Write(_deleteAll);
    }

    public IDisposable BeginTransaction()
    {
        // IMMEDIATE takes the write lock now, so a second writer is found here and not halfway through the group.
        if (_transactionDepth++ == 0 && _connection is not null)
        {
            RunStatement("BEGIN IMMEDIATE");
        }
        return new Transaction(this);
    }

    private void EndTransaction()
    {
        if (--_transactionDepth == 0 && _connection is not null)
        {
            // The one sync to disk for the whole group: before it, the journal undoes every write of the group.
            RunStatement("COMMIT");
        }
    }

    private void RunStatement(string sql)
    {
        try
        {
            Execute(_connection!, sql);
        }
        catch (SqliteException e)
        {
            // Closing the connection rolls back whatever the group wrote, so the file keeps none of it.
            KeepInMemory(Describe(e));
        }
    }

    /// <summary>Every stored key and value, sorted by key (for reports).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => [.. _values.OrderBy(p => p.Key, StringComparer.Ordinal)];

    public void Dispose()
    {
        _disposed = true;
        CloseConnection();
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Takes the lock file beside the store for this run; false when another process holds it. The
    /// system drops the lock when a process ends, however it ends, so a crashed copy never leaves it taken.</summary>
    private bool TakeLock(string fullPath)
    {
        try
        {
            // FileShare.None is an exclusive lock on the open file: a share lock on Windows, flock on Unix.
            _lock = new FileStream(fullPath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(fullPath + LockSuffix))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder where no lock file can be made (read-only) is left to the open below, which says why.
            return true;
        }
    }

    private void ReadWithoutWriting(string fullPath)
    {
        if (!File.Exists(fullPath))
        {
            return;
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = fullPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusyTimeoutSeconds };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            ReadAll(connection, fullPath);
        }
        catch (SqliteException e)
        {
            _log($"Progress file {fullPath} could not be read ({Describe(e)}); this copy starts afresh");
        }
    }

    // A single statement outside BEGIN/COMMIT is its own transaction in SQLite: it is committed, and
    // with synchronous=FULL synced to disk, before ExecuteNonQuery returns; a failed one leaves nothing behind.
    // Inside a group it waits for the group's COMMIT.
    private void Write(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            KeepInMemory(Describe(e));
        }
    }

    private void Open()
    {
        if (string.IsNullOrWhiteSpace(FilePath))
        {
            KeepInMemory("no file path was given");
            return;
        }
        string fullPath;
        string? folder;
        try
        {
            fullPath = Path.GetFullPath(FilePath);
            _shownPath = fullPath;
            folder = Path.GetDirectoryName(fullPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            KeepInMemory($"the path is not usable ({e.Message.TrimEnd('.')})");
            return;
        }
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"the folder {folder} could not be created ({e.Message.TrimEnd('.')})");
            return;
        }

        if (!TakeLock(fullPath))
        {
            // Two copies writing one file would each overwrite the other's progress with what they read at their
            // start. The first copy keeps the file; this one shows the player their progress and keeps its own
            // changes in memory, and says so.
            ReadWithoutWriting(fullPath);
            KeepInMemory("another copy of the game is using it");
            Notice = "Another copy of the game is running: progress here is not saved";
            return;
        }

        string? unreadable = TryOpen(fullPath);
        if (unreadable is null)
        {
            return;
        }

        string? movedTo = MoveAside(fullPath, out string? moveFailure);
        if (movedTo is null)
        {
            KeepInMemory($"the file could not be read ({unreadable}) and could not be moved aside ({moveFailure})");
            return;
        }
        _log($"Progress file {fullPath} could not be read ({unreadable}); moved it to {movedTo} and started fresh");
        string? stillUnreadable = TryOpen(fullPath);
        if (stillUnreadable is not null)
        {
            KeepInMemory($"a fresh file could not be read either ({stillUnreadable})");
        }
    }

    /// <summary>
    /// Opens the file and reads every value. Returns null when the store is open, or why the file is not a
    /// readable store (the caller moves it aside). A location that cannot be used at all switches to memory here.
    /// </summary>
    private string? TryOpen(string fullPath)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, which would block moving a bad
            // file aside (on Windows) and hide whether the next open really reads the disk.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // DELETE rather than WAL: the game is the only writer and writes rarely, so WAL's speed buys
            // nothing, while DELETE keeps the whole save in progress.db alone between writes (a player who
            // copies or backs up that one file has everything), and reading needs no writable -shm file,
            // so a read-only folder still shows the player their progress.
            Execute(connection, "PRAGMA journal_mode=DELETE");
            // FULL: a write is synced to disk before SetInt returns, so a crash or power cut right after a
            // checkpoint keeps it.
            Execute(connection, "PRAGMA synchronous=FULL");

            string? damage = CheckFile(connection);
            if (damage is not null)
            {
                connection.Dispose();
                return damage;
            }
            string? wrongTable = EnsureTable(connection);
            if (wrongTable is not null)
            {
                connection.Dispose();
                return wrongTable;
            }
            ReadAll(connection, fullPath);
            Prepare(connection);
            return null;
        }
        catch (SqliteException e) when (IsNotAStore(e))
        {
            connection.Dispose();
            return Describe(e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            KeepInMemory(Describe(e));
            return null;
        }
    }

    private static string? CheckFile(SqliteConnection connection)
    {
        // quick_check reads every page, so a truncated or scribbled-on file is caught now, at the start of
        // the run, and not by a failed write at the next checkpoint. A progress file is a few pages.
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        string? result = command.ExecuteScalar() as string;
        if (result is null or "ok")
        {
            return null;
        }
        // The report can span lines and names the schema ("*** in database main ***"); the log wants one sentence.
        string detail = string.Join(" ", result.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("***", StringComparison.Ordinal)));
        return $"the file is damaged: {detail}";
    }

    /// <summary>Creates the table if the file has none (another program's database is fine to extend); returns why an existing one is unusable.</summary>
    private static string? EnsureTable(SqliteConnection connection)
    {
        using (var kind = connection.CreateCommand())
        {
            kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'progress' COLLATE NOCASE";
            switch (kind.ExecuteScalar())
            {
                case null:
                    Execute(connection, "CREATE TABLE IF NOT EXISTS progress(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
                    return null;
                case string type when !type.Equals("table", StringComparison.OrdinalIgnoreCase):
                    return $"its progress entry is a {type}, not a table";
                default:
                    break;
            }
        }

        using var info = connection.CreateCommand();
        info.CommandText = "PRAGMA table_info(progress)";
        var columns = new List<(string name, string type, bool key)>();
        using (var reader = info.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(5) != 0));
            }
        }
        bool fits = columns.Count == 2
            && Same(columns[0].name, "key") && Same(columns[0].type, "TEXT") && columns[0].key
            && Same(columns[1].name, "value") && Same(columns[1].type, "INTEGER") && !columns[1].key;
        if (fits)
        {
            return null;
        }
        string found = string.Join(", ", columns.Select(c => $"{c.name} {c.type}{(c.key ? " PRIMARY KEY" : "")}".TrimEnd()));
        return $"its progress table has columns ({found}) instead of (key TEXT PRIMARY KEY, value INTEGER)";

        static bool Same(string a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
    }

    private void ReadAll(SqliteConnection connection, string fullPath)
    {
        _values.Clear();
        int skipped = 0;
        string? firstSkipped = null;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM progress";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // SQLite keeps whatever it is given, so an edited or foreign file may hold text, fractions or
            // numbers too big for the game. Those entries stay in the file untouched but read as missing.
            if (!reader.IsDBNull(0) && reader.GetValue(1) is long value && value is >= int.MinValue and <= int.MaxValue)
            {
                _values[reader.GetString(0)] = (int)value;
            }
            else
            {
                skipped++;
                firstSkipped ??= reader.IsDBNull(0) ? "(no key)" : reader.GetString(0);
            }
        }
        if (skipped > 0)
        {
            _log($"Progress file {fullPath} has {skipped} entries that are not 32-bit whole numbers (the first is \"{firstSkipped}\"); they read as unset");
        }
    }

    private void Prepare(SqliteConnection connection)
    {
        // Prepared once for the run: each write only binds new values. Keys come from game content and
        // mods, so they are only ever bound as parameters, never pasted into SQL.
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO progress(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM progress";
        _deleteAll.Prepare();

        _connection = connection;
    }

    /// <summary>Moves a bad file (and any journal beside it) to a free <c>.corrupt-&lt;UTC time&gt;</c> name; returns the new path, or null and why not.</summary>
    private string? MoveAside(string fullPath, out string? failure)
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = $"{fullPath}.corrupt-{stamp}";
        string target = baseName;
        for (int n = 1; File.Exists(target) || Directory.Exists(target) || SideFileSuffixes.Any(s => File.Exists(target + s)); n++)
        {
            target = $"{baseName}-{n}";
        }
        try
        {
            // No overwrite: if the name was taken after all, this fails and the old file stays where it is.
            File.Move(fullPath, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message.TrimEnd('.');
            return null;
        }
        foreach (string suffix in SideFileSuffixes)
        {
            try
            {
                if (File.Exists(fullPath + suffix))
                {
                    File.Move(fullPath + suffix, target + suffix, overwrite: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"Progress file {fullPath}{suffix} could not be moved beside {target} ({e.Message})");
            }
        }
        failure = null;
        return target;
    }

    private void KeepInMemory(string reason)
    {
        CloseConnection();
        // .NET's messages end in a full stop; the reason sits mid-sentence.
        _log($"Progress cannot be saved to {_shownPath}: {reason.TrimEnd('.')}; keeping progress in memory for this run");
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _upsertKey = null;
        _upsertValue = null;
        _deleteAll = null;
        _connection = null;
    }

    private void TellWriteAfterDispose()
    {
        // Only after Dispose: a store that fell back to memory has already said so once.
        if (_disposed && !_toldWriteAfterDispose)
        {
            _toldWriteAfterDispose = true;
            _log($"Progress changed after the store for {_shownPath} was closed; the change is kept in memory only");
        }
    }

    private void TellMissingKey()
    {
        if (!_toldMissingKey)
        {
            _toldMissingKey = true;
            _log("A progress value was read or written without a key; it was ignored");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteScalar();
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the bytes are not a database SQLite can trust. Everything else
    // (read-only, cannot open, disk full, I/O error, busy) is about the location, not the file.
    private static bool IsNotAStore(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    // Microsoft.Data.Sqlite words errors as "SQLite Error 26: 'file is not a database'."; the log wants the sentence.
    private static string Describe(SqliteException e)
    {
        var match = SqliteMessage().Match(e.Message);
        return match.Success ? match.Groups[1].Value : e.Message;
    }

    private sealed class Transaction(SqliteStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                store.EndTransaction();
            }
        }
    }

    [GeneratedRegex(@"^SQLite Error -?\d+: '(.*)'\.?$", RegexOptions.Singleline)]
    private static partial Regex SqliteMessage();
}
