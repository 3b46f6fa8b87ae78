/*
 * Checks how the game's command line is read and how its mistakes are reported, at two depths. The
 * first tests call CommandLine.Parse and Invocation.Describe directly and compare options or exact
 * message text without starting a game. The later ones run the program, either as a child process,
 * judged by exit code and output streams, or through GameRunner.Run inside the test process with
 * string writers. Parse is expected to give options with a null error, or null with a message.
 * Tests that pass a data directory make a temporary one of their own, so they need no particular
 * order.
 */
using CorridorBlades;
using Tests.Modules;

namespace Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Every_option_parses()
    {
        // The seed "-3" starts with a dash yet must be taken as a value. The null-forgiving mark
        // only silences the compiler: if parsing fails, the error assertion below fails first and
        // shows the message, before options is touched.
        var options = CommandLine.Parse(
            ["--scene", "Classic", "--seed", "-3", "--headless", "--frames", "120", "--until-gameover", "--autoplay",
             "--screenshot", "/tmp/a.png", "--data-dir", "/tmp/cb"], out var error)!;
        Assert.Null(error);
        // The two tuples are matched by position, so a new option must be added at the same place
        // in both.
        Assert.Equal(
            ("Classic", -3, true, 120, true, true, "/tmp/a.png", "/tmp/cb"),
            (options.Scene, options.Seed, options.Headless, options.Frames, options.UntilGameOver, options.Autoplay,
             options.Screenshot, options.DataDirectory));
    }

    /// <summary>
    /// The numeric rows sit on the edges: 2147483648 is one past the largest int and -2147483649
    /// one below the smallest. Text that is no whole number ("1e3") gets a different message from
    /// digits out of range. "-1" after --frames is read as a value and refused for its size, while
    /// "--headless" after --scene counts as a missing value. The clock rows refuse a missing Z, an
    /// offset, a day that does not exist, and years outside 1970 to 9998.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames expects a whole number, got 'many'")]
    [InlineData("--frames", "-1", "--frames expects a number of at least 1, got '-1'")]
    [InlineData("--frames", "0", "--frames expects a number of at least 1, got '0'")]
    [InlineData("--seed", null, "--seed needs a value")]
    [InlineData("--seed", "2147483648", "--seed expects a whole number from -2147483648 to 2147483647, got '2147483648'")]
    [InlineData("--seed", "-2147483649", "--seed expects a whole number from -2147483648 to 2147483647, got '-2147483649'")]
    [InlineData("--frames", "99999999999999", "--frames expects a whole number from 1 to 2147483647, got '99999999999999'")]
    [InlineData("--frames", "1e3", "--frames expects a whole number, got '1e3'")]
    [InlineData("--scene", "--headless", "--scene needs a value")]
    [InlineData("--fly", null, "unknown argument '--fly' (see --help)")]
    [InlineData("--clock-start", null, "--clock-start needs a value")]
    [InlineData("--clock-start", "2026-03-10", "--clock-start expects a UTC instant such as 2026-03-10T09:30:00Z, got '2026-03-10'")]
    [InlineData("--clock-start", "2026-03-10T09:30:00", "--clock-start expects a UTC instant such as 2026-03-10T09:30:00Z, got '2026-03-10T09:30:00'")]
    [InlineData("--clock-start", "2026-03-10T09:30:00+02:00", "--clock-start expects a UTC instant such as 2026-03-10T09:30:00Z, got '2026-03-10T09:30:00+02:00'")]
    [InlineData("--clock-start", "2026-02-30T09:30:00Z", "--clock-start expects a UTC instant such as 2026-03-10T09:30:00Z, got '2026-02-30T09:30:00Z'")]
    [InlineData("--clock-start", "yesterday", "--clock-start expects a UTC instant such as 2026-03-10T09:30:00Z, got 'yesterday'")]
    [InlineData("--clock-start", "9999-12-31T23:59:59Z", "--clock-start expects an instant from 1970 to 9998, got '9999-12-31T23:59:59Z'")]
    [InlineData("--clock-start", "1969-12-31T23:59:59Z", "--clock-start expects an instant from 1970 to 9998, got '1969-12-31T23:59:59Z'")]
    public void A_bad_argument_gives_one_line_naming_it(string option, string? value, string message)
    {
        // A null value puts the option last with nothing after it, which is different from passing
        // an empty argument.
        var args = value == null ? new[] { option } : new[] { option, value };
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The second number is in ticks of 100 ns, 10,000,000 to the second, so the fraction .25 is
    /// 2,500,000.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T09:30:00Z", 0L)]
    [InlineData("2026-03-10T09:30:00.25Z", 2_500_000L)]
    public void A_clock_start_is_read_as_a_utc_instant(string value, long extraTicks)
    {
        var options = CommandLine.Parse(["--clock-start", value], out var error)!;
        Assert.Null(error);
        Assert.Equal(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc).AddTicks(extraTicks), options.ClockStart);
        // DateTime equality compares ticks and ignores Kind, so the assertion above would also
        // pass for a local or unspecified time; the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, options.ClockStart!.Value.Kind);
    }

    /// <summary>
    /// Repeats are refused whether the values differ (3 and 5) or there is no value at all. --help
    /// and -h count as one option, and the message names the spelling that came second.
    /// </summary>
    [Theory]
    [InlineData("--frames 3 --frames 5", "--frames is given more than once")]
    [InlineData("--headless --seed 1 --headless", "--headless is given more than once")]
    [InlineData("--help -h", "-h is given more than once")]
    public void A_repeated_option_is_refused_rather_than_letting_the_last_one_win(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    /// <summary>How the executable was started, and what the usage line then names: the command line up to the
    /// program's own arguments, or under dotnet run its parent's.</summary>
    [Theory]
    [InlineData("dotnet|app/bin/Release/net10.0/CorridorBlades.dll|--help", "bash", "dotnet app/bin/Release/net10.0/CorridorBlades.dll")]
    [InlineData("dotnet|exec|CorridorBlades.dll|--help", "bash", "dotnet exec CorridorBlades.dll")]
    [InlineData("./publish/linux-x64/CorridorBlades|--help", "bash", "./publish/linux-x64/CorridorBlades")]
    [InlineData("/opt/corridor blades/CorridorBlades|--help", "bash", "'/opt/corridor blades/CorridorBlades'")]
    [InlineData("/w/app/bin/Debug/net10.0/CorridorBlades|--help", "dotnet|run|--project|app|--|--help", "dotnet run --project app --")]
    [InlineData("/w/app/bin/Debug/net10.0/CorridorBlades|--help", "/usr/bin/dotnet|run|--|--help", "/usr/bin/dotnet run --")]
    [InlineData("/w/app/bin/Debug/net10.0/CorridorBlades", "dotnet|run|--project|app", "dotnet run --project app --")]
    [InlineData("/w/app/bin/Debug/net10.0/CorridorBlades|--help", "dotnet|build", "/w/app/bin/Debug/net10.0/CorridorBlades")]
    public void The_usage_line_names_the_executable_as_it_was_started(string commandLine, string parent, string expected)
    {
        // The rows separate arguments with '|' because one of the paths contains a space, which
        // the expected text then shows in quotes.
        var own = commandLine.Split('|');
        // The second argument is how many trailing words belong to the program itself. Counting
        // words that start with "--" works because only --help does so in the first column:
        // "dotnet|exec|CorridorBlades.dll|--help" gives 1, leaving three words to describe, and
        // the row without --help gives 0.
        var program = Invocation.Describe(own, own.Count(a => a.StartsWith("--", StringComparison.Ordinal)), parent.Split('|'));
        Assert.Equal(expected, program);
        Assert.StartsWith($"usage: {expected} [options]\n  --scene NAME", new CommandLine { Program = program }.Usage);
    }

    [Fact]
    public void Help_from_the_assembly_run_by_dotnet_and_from_the_executable_names_each_as_started()
    {
        var (code, output, _) = AppProcess.Run(["--help"]);
        Assert.Equal(0, code);
        // The same lookup AppProcess uses to choose its host, so the expected text matches the
        // command really started.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        Assert.StartsWith($"usage: {dotnet} {typeof(GameRunner).Assembly.Location} [options]", output);

        // A null extension removes ".dll" together with its dot, leaving the launcher's path on
        // systems where executables have no extension. Elsewhere the file is not found and the
        // rest of the test is skipped.
        var executable = Path.ChangeExtension(typeof(GameRunner).Assembly.Location, null);
        if (!File.Exists(executable)) return;   // built without the native launcher
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(executable, ["--help"]) { RedirectStandardOutput = true })!;
        // Reading to the end comes before waiting: a child that filled the pipe with nobody
        // reading would never exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.StartsWith($"usage: {executable} [options]", text);
    }

    /// <summary>A file option that names something other than a plain file is refused before anything runs, with or
    /// without a window: a folder could never be written, and a named pipe would hold the game until something read it.</summary>
    [Theory]
    [InlineData("--screenshot", "directory", true)]
    [InlineData("--screenshot", "directory", false)]
    [InlineData("--screenshot", "directory/", true)]
    [InlineData("--screenshot", "pipe", true)]
    [InlineData("--screenshot", "pipe", false)]
    [InlineData("--record", "directory", true)]
    [InlineData("--record", "pipe", true)]
    [InlineData("--record", "pipe", false)]
    [InlineData("--replay", "pipe", true)]
    public void A_file_option_naming_a_folder_or_a_pipe_exits_2_in_one_line_before_anything_runs(string option, string kind, bool headless)
    {
        // The test needs mkfifo and Linux paths; on other systems it returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        var target = Path.Combine(dir.Path, kind.TrimEnd('/'));
        // 0x1B6 is octal 666, read and write for everyone before the umask applies; C# has no
        // octal literals. mkfifo returns 0 on success, so a pipe that could not be made fails here
        // and not later as a puzzling message.
        if (kind.StartsWith("pipe", StringComparison.Ordinal)) Assert.Equal(0, mkfifo(target, 0x1B6));
        else Directory.CreateDirectory(target);
        // The trailing slash goes only into the argument. The message is later searched for the
        // quoted target without it, so the "directory/" row also checks that the slash is dropped
        // from the report.
        var given = kind.EndsWith('/') ? target + "/" : target;
        var data = Path.Combine(dir.Path, "data");
        var args = new List<string> { option, given, "--frames", "2", "--data-dir", data };
        if (headless) args.Add("--headless");

        // A game that opened the pipe and hung would be killed by AppProcess after 60 seconds and
        // fail with a timeout, so this call cannot block the suite forever.
        var (code, output, errors) = AppProcess.Run(args);

        // Written as a condition with a message so that a wrong exit code also shows what the
        // child wrote to standard error.
        Assert.True(code == GameRunner.BadArgumentExitCode, $"exit code {code}: {errors}");
        Assert.Empty(output);
        // Dropping empty entries ignores the final newline; Single then fails on a second line,
        // such as a stack trace, and returns the only one.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains($"'{target}'", line);
        Assert.Contains(kind.StartsWith("pipe", StringComparison.Ordinal) ? "named pipe" : "directory", line);
        // refused before the data directory was even looked at
        if (option != "--replay") Assert.False(Directory.Exists(data));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_headless_run_prints_the_summary_line_and_an_unknown_scene_lists_the_known_ones()
    {
        var dir = Directory.CreateTempSubdirectory("cb-app-").FullName;
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            var code = GameRunner.Run(new CommandLine { Headless = true, Frames = 30, Seed = 1, DataDirectory = dir }, output, errors);
            Assert.Equal(0, code);
            Assert.StartsWith("scene=MainMenu frames=30 result=none", output.ToString().Trim());

            // Output starts afresh for the second run, while errors is shared by both, which is
            // why its text is searched and not compared whole.
            output = new StringWriter();
            code = GameRunner.Run(new CommandLine { Headless = true, Frames = 1, Scene = "Nowhere", DataDirectory = dir }, output, errors);
            Assert.Equal(2, code);
            Assert.Contains("unknown scene 'Nowhere'; known scenes: MainMenu", errors.ToString());
        }
        finally
        {
            // Runs even when an assertion above fails, and only after both runs, since they share
            // this data directory.
            Directory.Delete(dir, recursive: true);
        }
    }
}
