using System.Text;

namespace Ironshift.App;

/// <summary>
/// A text output that may stop working while the game runs: a full disk under the log or the report, a terminal
/// closed under standard output or error. The first failure is kept in <see cref="Failure"/> and told once through
/// <see cref="Failed"/>; every later write is dropped, so trouble with an output never stops the game.
/// </summary>
internal sealed class GuardedWriter(TextWriter inner, string name, bool ownsInner = true) : TextWriter
{
    private bool _disposed;
    // Set once the inner writer is closed: lines written after that (a late log line at exit) are dropped quietly.
    private bool _closed;

    /// <summary>What the output is, for messages: "the log file /x/ironshift.log", "standard error".</summary>
    public string Name => name;

    /// <summary>Why the output failed (the system's sentence), or null while it works.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, at the first failed write, with this writer.</summary>
    public event Action<GuardedWriter>? Failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(inner, value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(inner, value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count) =>
        Guard(inner, new ArraySegment<char>(buffer, index, count), static (w, v) => w.Write(v.Array!, v.Offset, v.Count));

    public override void WriteLine(string? value) => Guard(inner, value, static (w, v) => w.WriteLine(v));

    public override void Flush() => Guard(inner, 0, static (w, _) => w.Flush());

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_disposed)
        {
            _disposed = true;
            // Disposing flushes what is still buffered, which can fail like any write; a failed output has nothing left to say.
            if (ownsInner)
            {
                Guard(inner, 0, static (w, _) => w.Dispose());
            }
            else
            {
                Guard(inner, 0, static (w, _) => w.Flush());
            }
            _closed = true;
        }
        base.Dispose(disposing);
    }

    private void Guard<T>(TextWriter writer, T value, Action<TextWriter, T> write)
    {
        if (Failure is not null || _closed)
        {
            return;
        }
        try
        {
            write(writer, value);
        }
        // A closed terminal reads as "access denied" around the system's "bad file descriptor".
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = (e.InnerException ?? e).Message.TrimEnd('.');
            Failed?.Invoke(this);
        }
    }
}
