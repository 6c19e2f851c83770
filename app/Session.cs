using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Ironshift.Platform.Storage;

namespace Ironshift.App;

/// <summary>The engine of one run with its progress store and log file, closed together at exit.</summary>
internal sealed class Session : IDisposable
{
    private readonly StreamWriter? _logFile;
    private readonly IDisposable? _store;

    private Session(Engine engine, StreamWriter? logFile, IDisposable? store)
    {
        Engine = engine;
        _logFile = logFile;
        _store = store;
    }

    public Engine Engine { get; }

    public static Session Open(CommandLine cl, TextWriter stderr)
    {
        var engine = new Engine(new EngineOptions { Seed = cl.Seed });
        var logFile = OpenLogFile(Paths.LogDirectory(cl.DataDir), stderr);
        if (logFile is not null)
        {
            engine.Log.AddSink(line => logFile.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{line.Frame}] {line}"));
        }
        engine.Log.AddSink(line =>
        {
            if (line.Level != LogLevel.Info)
            {
                stderr.WriteLine(line.ToString());
            }
        });
        engine.Services.Platform = RuntimePlatform.Other;
        engine.Services.UseOpener(cl.Headless ? UrlOpener.None : UrlOpener.Desktop);

        var dataDir = Paths.DataDirectory(cl.DataDir);
        var store = new SqliteStore(Path.Combine(dataDir, Paths.ProgressFileName), engine.Log.Warning);
        engine.Store = store;
        engine.Log.Info($"Progress is kept in {Path.Combine(dataDir, Paths.ProgressFileName)}");
        return new Session(engine, logFile, store);
    }

    private static StreamWriter? OpenLogFile(string dir, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return new StreamWriter(Path.Combine(dir, Paths.LogFileName), append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game plays on without a log file; the console still gets warnings.
            stderr.WriteLine($"ironshift: cannot write the log in {dir}: {ex.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _store?.Dispose();
        _logFile?.Dispose();
    }
}
