namespace Ironshift.App;

/// <summary>Where a run keeps its progress and its log.</summary>
internal static class Paths
{
    public const string ProgressFileName = "progress.db";
    public const string LogFileName = "ironshift.log";

    /// <summary>The log of the run before, kept beside the new one.</summary>
    public const string PreviousLogFileName = "ironshift.previous.log";

    /// <summary>The progress folder: --data-dir, else $XDG_DATA_HOME/ironshift, else ~/.local/share/ironshift.</summary>
    public static string DataDirectory(string? overrideDir) =>
        overrideDir is not null ? Path.GetFullPath(overrideDir) : XdgDirectory("XDG_DATA_HOME", ".local/share");

    /// <summary>The settings file: beside the data with --data-dir, else $XDG_CONFIG_HOME/ironshift, else ~/.config/ironshift.</summary>
    public static string SettingsFile(string? overrideDir) => Path.Combine(
        overrideDir is not null ? Path.GetFullPath(overrideDir) : XdgDirectory("XDG_CONFIG_HOME", ".config"),
        Ironshift.Game.Settings.SettingsFile.FileName);

    /// <summary>The log folder: with --data-dir its "logs" subfolder (a test run stays in one place),
    /// else $XDG_STATE_HOME/ironshift, else ~/.local/state/ironshift.</summary>
    public static string LogDirectory(string? overrideDir) =>
        overrideDir is not null ? Path.Combine(Path.GetFullPath(overrideDir), "logs") : XdgDirectory("XDG_STATE_HOME", ".local/state");

    private static string XdgDirectory(string variable, string fallback)
    {
        // XDG asks that a relative value be ignored.
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        }
        return Path.Combine(root, "ironshift");
    }
}
