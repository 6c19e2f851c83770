/*
 * Turns the benchmark's command-line words into one typed BenchCommand record, or throws a
 * UsageException that says what is wrong. Parse chooses a parser by the first word, and that
 * parser takes the remaining words off a queue from front to back. Values go through Text, Number
 * and ParseSize, which hold the checks, so the numbers and sizes in a parsed record are within
 * range. Nothing is started or measured here: the records only describe the work for their reader.
 */
using System.Globalization;

namespace Ironshift.Bench.Window;

/// <summary>A command line that cannot be run; the message says which argument and why.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>Which program draws a measured run: the game's renderer, or the plain raylib baseline.</summary>
internal enum Drawer
{
    Ours,
    Baseline,
}

/// <summary>One window size in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Writes the form ParseSize reads, such as 1280x720, so a size can be passed on to another
    /// process as text. The invariant culture keeps the digits plain whatever the machine's locale.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"{Width}x{Height}");
}

/// <summary>What the command line asks for.</summary>
internal abstract record BenchCommand
{
    /// <summary>
    /// Usage spells out these four defaults as plain text, so a change here needs one there too.
    /// </summary>
    public const int DefaultFrames = 600;
    public const int DefaultWarmup = 240;
    public const int DefaultRounds = 3;
    public const int DefaultRuns = 3;
    /// <summary>
    /// Bounds the warm-up as well as the measured frames; MaxRounds likewise bounds both --rounds
    /// and --runs.
    /// </summary>
    public const int MaxFrames = 100_000;
    public const int MaxRounds = 50;

    public static readonly WindowSize Small = new(1280, 720);
    public static readonly WindowSize Large = new(1920, 1080);

    /// <summary>
    /// The run command is left out, since the benchmark uses it to start its own processes.
    /// </summary>
    public const string Usage = """
        usage: Ironshift.WindowBench fight [FRAMES] [WxH ...] [--warmup N] [--shadows on|off|both] [--rounds N]
                                           [--no-baseline] [--lockstep] [--shots DIR] [--threads N]
               Ironshift.WindowBench startup [--runs N] [--app PATH]
               Ironshift.WindowBench all [FRAMES] [--warmup N] [--rounds N] [--runs N] [--lockstep] [--shots DIR] [--threads N]

          fight    level 19's first wave fighting round the robot in the window, uncapped, full render scale, no
                   adaptive steps: FRAMES measured frames (600) after --warmup drawn frames (240), for each size
                   (1280x720) and shadow setting (on), --rounds times (3), each run a new process, the game's
                   renderer and the raw-raylib baseline in turn; prints median, p99, the phase split and the ratio
          startup  launch to the first drawn frame of the consent screen and of --level 1, --runs times (3) each,
                   in new processes of the Release game (app/bin/Release/net10.0/ironshift unless --app)
          all      fight at 1280x720 and 1920x1080 with shadows on and off, then startup

          --lockstep runs ours and the baseline of a round side by side, a frame each in turn, so both meet the
          machine at the same moments (for the ratio on a loaded machine); without it they run one after the other.
          --threads N sets LP_NUM_THREADS (Mesa's llvmpipe threads) for the measured processes; otherwise the
          variable is passed on as it is. Needs a display (DISPLAY, e.g. Xvfb).
        """;

    /// <summary>Reads a command line; throws <see cref="UsageException"/> for anything it cannot run.</summary>
    public static BenchCommand Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0)
        {
            throw new UsageException("no command given");
        }
        var rest = new Queue<string>(args.Skip(1));
        // Commands match exactly, case included. Words after a help command are not looked at.
        return args[0] switch
        {
            "fight" => ParseFight(rest, all: false),
            "all" => ParseFight(rest, all: true),
            "startup" => ParseStartup(rest),
            "run" => ParseChild(rest),
            "-h" or "--help" or "help" => new HelpCommand(),
            _ => throw new UsageException($"unknown command '{args[0]}'"),
        };
    }

    /// <summary>
    /// Serves both fight and all. The flag decides which options exist: one whose when guard fails
    /// drops to the default case and is reported as unknown, as --runs is under fight or --shadows
    /// under all. An option given twice keeps its last value.
    /// </summary>
    private static FightCommand ParseFight(Queue<string> args, bool all)
    {
        // Null means not given yet, which lets the loop tell a first frame count from a second: in
        // 600 700 the 700 is an unexpected argument.
        int? frames = null;
        int warmup = DefaultWarmup, rounds = DefaultRounds, runs = DefaultRuns;
        int? threads = null;
        var sizes = new List<WindowSize>();
        bool[]? shadows = null;
        bool baseline = true, lockstep = false;
        string? shots = null;
        while (args.Count > 0)
        {
            string a = args.Dequeue();
            switch (a)
            {
                case "--warmup": warmup = Number(args, a, 0, MaxFrames); break;
                case "--rounds": rounds = Number(args, a, 1, MaxRounds); break;
                case "--runs" when all: runs = Number(args, a, 1, MaxRounds); break;
                case "--threads": threads = Number(args, a, 1, 1024); break;
                case "--shots": shots = Text(args, a); break;
                case "--no-baseline" when !all: baseline = false; break;
                case "--lockstep": lockstep = true; break;
                case "--shadows" when !all:
                    shadows = Text(args, a) switch
                    {
                        "on" => [true],
                        "off" => [false],
                        "both" => [true, false],
                        var v => throw new UsageException($"--shadows takes on, off or both, not '{v}'"),
                    };
                    break;
                default:
                    // Checked before the positional words, so -5 is reported as an unknown option
                    // and not as a bad frame count.
                    if (a.StartsWith('-'))
                    {
                        throw new UsageException($"unknown option '{a}'");
                    }
                    // An x marks a size, and several may be given. Under all the sizes are fixed,
                    // so 1280x720 falls through to the unexpected argument error.
                    if (a.Contains('x', StringComparison.Ordinal) && !all)
                    {
                        sizes.Add(ParseSize(a));
                    }
                    else if (frames is null && a.All(char.IsAsciiDigit))
                    {
                        // An empty word also gets here, because All is true of no characters;
                        // Number then refuses it.
                        frames = Number(a, "FRAMES", 1, MaxFrames);
                    }
                    else
                    {
                        throw new UsageException($"unexpected argument '{a}'");
                    }
                    break;
            }
        }
        if (all)
        {
            // Two sizes by two shadow settings make 4 cases, so the default 3 rounds give 12.
            // Passing runs as StartupRuns is what asks for the start-up figures afterwards.
            return new FightCommand(frames ?? DefaultFrames, warmup, [Small, Large], [true, false], rounds, true, shots, threads, runs) { Lockstep = lockstep };
        }
        // Repeated sizes are measured once, in the order first given, and none at all means
        // 1280x720. Lockstep needs a partner, so it is dropped when the baseline is off.
        return new FightCommand(frames ?? DefaultFrames, warmup, sizes.Count > 0 ? sizes.Distinct().ToArray() : [Small],
            shadows ?? [true], rounds, baseline, shots, threads, StartupRuns: null) { Lockstep = lockstep && baseline };
    }

    /// <summary>
    /// Takes options only, so a bare word is an error. App stays null when no path is given, which
    /// leaves the choice of program to the record's reader.
    /// </summary>
    private static StartupCommand ParseStartup(Queue<string> args)
    {
        int runs = DefaultRuns;
        string? app = null;
        while (args.Count > 0)
        {
            string a = args.Dequeue();
            switch (a)
            {
                case "--runs": runs = Number(args, a, 1, MaxRounds); break;
                case "--app": app = Text(args, a); break;
                default: throw new UsageException($"unexpected argument '{a}'");
            }
        }
        return new StartupCommand(runs, app);
    }

    /// <summary>The form the benchmark starts its own measured processes with: <c>run ours|baseline FRAMES WxH WARMUP on|off [SHOT]</c>.</summary>
    private static ChildCommand ParseChild(Queue<string> args)
    {
        // These arguments go by position, so the order of the Dequeue calls below is the format
        // itself, as in run ours 600 1280x720 240 on. The count check ensures that the five
        // required ones are there.
        if (args.Count is < 5 or > 6)
        {
            throw new UsageException("run takes ours|baseline FRAMES WxH WARMUP on|off [SCREENSHOT]");
        }
        var drawer = args.Dequeue() switch
        {
            "ours" => Drawer.Ours,
            "baseline" => Drawer.Baseline,
            var v => throw new UsageException($"run draws with ours or baseline, not '{v}'"),
        };
        int frames = Number(args.Dequeue(), "FRAMES", 1, MaxFrames);
        var size = ParseSize(args.Dequeue());
        int warmup = Number(args.Dequeue(), "WARMUP", 0, MaxFrames);
        bool shadows = args.Dequeue() switch
        {
            "on" => true,
            "off" => false,
            var v => throw new UsageException($"shadows are on or off, not '{v}'"),
        };
        // The optional sixth word is the screenshot's path; null means none was asked for.
        return new ChildCommand(drawer, frames, size, warmup, shadows, args.Count > 0 ? args.Dequeue() : null);
    }

    /// <summary>
    /// An empty value is refused with the same message as a missing one.
    /// </summary>
    private static string Text(Queue<string> args, string option) =>
        args.Count > 0 && args.Peek().Length > 0 ? args.Dequeue() : throw new UsageException($"{option} needs a value");

    /// <summary>
    /// Takes the option's value off the queue and leaves the range check to the overload below.
    /// </summary>
    private static int Number(Queue<string> args, string option, int min, int max) =>
        Number(args.Count > 0 ? args.Dequeue() : throw new UsageException($"{option} needs a value"), option, min, max);

    /// <summary>
    /// NumberStyles.None allows digits alone, so +5, 1,000 and a padded number are refused. A
    /// number too big for an int fails to parse and gets the same message as one out of range; both
    /// limits are themselves allowed.
    /// </summary>
    private static int Number(string text, string what, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new UsageException($"{what} must be a whole number from {min} to {max}, not '{text}'");

    /// <summary>A window size such as 1280x720, from the game's smallest window to 8K.</summary>
    internal static WindowSize ParseSize(string text)
    {
        // Needs exactly two parts, so 1280 and 1x2x3 both fail, as does a capital X, which is not
        // split on.
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
        {
            return new WindowSize(w, h);
        }
        throw new UsageException($"window size must be WxH from 320x240 to 7680x4320, not '{text}'");
    }
}

internal sealed record HelpCommand : BenchCommand;

/// <summary>The fight, measured: every size and shadow setting, <see cref="Rounds"/> times, ours and the baseline in
/// turn; with <see cref="StartupRuns"/> the start-up figures follow.</summary>
internal sealed record FightCommand(int Frames, int Warmup, IReadOnlyList<WindowSize> Sizes, IReadOnlyList<bool> Shadows,
    int Rounds, bool Baseline, string? ShotsFolder, int? Threads, int? StartupRuns) : BenchCommand
{
    /// <summary>Ours and the baseline of a round run side by side, a frame each in turn (see <see cref="Turns"/>).</summary>
    public bool Lockstep { get; init; }
}

/// <summary>
/// Runs counts the launches for each screen that is timed; a null App means no --app was given.
/// </summary>
internal sealed record StartupCommand(int Runs, string? App) : BenchCommand;

/// <summary>One measured process: a window that plays the fight and prints its figures.</summary>
internal sealed record ChildCommand(Drawer Drawer, int Frames, WindowSize Size, int Warmup, bool Shadows, string? Screenshot) : BenchCommand;
