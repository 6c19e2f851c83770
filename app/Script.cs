using System.Globalization;
using Ironshift.Platform.Core;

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
        ["focus"] = 1,
        ["report"] = 0,
        ["quit"] = 0,
    };

    private readonly List<ScriptLine> _lines;
    private int _next;

    private Script(List<ScriptLine> lines, IReadOnlyList<string> headerArgs)
    {
        _lines = lines;
        HeaderArgs = headerArgs;
    }

    public IReadOnlyList<ScriptLine> Lines => _lines;

    /// <summary>The start arguments of a recording's first line (<c>#! --seed 3 --level 6</c>): only --seed, --level and
    /// --scene with their values; a replay puts them before its own command line, which so wins where both give one.</summary>
    public IReadOnlyList<string> HeaderArgs { get; }

    private static readonly string[] HeaderOptions = ["--seed", "--level", "--scene"];

    /// <summary>Largest script file read: a long recorded session is a few hundred kilobytes, and reading stops here
    /// instead of filling memory from something that never ends.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Latest time a line may have: no run lasts longer than the longest <c>--frames</c> limit at 60 frames a second.</summary>
    public const double MaxTime = CommandLine.MaxSeconds;

    /// <summary>Reads a script file; a line that cannot be understood throws <see cref="UsageException"/> with its number.</summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = TextFile.Read(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script '{path}': {ex.Message.TrimEnd('.')}");
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string source = "script")
    {
        var lines = new List<ScriptLine>();
        var header = new List<string>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (number == 1 && line.StartsWith("#!", StringComparison.Ordinal))
            {
                var options = line[2..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                for (int i = 0; i + 1 < options.Length; i += 2)
                {
                    if (!HeaderOptions.Contains(options[i]))
                    {
                        throw new UsageException($"{source}:1: a recording's header takes --seed, --level and --scene, not '{options[i]}'");
                    }
                    header.AddRange([options[i], options[i + 1]]);
                }
                continue;
            }
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2
                || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at)
                || at < 0 || !double.IsFinite(at))
            {
                throw new UsageException($"{source}:{number}: expected '<seconds> <verb> <args>', got '{line}'");
            }
            if (at > MaxTime)
            {
                throw new UsageException($"{source}:{number}: {words[0]} s is later than any run can reach ({MaxTime} s)");
            }
            if (lines.Count > 0 && at < lines[^1].At)
            {
                // Lines run in the order written; one that goes back in time is almost always a typing slip
                // (10.5 for 1.05), and quietly sorting it would play a different game from the one read.
                throw new UsageException($"{source}:{number}: {words[0]} s comes before the line above ({lines[^1].At.ToString(CultureInfo.InvariantCulture)} s); lines must be in time order");
            }
            string verb = words[1];
            if (!Arity.TryGetValue(verb, out int arity))
            {
                throw new UsageException($"{source}:{number}: unknown verb '{verb}' (tap, press, release, axis, key, focus, report, quit)");
            }
            var args = words[2..];
            if (args.Length != arity)
            {
                throw new UsageException($"{source}:{number}: '{verb}' takes {arity} argument(s), got {args.Length}");
            }
            // float.TryParse takes "NaN", "Infinity" and turns 1e39 into infinity; none of them is a stick position.
            if (verb == "axis" && (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value)))
            {
                throw new UsageException($"{source}:{number}: axis value '{args[1]}' is not a finite number");
            }
            if (verb == "focus" && args[0] is not ("lost" or "back"))
            {
                throw new UsageException($"{source}:{number}: focus takes 'lost' or 'back', not '{args[0]}'");
            }
            lines.Add(new ScriptLine(at, verb, args, number));
        }
        return new Script(lines, header);
    }

    /// <summary>The lines due at <paramref name="now"/> seconds that have not run yet, in order, stopping at the first
    /// due line that <paramref name="take"/> refuses.</summary>
    public IEnumerable<ScriptLine> Due(double now, Func<ScriptLine, bool> take)
    {
        while (_next < _lines.Count && _lines[_next].At <= now + 1e-9 && take(_lines[_next]))
        {
            yield return _lines[_next++];
        }
    }

    /// <summary>The lines due at <paramref name="now"/> seconds that have not run yet, in order.</summary>
    public IEnumerable<ScriptLine> Due(double now) => Due(now, static _ => true);
}
