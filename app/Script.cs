using System.Globalization;

namespace Ironshift.App;

/// <summary>One timed input line of a script: <c>&lt;seconds since start&gt; &lt;verb&gt; &lt;args&gt;</c>.</summary>
internal sealed record ScriptLine(double At, string Verb, string[] Args, int LineNumber);

/// <summary>A script of timed input lines, checked whole before the run starts.</summary>
internal sealed class Script
{
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["tap"] = 1,
        ["press"] = 1,
        ["release"] = 1,
        ["axis"] = 2,
        ["key"] = 1,
        ["report"] = 0,
        ["quit"] = 0,
    };

    private readonly List<ScriptLine> _lines;
    private int _next;

    private Script(List<ScriptLine> lines) => _lines = lines;

    public IReadOnlyList<ScriptLine> Lines => _lines;

    /// <summary>Reads a script file; a line that cannot be understood throws <see cref="UsageException"/> with its number.</summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script '{path}': {ex.Message}");
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string source = "script")
    {
        var lines = new List<ScriptLine>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2
                || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)
                || at < 0 || double.IsNaN(at) || double.IsInfinity(at))
            {
                throw new UsageException($"{source}:{number}: expected '<seconds> <verb> <args>', got '{line}'");
            }
            string verb = words[1];
            if (!Arity.TryGetValue(verb, out int arity))
            {
                throw new UsageException($"{source}:{number}: unknown verb '{verb}' (tap, press, release, axis, key, report, quit)");
            }
            var args = words[2..];
            if (args.Length != arity)
            {
                throw new UsageException($"{source}:{number}: '{verb}' takes {arity} argument(s), got {args.Length}");
            }
            if (verb == "axis" && !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                throw new UsageException($"{source}:{number}: axis value '{args[1]}' is not a number");
            }
            lines.Add(new ScriptLine(at, verb, args, number));
        }
        // Stable by time so lines with the same time keep their written order.
        return new Script([.. lines.OrderBy(l => l.At)]);
    }

    /// <summary>The lines due at <paramref name="now"/> seconds that have not run yet, in order.</summary>
    public IEnumerable<ScriptLine> Due(double now)
    {
        while (_next < _lines.Count && _lines[_next].At <= now + 1e-9)
        {
            yield return _lines[_next++];
        }
    }
}
