using System.Text;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Input;

/// <summary>
/// The bindings table as a small text file a player can edit, one action per line:
/// <code>
/// Horizontal axis -key:A -key:Left key:D key:Right axis:LeftX -pad:DPadLeft pad:DPadRight
/// Fire button key:Space pad:South axis:RightTrigger ui:Fire
/// </code>
/// A source is <c>key:</c>, <c>pad:</c> (a pad button) or <c>axis:</c> (a pad axis), with a leading '-' for the negative
/// side of an axis; <c>ui:</c> names a UI button that the keys press. '#' starts a comment. Key names are those of
/// <see cref="Key"/>, ignoring case; a single digit means that digit key.
/// </summary>
public sealed partial class InputBindings
{
    /// <summary>Largest file read: a settings file is a few kilobytes.</summary>
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads a table from <paramref name="text"/>. Never throws on bad content: a line or source it cannot read is
    /// skipped with a log line naming the line, and the rest is kept.
    /// </summary>
    public static InputBindings Parse(string text, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bindings = new InputBindings();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0)
            {
                continue;
            }
            ParseLine(bindings, tokens, n + 1, log);
        }
        return bindings;
    }

    /// <summary>Reads a table from the file at <paramref name="path"/>; a missing or unreadable file gives
    /// <paramref name="fallback"/>'s table (the game's defaults), with a log line.</summary>
    public static InputBindings LoadFile(string path, Func<InputBindings> fallback, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(fallback);
        try
        {
            return Parse(TextFile.Read(path, MaxFileBytes), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"input bindings '{path}' could not be read ({ex.GetType().Name}: {ex.Message}); using the default bindings");
            return fallback();
        }
    }

    /// <summary>The table in the text form that <see cref="Parse"/> reads.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# name kind sources: key: -key: pad: -pad: axis: ui:\n");
        foreach (var a in _actions)
        {
            sb.Append(a.Name).Append(' ').Append(a.Kind == InputActionKind.Axis ? "axis" : "button");
            foreach (var k in a.NegativeKeys) sb.Append(" -key:").Append(k);
            foreach (var k in a.Keys) sb.Append(" key:").Append(k);
            foreach (var b in a.NegativeGamepadButtons) sb.Append(" -pad:").Append(b);
            foreach (var b in a.GamepadButtons) sb.Append(" pad:").Append(b);
            foreach (var x in a.GamepadAxes) sb.Append(" axis:").Append(x);
            foreach (var ui in a.UiButtons) sb.Append(" ui:").Append(ui);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads a key name ("Space", "w", "F5", "1"); false for anything that is not a key.</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        key = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        text = text.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            key = Key.D0 + (text[0] - '0');
            return true;
        }
        return TryParseName(text, out key) && key != Key.Count;
    }

    private static void ParseLine(InputBindings bindings, string[] tokens, int lineNumber, Log? log)
    {
        if (tokens.Length < 2 || (tokens[1] != "button" && tokens[1] != "axis"))
        {
            log?.Warning($"input bindings line {lineNumber}: expected '<name> button|axis <sources>'; line skipped");
            return;
        }
        bool axis = tokens[1] == "axis";
        List<Key> keys = [], negKeys = [];
        List<GamepadButton> pads = [], negPads = [];
        List<GamepadAxis> axes = [];
        List<string> ui = [];
        for (int i = 2; i < tokens.Length; i++)
        {
            string t = tokens[i];
            bool negative = t.StartsWith('-');
            if (negative)
            {
                t = t[1..];
            }
            int colon = t.IndexOf(':', StringComparison.Ordinal);
            string kind = colon < 0 ? t : t[..colon];
            string value = colon < 0 ? "" : t[(colon + 1)..];
            bool ok = kind switch
            {
                "key" when (axis || !negative) && TryParseKey(value, out var k) => Add(negative ? negKeys : keys, k),
                "pad" when (axis || !negative) && TryParseName(value, out GamepadButton b) && b != GamepadButton.Count => Add(negative ? negPads : pads, b),
                "axis" when !negative && TryParseName(value, out GamepadAxis x) && x != GamepadAxis.Count => Add(axes, x),
                "ui" when !negative && value.Length > 0 => Add(ui, value),
                _ => false,
            };
            if (!ok)
            {
                log?.Warning($"input bindings line {lineNumber}: cannot read '{tokens[i]}' for '{tokens[0]}'; skipped");
            }
        }
        if (bindings.Find(tokens[0]) is not null)
        {
            log?.Warning($"input bindings line {lineNumber}: '{tokens[0]}' is bound again; the later line wins");
        }
        bindings.Set(new InputAction(tokens[0], axis ? InputActionKind.Axis : InputActionKind.Button)
        {
            Keys = keys,
            NegativeKeys = negKeys,
            GamepadButtons = pads,
            NegativeGamepadButtons = negPads,
            GamepadAxes = axes,
            UiButtons = ui,
        });
    }

    private static bool Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return true;
    }

    // Enum.TryParse also takes numbers ("7") and lists ("A,B"); a binding file should name one member.
    private static bool TryParseName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0 || !char.IsAsciiLetter(text[0]) || text.Contains(',', StringComparison.Ordinal))
        {
            return false;
        }
        return Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
