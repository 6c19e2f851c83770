/*
 * Checks that settings survive a trip to disk and that a missing, damaged, out-of-range or
 * unwritable file still leaves the game with usable settings. Tests go through SettingsFile.Save
 * and SettingsFile.Load on a real file in a temp folder, then read the file system and the shared
 * log to see what happened. xUnit builds a new instance for each test case, so folder and log
 * start empty, and Dispose deletes the folder.
 */
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;

namespace Ironshift.Game.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironshift-settings-").FullName;
    private readonly Log _log = new();

    /// <summary>
    /// Nothing creates the cfg folder up front: the save test relies on Save making it, and tests
    /// that write the file by hand create it first.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "cfg", SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void SaveThenLoad_KeepsEverySetting()
    {
        var changed = new GameSettings
        {
            MasterVolume = 0.3f, MusicVolume = 0.1f, EffectsVolume = 0.6f, WindowMode = WindowMode.Fullscreen,
            Width = 1600, Height = 900, VSync = false, FrameCap = 144, UiScale = 1.25f, CameraShake = false,
            TouchControls = TouchControlsMode.Hide, PauseOnFocusLoss = false, MuteOnFocusLoss = false,
            Bindings = "Fire button key:K ui:Fire\n",
        };
        Assert.True(SettingsFile.Save(FilePath, changed, _log));
        Assert.Equal(changed, SettingsFile.Load(FilePath, _log));
        // Every field differs from its default, so the file holds each one.
        var defaults = new GameSettings();
        // Adding a setting without giving it a changed value above fails here. CanWrite skips
        // computed properties but keeps init-only ones.
        foreach (var p in typeof(GameSettings).GetProperties().Where(p => p.CanWrite))
        {
            Assert.NotEqual(p.GetValue(defaults), p.GetValue(changed));
        }
        Assert.Contains("\"windowMode\": \"Fullscreen\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Load_MissingFile_GivesDefaultsAndWritesNothing()
    {
        Assert.Equal(new GameSettings(), SettingsFile.Load(FilePath, _log));
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The cases are broken syntax, a wrong root kind, a wrong value type, an unknown enum name,
    /// and the literal null, which parses as JSON but holds no settings.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    [InlineData("{\"windowMode\": \"Sideways\"}")]
    [InlineData("null")]
    public void Load_DamagedFile_IsMovedAsideAndDefaultsUsed(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        Assert.Equal(new GameSettings(), SettingsFile.Load(FilePath, _log));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged", StringComparison.Ordinal) && l.Text.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void Load_ValuesOutOfRange_AreBroughtIntoRangeWithALogLine()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """{"masterVolume": 7, "musicVolume": -1, "frameCap": 75, "uiScale": 3, "width": 10, "height": 20, "unknown": 1}""");
        var s = SettingsFile.Load(FilePath, _log);
        // Masters of 7 and music of -1 clamp to 1 and 0, a cap of 75 becomes 60, a scale of 3
        // becomes 1.25, and 10x20 rises to 320x240. The unknown key does no harm.
        Assert.Equal((1f, 0f, 60, 1.25f, 320, 240), (s.MasterVolume, s.MusicVolume, s.FrameCap, s.UiScale, s.Width, s.Height));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("corrected", StringComparison.Ordinal));
        // Unlike a damaged file, a corrected one stays where it is.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void Save_UnwritableFolder_SaysSoAndReturnsFalse()
    {
        // A file where the folder should be.
        File.WriteAllText(Path.Combine(_dir, "cfg"), "");
        Assert.False(SettingsFile.Save(FilePath, new GameSettings(), _log));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be saved", StringComparison.Ordinal));
    }
}
