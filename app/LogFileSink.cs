using System.Globalization;
using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>Writes log lines to the log file with their wall-clock time and frame, up to a size; the line that
/// would pass it is replaced by one saying the file is full, and later lines are left out.</summary>
internal sealed class LogFileSink(TextWriter file, long maxChars)
{
    private long _written;
    private bool _full;

    public void Write(LogLine line)
    {
        if (_full)
        {
            return;
        }
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        string text = $"{stamp} [{line.Frame}] {line}";
        _written += text.Length + 1;
        if (_written > maxChars)
        {
            _full = true;
            text = $"{stamp} [{line.Frame}] The log reached its limit of {maxChars} characters; later lines are left out of this file";
        }
        file.WriteLine(text);
    }
}
