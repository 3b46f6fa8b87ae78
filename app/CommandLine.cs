using System.Globalization;

namespace CorridorBlades;

/// <summary>The parsed command line of the executable.</summary>
public sealed record CommandLine
{
    /// <summary>What --help prints: the options, after the executable named as it was started.</summary>
    public string Usage => $"usage: {Program} [options]\n" + Options;

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, which leaves the options
    /// indented by two spaces. Nothing ties this text to the switch in Parse, so a new option has
    /// to be added in both.
    /// </summary>
    private const string Options = """
          --scene NAME        start in scene NAME (default "MainMenu")
          --seed N            seed every random draw, so that a run can be reproduced
          --headless          no window: fixed clock, virtual 1280x720 screen
          --frames N          quit after N frames (at least 1)
          --until-gameover    quit once the run is decided
          --autoplay          a built-in player plays the run
          --mute              no sound this launch (M mutes and unmutes in the game, and is remembered)
          --screenshot FILE   save the last frame as PNG before quitting (window only)
          --data-dir DIR      where preferences, logs and the analytics outbox live
                              (default: $XDG_DATA_HOME/corridor-blades, else ~/.local/share/corridor-blades)
          --clock-start UTC   with --headless: start the clock at this instant, e.g. 2026-03-10T09:30:00Z
                              (default: now), for an analytics trace that repeats
          --version           print the game's version and the commit it was built from
          --record FILE       also write this run's recording to FILE (every run is kept in runs/ of the data
                              directory, the last 10)
          --replay FILE       play a recording back, in the window or with --headless as fast as it goes
                              (in the window: Space pauses, the right arrow steps one frame)
          --replay-anyway     with --replay: play a recording of another version or other settings regardless
          --help
        """;

    public string Scene { get; init; } = "MainMenu";
    /// <summary>
    /// Null when not given, which is distinct from a seed of 0: GameRunner then takes one from the
    /// tick count.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool UntilGameOver { get; init; }
    public bool Autoplay { get; init; }
    public bool Mute { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null or of kind Utc, as UtcInstant returns it.
    /// </summary>
    public DateTime? ClockStart { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool ReplayAnyway { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>What the command line asks that this run will not do (one line each, said before the run starts).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>How the executable was started (<see cref="Invocation"/>), for the usage line.</summary>
    public string Program { get; init; } = Invocation.DotnetRun;

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns none and a one-line message naming it.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        var given = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }

            try
            {
                result = arg switch
                {
                    "--scene" => result with { Scene = NonEmpty(arg, Value()) },
                    "--seed" => result with { Seed = Integer(arg, Value(), minimum: null) },
                    "--headless" => result with { Headless = true },
                    "--frames" => result with { Frames = Integer(arg, Value(), minimum: 1) },
                    "--until-gameover" => result with { UntilGameOver = true },
                    "--autoplay" => result with { Autoplay = true },
                    "--mute" => result with { Mute = true },
                    "--screenshot" => result with { Screenshot = NonEmpty(arg, Value()) },
                    "--data-dir" => result with { DataDirectory = NonEmpty(arg, Value()) },
                    "--clock-start" => result with { ClockStart = UtcInstant(arg, Value()) },
                    "--record" => result with { Record = NonEmpty(arg, Value()) },
                    "--replay" => result with { Replay = NonEmpty(arg, Value()) },
                    "--replay-anyway" => result with { ReplayAnyway = true },
                    "--help" or "-h" => result with { Help = true },
                    "--version" => result with { Version = true },
                    _ => throw new ArgumentException($"unknown argument '{arg}' (see --help)"),
                };
                // a second value would silently win over the first, so a repeat is a mistake worth naming
                if (!given.Add(arg == "-h" ? "--help" : arg)) throw new ArgumentException($"{arg} is given more than once");
            }
            catch (ArgumentException e)
            {
                error = e.Message;
                return null;
            }
        }
        error = ReplayConflict(result, given) ?? FileProblem("--screenshot", result.Screenshot) ?? FileProblem("--record", result.Record)
                ?? FileProblem("--replay", result.Replay);
        return error == null ? result with { Warnings = WarningsFor(result) } : null;
    }

    private static List<string> WarningsFor(CommandLine options)
    {
        var warnings = new List<string>();
        if (!options.Headless && options.ClockStart != null)
            warnings.Add("--clock-start is ignored without --headless (a window runs on the real clock)");
        if (options.Headless && options.Screenshot != null)
            warnings.Add("--screenshot is ignored with --headless (nothing is drawn)");
        return warnings;
    }

    /// <summary>Why the file an option names cannot be written, when that can be told before anything runs: a folder,
    /// or anything else that is not a plain file (a named pipe would block the game until something reads it).</summary>
    private static string? FileProblem(string option, string? path)
    {
        if (path == null) return null;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Path.EndsInDirectorySeparator(path)) return $"{option} expects a file, but '{full}' is a directory";
        return Engine.Storage.StoredFile.NotRegular(full) is { } kind ? $"{option} expects a file, but '{full}' is {kind}" : null;
    }

    // a replay's run is the recording's: its scene, seed and player, its frames and its clock
    private static readonly string[] FixedByReplay = ["--scene", "--seed", "--autoplay", "--until-gameover", "--clock-start", "--record"];

    private static string? ReplayConflict(CommandLine options, HashSet<string> given)
    {
        if (options.Replay == null)
            return options.ReplayAnyway ? "--replay-anyway needs --replay FILE" : null;
        // Looks at the names given, not at the values, since "--scene MainMenu" leaves the same
        // value as no --scene at all. With several conflicts the first in the array's order is
        // named. --frames is allowed and can only shorten a replay.
        var conflict = FixedByReplay.FirstOrDefault(given.Contains);
        return conflict == null ? null : $"{conflict} cannot be used with --replay: the recording holds the run";
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{option} needs a non-empty value") : value;

    // whole seconds or a fraction of them, and always the "Z": an instant without its zone would be read in local time
    private static readonly string[] InstantFormats = ["yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'"];

    // a clock started near the end of the calendar would overflow during the run; before 1970 no service takes the date
    private static readonly DateTime EarliestInstant = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Exclusive, so the last instant accepted lies in 9998 and leaves a year before DateTime runs
    /// out.
    /// </summary>
    private static readonly DateTime LatestInstant = new(9999, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static DateTime UtcInstant(string option, string value)
    {
        // The quoted 'Z' is matched as a plain letter and tells the parser nothing of the zone:
        // AssumeUniversal supplies it, and AdjustToUniversal keeps the result from being converted
        // to local time.
        if (!DateTime.TryParseExact(value, InstantFormats, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var instant))
            throw new ArgumentException($"{option} expects a UTC instant such as 2026-03-10T09:30:00Z, got '{value}'");
        if (instant < EarliestInstant || instant >= LatestInstant)
            throw new ArgumentException($"{option} expects an instant from 1970 to 9998, got '{value}'");
        return instant;
    }

    private static int Integer(string option, string value, int? minimum)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // digits that do not fit are a number out of range, not something other than a number
            var digits = value.TrimStart('-', '+');
            if (digits.Length > 0 && value.Length - digits.Length <= 1 && digits.All(char.IsAsciiDigit))
                throw new ArgumentException($"{option} expects a whole number from {minimum ?? int.MinValue} to {int.MaxValue}, got '{value}'");
            throw new ArgumentException($"{option} expects a whole number, got '{value}'");
        }
        if (n < minimum) throw new ArgumentException($"{option} expects a number of at least {minimum}, got '{value}'");
        return n;
    }
}
