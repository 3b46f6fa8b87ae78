using System.Globalization;
using CorridorBlades;

namespace Tests.Reliability;

/// <summary>The programs the reliability tests run in child processes, by their first argument.</summary>
public static class ReliabilityChildren
{
    /// <summary>"--secrets-game DATA SETTINGS FRAMES": the executable's own run (headless, seeded) on a settings folder
    /// of the test's.</summary>
    public const string SecretsGame = "--secrets-game";

    /// <summary>"--signalled-game DATA SETTINGS": as <see cref="SecretsGame"/>, for ever, ended by the signals a
    /// player's shell sends, as the executable is.</summary>
    public const string SignalledGame = "--signalled-game";

    /// <summary>Runs the child program <paramref name="args"/> names; none when the first argument names none.</summary>
    public static int? Run(string[] args)
    {
        if (args.Length == 0) return null;
        switch (args[0])
        {
            case SecretsGame when args.Length == 4:
                var options = CommandLine.Parse(["--headless", "--seed", "1", "--frames", args[3], "--data-dir", args[1]], out var error)
                              ?? throw new ArgumentException(error);
                return GameRunner.Run(options, Console.Out, Console.Error, settingsDirectory: args[2]);
            case SignalledGame when args.Length == 3:
                var endless = CommandLine.Parse(["--headless", "--seed", "1", "--frames", "100000000", "--data-dir", args[1]], out var problem)
                              ?? throw new ArgumentException(problem);
                using (var signals = new QuitSignals())
                    return GameRunner.Run(endless, Console.Out, Console.Error, signals, settingsDirectory: args[2]);
            case CrashGame.Argument:
                return CrashGame.Run(args);
            case AnalyticsKillChild.Argument when args.Length == 5:
                return AnalyticsKillChild.Run(args);
            default:
                return null;
        }
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
