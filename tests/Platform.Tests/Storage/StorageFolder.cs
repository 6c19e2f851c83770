using Microsoft.Data.Sqlite;

namespace Ironshift.Platform.Tests.Storage;

/// <summary>A fresh folder under the temp path for one test, removed afterwards even if the test made it read-only.</summary>
internal sealed class StorageFolder : IDisposable
{
    public StorageFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironshift-storage-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>
    /// Whether file modes stop this process. Root (as in CI) and Windows ignore a read-only folder,
    /// so tests that rely on one must be skipped there.
    /// </summary>
    public static bool PermissionsBind { get; } = ProbePermissions();

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (string dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
            {
                System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        Directory.Delete(Path, recursive: true);
    }

    /// <summary>Every key and value in the progress table, read straight from the file with a connection of its own.</summary>
    public static Dictionary<string, long> ReadTable(string file)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM progress";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetInt64(1);
        }
        return rows;
    }

    /// <summary>Runs SQL on a file with a connection of its own, the way another program would.</summary>
    public static void Execute(string file, string sql)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The first value of a query, read by a connection of its own.</summary>
    public static object? Scalar(string file, string sql)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool ProbePermissions()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        using var probe = new StorageFolder();
        string locked = probe.File("locked");
        Directory.CreateDirectory(locked);
        System.IO.File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            System.IO.File.WriteAllText(System.IO.Path.Combine(locked, "probe"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}

/// <summary>A theory that needs read-only files and folders to stop this process; skipped, with the reason, where they do not.</summary>
internal sealed class FilePermissionsTheoryAttribute : TheoryAttribute
{
    public FilePermissionsTheoryAttribute()
    {
        if (!StorageFolder.PermissionsBind)
        {
            Skip = "Read-only files and folders do not stop this user (root or Windows); the unwritable cases that work for root run in another test";
        }
    }
}
