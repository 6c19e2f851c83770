/*
 * Turns the argument list of a run into one immutable record of options. Parse walks the arguments
 * from left to right and replaces the record with a changed copy for each option, so a repeated
 * option keeps its last value. Options with a value fetch it through a local function that moves
 * the loop on, and the private helpers check its form and range. Pairs of options that exclude
 * each other are checked after the loop. The first problem found throws UsageException, so a
 * caller gets either a complete record or none.
 */
using System.Globalization;

namespace Ironshift.App;

/// <summary>The options of one run, parsed from the command line.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// The limits named in this text are typed by hand: the levels 0..19 and the frame caps are
    /// checked in Parse and FrameCapValue, so a change there needs one here too.
    /// </summary>
    public const string Usage = """
        usage: ironshift [--scene NAME|INDEX] [--level N] [--data-dir DIR] [--size WxH] [--fullscreen | --windowed] [--fps N]
                         [--mute] [--seed N] [--headless] [--frames N | --seconds S] [--screenshot FILE]
                         [--script FILE] [--report FILE|-] [--record FILE] [--monkey SEED] [--autoplay] [--version]
                         [--write-icon FILE]

          --scene NAME|INDEX  start in this scene (a name from the build list, or its index)
          --level N           play level number N (0..19; 0 is the first level, with the tutorial) in GamePlay
          --data-dir DIR      keep progress (progress.db), settings (settings.json) and logs in DIR
          --size WxH          window size for this run, for example 1280x720 (clamped to the monitor)
          --fullscreen        open full screen (borderless) for this run
          --windowed          open in a window for this run
          --fps N             frame cap for this run: 30, 60, 120, 144, or 0 for unlimited
          --mute              no sound
          --seed N            seed of the game's random numbers (default 1)
          --headless          no window: a fixed 1/60 s clock, as fast as the machine runs
          --frames N          stop after N frames
          --seconds S         stop after S seconds of real (or, headless, simulated) time
          --screenshot FILE   save the last frame as a PNG (window runs only)
          --script FILE       play timed input lines: <seconds> tap|press|release NAME, axis NAME VALUE, key KEY, report, quit
          --report FILE|-     write one JSON object per line on each 'report' and at exit ('-' for standard output)
          --record FILE       write what the player does as a script that --script replays headless (window runs only)
          --monkey SEED       headless random play from SEED; stops non-zero on the first fault and writes the script it played
          --autoplay          a pilot plays, through the same controls as a person
          --version           print the version and exit
          --write-icon FILE   write the game's icon as a PNG and exit (the release build uses it)
          --help              show this text
        """;

    /// <summary>Longest <c>--seconds</c>: as long as the longest <c>--frames</c> at 60 frames a second (about 414 days).</summary>
    public const double MaxSeconds = int.MaxValue / 60;

    /// <summary>
    /// Null in a nullable option means it was not given. A name and an index are not told apart
    /// here; the text is kept as typed.
    /// </summary>
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// The default looks the same as a typed 1280x720; only SizeGiven tells them apart.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Windowed { get; init; }

    /// <summary>True when --size was given: it then overrides the saved window size for this run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Null leaves the cap unset while 0 asks for no limit, so test for null, not for zero.
    /// </summary>
    public int? FrameCap { get; init; }
    public bool Version { get; init; }
    public string? WriteIcon { get; init; }
    public bool Mute { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Also set by --monkey, so it can be true without --headless on the command line.
    /// </summary>
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public string? Report { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// Any int is a valid seed, 0 and negatives included; only null means no random play.
    /// </summary>
    public int? Monkey { get; init; }
    public bool Autoplay { get; init; }
    public bool Help { get; init; }

    /// <summary>True when --seed was given (a recording's header then does not override it).</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Parses <paramref name="args"/>; a bad argument throws <see cref="UsageException"/> naming it.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Captures the loop's own i, so taking a value also makes the loop skip it. Call it
            // once per option that has a value.
            string Value()
            {
                // A following "--" counts as the next option: "--scene --mute" fails instead of
                // naming a scene "--mute". A single dash passes, which lets "--seed -5" and
                // "--report -" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new UsageException($"{arg} needs a value");
                }
                return args[++i];
            }
            // Only the matching arm is evaluated, so flags such as --mute never consume the
            // argument after them. Names match exactly, case included.
            result = arg switch
            {
                "--scene" => result with { Scene = NonEmpty(arg, Value()) },
                "--level" => result with { Level = Int(arg, Value(), 0, 19) },
                "--data-dir" => result with { DataDir = NonEmpty(arg, Value()) },
                "--size" => WithSize(result, arg, Value()),
                "--fullscreen" => result with { Fullscreen = true },
                "--windowed" => result with { Windowed = true },
                "--fps" => result with { FrameCap = FrameCapValue(arg, Value()) },
                "--version" => result with { Version = true },
                "--write-icon" => result with { WriteIcon = NonEmpty(arg, Value()) },
                "--mute" => result with { Mute = true },
                "--seed" => result with { Seed = Int(arg, Value(), int.MinValue, int.MaxValue), SeedGiven = true },
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = Int(arg, Value(), 1, int.MaxValue) },
                "--seconds" => result with { Seconds = ParseSeconds(arg, Value()) },
                "--screenshot" => result with { Screenshot = NonEmpty(arg, Value()) },
                "--script" => result with { Script = NonEmpty(arg, Value()) },
                "--report" => result with { Report = NonEmpty(arg, Value()) },
                "--record" => result with { Record = NonEmpty(arg, Value()) },
                "--monkey" => result with { Monkey = Int(arg, Value(), int.MinValue, int.MaxValue), Headless = true },
                "--autoplay" => result with { Autoplay = true },
                "--help" or "-h" => result with { Help = true },
                _ => throw new UsageException($"unknown argument '{arg}'"),
            };
        }
        // These checks wait for the whole list, so the order of the options does not matter. They
        // run with --help or --version too.
        if (result.Frames is not null && result.Seconds is not null)
        {
            throw new UsageException("--frames and --seconds cannot be used together");
        }
        if (result.Fullscreen && result.Windowed)
        {
            throw new UsageException("--fullscreen and --windowed cannot be used together");
        }
        // Since --monkey sets Headless, "--monkey 5 --screenshot a.png" is refused here as well.
        if (result.Headless && result.Screenshot is not null)
        {
            throw new UsageException("--screenshot needs a window; leave out --headless");
        }
        if (result.Headless && result.Record is not null)
        {
            throw new UsageException("--record writes what a player does in the window; leave out --headless (and --monkey)");
        }
        if (result.Monkey is not null && (result.Script is not null || result.Autoplay))
        {
            throw new UsageException("--monkey plays input of its own; leave out --script and --autoplay");
        }
        return result;
    }

    /// <summary>
    /// Catches a value that is present but blank, such as a quoted empty string, which Value() lets
    /// through. A good value is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string arg, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{arg} needs a value") : value;

    /// <summary>
    /// Both bounds are inclusive, and they appear in the message.
    /// </summary>
    private static int Int(string arg, string value, int min, int max)
    {
        // A number too big for an int fails to parse and gets the same message as one out of
        // range, such as 20 for --level.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            throw new UsageException($"{arg} wants a whole number from {min} to {max}, not '{value}'");
        }
        return n;
    }

    private static int FrameCapValue(string arg, string value)
    {
        int[] caps = [30, 60, 120, 144, 0];
        // NumberStyles.None takes digits only, so "+60" and " 60" are refused before the list is
        // consulted.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || !caps.Contains(n))
        {
            throw new UsageException($"{arg} wants 30, 60, 120, 144 or 0 (unlimited), not '{value}'");
        }
        return n;
    }

    private static double ParseSeconds(string arg, string value)
    {
        // "NaN" parses as a double, and every comparison with it is false: !(s > 0) refuses it
        // where s <= 0 would let it through. Infinity fails the upper limit, 35791394.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > MaxSeconds)
        {
            throw new UsageException($"{arg} wants a positive number of seconds up to {MaxSeconds}, not '{value}'");
        }
        return s;
    }

    private static CommandLine WithSize(CommandLine c, string arg, string value)
    {
        var parts = value.Split('x', 'X');
        // The length test comes first, so parts[1] exists when it is read. "1280x" splits into
        // "1280" and an empty text, which does not parse; "1x2x3" gives three parts. 320x240 and
        // 16384x16384 themselves pass.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 240 || w > 16384 || h > 16384)
        {
            throw new UsageException($"{arg} wants WIDTHxHEIGHT of at least 320x240, not '{value}'");
        }
        // Size and flag are set together, so SizeGiven is true only with a checked size.
        return c with { Width = w, Height = h, SizeGiven = true };
    }
}

/// <summary>A command line the game cannot run with; the run exits with code 2 and the usage text.</summary>
internal sealed class UsageException(string message) : Exception(message);
