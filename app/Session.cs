using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using WindowMode = Ironshift.Platform.Services.WindowMode;
using Ironshift.Platform.Storage;

namespace Ironshift.App;

/// <summary>The engine of one run with its progress store and log file, closed together at exit.</summary>
internal sealed class Session : IDisposable
{
    /// <summary>Most a log file grows to. A long session writes a few lines a second; the cap only keeps a runaway
    /// loop from filling the disk. The previous run's log is kept beside the new one under the same cap.</summary>
    public const long MaxLogChars = 8_000_000;

    private readonly GuardedWriter? _logFile;
    private readonly IDisposable? _store;

    private Session(GuardedWriter? logFile, IDisposable? store)
    {
        _logFile = logFile;
        _store = store;
    }

    /// <summary>Gives <paramref name="engine"/> its log file, its console output and its progress store.</summary>
    public static Session Open(Engine engine, CommandLine cl, GuardedWriter stderr)
    {
        var logFile = OpenLogFile(Paths.LogDirectory(cl.DataDir), stderr);
        if (logFile is not null)
        {
            engine.Log.AddSink(new LogFileSink(logFile, MaxLogChars).Write);
            // Told on the console, the one place left to tell it.
            logFile.Failed += w => engine.Log.Warning($"{w.Name} cannot be written ({w.Failure}); the game goes on without a log file");
        }
        engine.Log.AddSink(line =>
        {
            if (line.Level != LogLevel.Info)
            {
                stderr.WriteLine(line.ToString());
            }
        });
        // Told in the log file, if there is one; the game goes on either way.
        stderr.Failed += w => engine.Log.Info($"Standard error cannot be written ({w.Failure}); warnings go to the log file only");
        engine.Services.Platform = RuntimePlatform.Other;
        engine.Services.UseOpener(cl.Headless ? UrlOpener.None : UrlOpener.Desktop);

        var dataDir = Paths.DataDirectory(cl.DataDir);
        var store = new SqliteStore(Path.Combine(dataDir, Paths.ProgressFileName), engine.Log.Warning);
        engine.Store = store;
        engine.Log.Info($"Progress is kept in {Path.Combine(dataDir, Paths.ProgressFileName)}");
        PlayerSettings.Install(engine, Paths.SettingsFile(cl.DataDir), s => RunOverrides(cl, s));
        return new Session(logFile, store);
    }

    /// <summary>The command line's window options, laid over the saved settings for this run only.</summary>
    internal static GameSettings RunOverrides(CommandLine cl, GameSettings s)
    {
        if (cl.SizeGiven)
        {
            s = s with { Width = cl.Width, Height = cl.Height };
        }
        if (cl.Fullscreen)
        {
            s = s with { WindowMode = WindowMode.Borderless };
        }
        if (cl.Windowed)
        {
            s = s with { WindowMode = WindowMode.Windowed };
        }
        if (cl.FrameCap is int cap)
        {
            s = s with { FrameCap = cap };
        }
        return s;
    }

    private static GuardedWriter? OpenLogFile(string dir, TextWriter stderr)
    {
        string path = Path.Combine(dir, Paths.LogFileName);
        try
        {
            Directory.CreateDirectory(dir);
            // The last run's log is what explains a crash, so it is kept beside the new one rather than overwritten.
            KeepPrevious(path, Path.Combine(dir, Paths.PreviousLogFileName));
            return new GuardedWriter(new StreamWriter(path, append: false) { AutoFlush = true }, $"The log file {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game plays on without a log file; the console still gets warnings.
            stderr.WriteLine($"ironshift: cannot write the log in {dir}: {ex.Message}");
            return null;
        }
    }

    private static void KeepPrevious(string path, string previous)
    {
        try
        {
            // A log path that is not a plain file (a link to a device, say) is written where it points, never moved.
            if (File.Exists(path) && TextFile.NotPlainFile(path) is null)
            {
                File.Move(path, previous, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not worth a run without a log: the new log starts over the old one, as it always did.
        }
    }

    public void Dispose()
    {
        _store?.Dispose();
        _logFile?.Dispose();
    }
}
