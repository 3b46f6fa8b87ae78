using System.Globalization;

namespace CorridorBlades;

/// <summary>The parsed command line of the executable.</summary>
public sealed record CommandLine
{
    /// <summary>What --help prints: the options, after the executable named as it was started.</summary>
    public string Usage => $"usage: {Program} [options]\n" + Options;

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
          --help
        """;

    public string Scene { get; init; } = "MainMenu";
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool UntilGameOver { get; init; }
    public bool Autoplay { get; init; }
    public bool Mute { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDirectory { get; init; }
    public bool Help { get; init; }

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
                    "--help" or "-h" => result with { Help = true },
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
        return result;
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{option} needs a non-empty value") : value;

    private static int Integer(string option, string value, int? minimum)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new ArgumentException($"{option} expects a whole number, got '{value}'");
        if (n < minimum) throw new ArgumentException($"{option} expects a number of at least {minimum}, got '{value}'");
        return n;
    }
}
