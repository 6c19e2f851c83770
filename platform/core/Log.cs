namespace Ironshift.Platform.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, with the game clock at which it was written.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double Time, long Frame)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level}: {Text}";
}

/// <summary>
/// The engine's log. Lines are kept in order so tests and the report can read them one by one;
/// sinks (a file, the console) receive each line as it is written. Writing is safe from any thread: the window
/// opens while the first scene is built on another, and both write lines.
/// </summary>
public sealed class Log
{
    // A long session writes a few lines a second at most; the cap only keeps a runaway loop from eating memory.
    private const int MaxKeptLines = 20_000;

    // Room for a long fight's lines made with the log, so writing one in play does not grow the list.
    private readonly List<LogLine> _lines = new(256);
    private readonly List<Action<LogLine>> _sinks = [];
    private readonly Lock _gate = new();
    private long _dropped;
    private Func<(double time, long frame)> _clock = () => (0, 0);

    /// <summary>
    /// Raised on the creating thread each time a log is made, before anything is written to it. The test
    /// harness listens so that every engine a test builds is checked for error lines when the test ends.
    /// A handler runs inside the constructor of whatever owns the log: keep it cheap and never throw.
    /// </summary>
    public static event Action<Log>? Created;

    public Log() => Created?.Invoke(this);

    /// <summary>Every line still kept, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>How many lines were written in all; a reader keeps this to ask for what came later.</summary>
    public long Count => _dropped + _lines.Count;

    internal void SetClock(Func<(double time, long frame)> clock) => _clock = clock;

    /// <summary>Adds a receiver that sees every later line (for example a log file).</summary>
    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes one line; control characters in <paramref name="text"/> (often quoted from a settings file or a
    /// script) are written out, so a line stays one line and nothing reaches a terminal as a command.</summary>
    public void Write(LogLevel level, string text)
    {
        text = LogText.Escape(text ?? "");
        var (time, frame) = _clock();
        var line = new LogLine(level, text, time, frame);
        lock (_gate)
        {
            if (_lines.Count >= MaxKeptLines)
            {
                _lines.RemoveRange(0, MaxKeptLines / 4);
                _dropped += MaxKeptLines / 4;
            }
            _lines.Add(line);
            foreach (var sink in _sinks)
            {
                sink(line);
            }
        }
    }

    /// <summary>The lines written since <paramref name="since"/> (a value of <see cref="Count"/> read earlier).</summary>
    public IEnumerable<LogLine> Since(long since)
    {
        long first = Math.Max(0, since - _dropped);
        for (long i = first; i < _lines.Count; i++)
        {
            yield return _lines[(int)i];
        }
    }

    /// <summary>True when some kept line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment) => _lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
