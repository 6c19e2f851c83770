using System.Globalization;
using System.Text;

namespace Ironshift.Platform.Core;

/// <summary>
/// Makes text from outside the game (settings files, scripts, command lines) safe for one log line and a terminal:
/// a newline in a settings value would forge a second log line, and an escape sequence would reach the terminal.
/// </summary>
public static class LogText
{
    /// <summary><paramref name="text"/> with each control character written out (<c>\n</c>, <c>\e</c>, <c>\u009b</c>);
    /// the same string when there is none.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }
        if (first == text.Length)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\x1b' => @"\e",
                _ => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    // C0 and C1 controls and DEL, the line and paragraph separators, and the bidirectional overrides and isolates,
    // which can make a terminal show a line other than the one written.
    private static bool NeedsEscape(char c) =>
        c < ' ' || c is >= '\x7f' and <= '\x9f' or '\u2028' or '\u2029' or >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069';
}
