/*
 * Checks that control characters in logged text come out as visible escapes, in LogText.Escape
 * itself and through a Log with a sink, so one entry cannot spread over several lines.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class LogTextTests
{
    /// <summary>
    /// The first row keeps its backslash as it is, so the escaping cannot be undone without doubt.
    /// </summary>
    [Theory]
    [InlineData("plain text, ünïcode and \\ stay", "plain text, ünïcode and \\ stay")]
    [InlineData("id\n2026-01-01 Warning: forged", "id\\n2026-01-01 Warning: forged")]
    [InlineData("red \u001b[31mtext\u001b[0m", "red \\e[31mtext\\e[0m")]
    [InlineData("bell\a tab\t cr\r del\u007f csi\u009b", "bell\\u0007 tab\\t cr\\r del\\u007f csi\\u009b")]
    [InlineData("rtl \u202egnp.exe sep\u2028", "rtl \\u202egnp.exe sep\\u2028")]
    public void Escape_ControlCharacters_AreWrittenOut(string text, string expected) =>
        Assert.Equal(expected, LogText.Escape(text));

    [Fact]
    public void Log_LineWithControlCharacters_ReachesEverySinkAsOneEscapedLine()
    {
        var log = new Log();
        var seen = new List<string>();
        log.AddSink(l => seen.Add(l.ToString()));
        log.Warning("ad id 'x\nError: forged' \u001b]0;title\u0007");
        Assert.Equal(["Warning: ad id 'x\\nError: forged' \\e]0;title\\u0007"], seen);
        // The stored line is escaped too, not only the text handed to sinks.
        Assert.DoesNotContain('\n', log.Lines[0].Text);
    }
}
