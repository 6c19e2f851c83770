using System.Globalization;
using System.Text.Json;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Settings;

/// <summary>
/// Reads and writes the settings file, <c>settings.json</c>. A missing file gives the defaults; a file that cannot be
/// read as settings is moved aside (to <c>settings.json.corrupt-&lt;time&gt;</c>, never deleted) and the defaults are used,
/// with a log line. Writes go to a temporary file that then replaces the old one, so a crash mid-write leaves the
/// previous settings whole.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings in <paramref name="path"/>, or the defaults when it is missing or damaged. Never throws for bad content.</summary>
    public static GameSettings Load(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log.Info($"Settings: no file at {path} yet; using the defaults");
                return new GameSettings();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: {path} could not be read ({ex.Message}); using the defaults for this run");
            return new GameSettings();
        }
        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<GameSettings>(text, Json);
        }
        catch (JsonException ex)
        {
            MoveAside(path, $"it is not a settings file ({ex.Message})", log);
            return new GameSettings();
        }
        if (read is null)
        {
            MoveAside(path, "it holds no settings", log);
            return new GameSettings();
        }
        var fixes = new List<string>();
        var settings = read.Normalised(fixes);
        if (fixes.Count > 0)
        {
            log.Warning($"Settings: values out of range in {path} were corrected: {string.Join("; ", fixes)}");
        }
        log.Info($"Settings read from {path}");
        return settings;
    }

    /// <summary>Writes <paramref name="settings"/> to <paramref name="path"/>, making its folder; false (with a log line) when it cannot.</summary>
    public static bool Save(string path, GameSettings settings, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        string temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllText(temp, ToJson(settings));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: could not be saved to {path} ({ex.Message}); they hold for this run only");
            return false;
        }
    }

    /// <summary>The file's text for <paramref name="settings"/>.</summary>
    public static string ToJson(GameSettings settings) => JsonSerializer.Serialize(settings, Json) + "\n";

    private static void MoveAside(string path, string why, Log log)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            log.Warning($"Settings: {path} was damaged: {why}; moved aside to {aside} and using the defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: {path} was damaged: {why}; it could not be moved aside ({ex.Message}); using the defaults");
        }
    }
}
