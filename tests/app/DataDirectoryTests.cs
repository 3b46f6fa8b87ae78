/*
 * Checks how the game settles on its data directory and what it says when it cannot. Most tests
 * call DataDirectory.Resolve in process, with a stub in place of the environment variables and a
 * temporary directory as the file system, and look at the returned path, the error text and what
 * was left on disk. The others start the real game, where the exit code, the single error line or
 * the raw bytes of an argument are what matters.
 */
using System.Runtime.InteropServices;
using CorridorBlades;
using Corvane.UserConsent;
using Tests.Modules;

namespace Tests.App;

[Collection("child processes: DataDirectoryTests")]
public partial class DataDirectoryTests
{
    /// <summary>
    /// Answers null for other names, so variables of the machine running the tests cannot leak into
    /// a result. Inside this class the name hides System.Environment, which therefore has to be
    /// written out in full.
    /// </summary>
    private static Func<string, string?> Environment(string? xdgDataHome, string? home) =>
        name => name switch { "XDG_DATA_HOME" => xdgDataHome, "HOME" => home, _ => null };

    /// <summary>
    /// The rows run in order of precedence: the option beats both variables and is used as given,
    /// while XDG_DATA_HOME gets corridor-blades appended and HOME gets
    /// .local/share/corridor-blades. A relative or empty XDG_DATA_HOME counts as unset, not as an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("option", "{0}/given", "{0}/xdg", "{0}/home", "{0}/given")]
    [InlineData("xdg", null, "{0}/xdg", "{0}/home", "{0}/xdg/corridor-blades")]
    [InlineData("relative xdg is ignored", null, "relative/xdg", "{0}/home", "{0}/home/.local/share/corridor-blades")]
    [InlineData("empty xdg is ignored", null, "", "{0}/home", "{0}/home/.local/share/corridor-blades")]
    [InlineData("home", null, null, "{0}/home", "{0}/home/.local/share/corridor-blades")]
    public void The_data_directory_follows_the_xdg_rules_and_is_created(string _, string? option, string? xdg, string? home, string expected)
    {
        using var dir = new TempDirectory();
        // Only the home folder is made beforehand, because a missing HOME is refused; the folders
        // below it are for Resolve to create.
        Directory.CreateDirectory(Path.Combine(dir.Path, "home"));
        // Null stays null, so an unset variable stays unset. With a temporary directory /tmp/a,
        // "{0}/xdg" becomes /tmp/a/xdg, while "relative/xdg" has no placeholder and stays
        // relative.
        string? At(string? path) => path == null ? null : string.Format(path, dir.Path);

        var found = DataDirectory.Resolve(At(option), Environment(At(xdg), At(home)), out var error);

        Assert.Equal(At(expected), found);
        Assert.Equal("", error);
        Assert.True(Directory.Exists(found));
    }

    /// <summary>
    /// In the row where XDG_DATA_HOME leads to a file, HOME is a usable folder and the result is
    /// still an error: an absolute XDG_DATA_HOME that fails is reported, not passed over for HOME.
    /// Its message then offers only --data-dir as the way out.
    /// </summary>
    [Theory]
    [InlineData(null, null, "cannot find a data directory: HOME is not set; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData(null, "relative/home", "cannot find a data directory: HOME 'relative/home' is not an absolute path; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData(null, "{0}/missing", "cannot find a data directory: HOME '{0}/missing' does not exist; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData("{0}/file", "{0}", "cannot use XDG_DATA_HOME '{0}/file': '{0}/file' is a file, not a folder; pass --data-dir DIR")]
    [InlineData(null, "{0}/file", "cannot find a data directory: HOME '{0}/file' is a file, not a folder; pass --data-dir DIR or set XDG_DATA_HOME")]
    public void An_unusable_xdg_data_home_or_home_gives_one_line_naming_the_option(string? xdg, string? home, string message)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(Path.Combine(dir.Path, "file"), "not a folder");
        string? At(string? path) => path == null ? null : string.Format(path, dir.Path);

        Assert.Null(DataDirectory.Resolve(null, Environment(At(xdg), At(home)), out var error));
        Assert.StartsWith(At(message), error);
        Assert.Contains("--data-dir", error);
        Assert.DoesNotContain('\n', error);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "missing")), "a missing home is not created");
    }

    /// <summary>
    /// The row with the trailing slash keeps the check from being a plain text comparison with
    /// HOME: "/tmp/a/" has to be recognised as the home folder "/tmp/a".
    /// </summary>
    [Theory]
    [InlineData("/", "the root of the file system")]
    [InlineData("{0}", "the home folder")]
    [InlineData("{0}/", "the home folder")]
    public void A_data_directory_that_is_the_root_or_the_home_folder_itself_is_refused_in_one_line(string option, string what)
    {
        using var dir = new TempDirectory();
        // The listing taken before the call is compared afterwards, so a refusal that had already
        // created something in the home folder would fail here.
        var before = Directory.GetFileSystemEntries(dir.Path);

        Assert.Null(DataDirectory.Resolve(string.Format(option, dir.Path), Environment(null, dir.Path), out var error));

        Assert.StartsWith("cannot use data directory '", error);
        Assert.Contains($"(--data-dir): it is {what}", error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// The first row links to itself, the second asks for a folder below that same link, and the
    /// third links to a target that was never made. In the second the message must name the link,
    /// not the longer path that was asked for.
    /// </summary>
    [Theory]
    [InlineData("loop", "loop", "'{0}/loop' is a symbolic link that leads round in a loop")]
    [InlineData("loop/below", "loop", "'{0}/loop' is a symbolic link that leads round in a loop")]
    [InlineData("dangling", "missing/deeper", "'{0}/dangling' is a symbolic link to '{0}/missing/deeper', which does not exist")]
    public void A_data_directory_behind_a_link_that_leads_nowhere_is_named_with_what_is_wrong(string option, string target, string message)
    {
        using var dir = new TempDirectory();
        // The link is made at the first segment of the option, so "loop/below" creates "loop" and
        // leaves "below" to be looked up through it.
        var link = option.Split('/')[0];
        File.CreateSymbolicLink(Path.Combine(dir.Path, link), Path.Combine(dir.Path, target));

        Assert.Null(DataDirectory.Resolve(Path.Combine(dir.Path, option), Environment(null, dir.Path), out var error));

        Assert.Contains(string.Format(message, dir.Path), error);
        Assert.DoesNotContain("already exists", error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("option")]
    [InlineData("xdg")]
    [InlineData("home")]
    public void A_path_that_came_in_bytes_that_are_not_utf8_is_refused_rather_than_read_as_another(string source)
    {
        using var dir = new TempDirectory();
        // the runtime hands such bytes over as U+FFFD
        var garbled = Path.Combine(dir.Path, "caf\uFFFD");

        // One source is garbled at a time. When that is the option or XDG_DATA_HOME, HOME is a
        // good folder, so quietly falling back to it would return a path and fail the test.
        var found = DataDirectory.Resolve(source == "option" ? garbled : null,
            Environment(source == "xdg" ? garbled : null, source == "home" ? garbled : dir.Path), out var error);

        Assert.Null(found);
        Assert.Contains("not valid UTF-8", error);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public async Task The_game_refuses_a_data_dir_argument_that_is_not_utf8_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts; without it
        // the host is looked up on PATH.
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        // a shell is the way to hand a program bytes that are no text: .NET's own arguments are always UTF-8
        start.ArgumentList.Add("-c");
        // $0 is the dotnet host, $1 the game's assembly and $2 the start of the path. printf adds
        // the byte 0xFF, which cannot occur in UTF-8, and exec puts the game in the shell's place,
        // so the process waited for is the game itself.
        start.ArgumentList.Add("exec \"$0\" \"$1\" --headless --frames 1 --data-dir \"$2$(printf '\\377')\"");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        start.ArgumentList.Add(dir.Path + "/caf");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would stop and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await process.WaitForExitAsync(limit.Token);

        Assert.True(process.ExitCode == GameRunner.BadArgumentExitCode, $"exit code {process.ExitCode}: {await errors}");
        Assert.Empty(await output);
        Assert.Contains("not valid UTF-8", Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, with the reason left in errno. The mode is cut down
    /// by the process's umask.
    /// </summary>
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>
    /// Opening a pipe that has no process at its other end normally waits for one, so a game that
    /// opened this file in the plain way would hang before its first frame.
    /// </summary>
    [Fact]
    public void A_named_pipe_as_the_advertising_identifier_file_holds_up_nothing_and_is_warned_about()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        var pipe = Path.Combine(dir.Path, DesktopAdvertisingIdentifierService.INSTALL_IDENTIFIER_FILE_NAME);
        Assert.Equal(0, mkfifo(pipe, 0x1B6));

        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", dir.Path]);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.StartsWith("scene=MainMenu frames=60 ", output);
        Assert.Contains($"The advertising identifier file {pipe} could not be used", Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // still the pipe: an identifier written over it would have a length
        Assert.Equal(0, new FileInfo(pipe).Length);
    }

    /// <summary>
    /// The lookup answers USERPROFILE and nothing else, so HOME and XDG_DATA_HOME are both unset,
    /// and the path below the profile is the same as below a HOME.
    /// </summary>
    [Fact]
    public void Without_home_the_user_profile_stands_in_as_on_windows()
    {
        using var dir = new TempDirectory();
        var found = DataDirectory.Resolve(null, name => name == "USERPROFILE" ? dir.Path : null, out var error);
        Assert.Equal(Path.Combine(dir.Path, ".local", "share", "corridor-blades"), found);
        Assert.Equal("", error);
    }

    /// <summary>
    /// XDG_DATA_HOME is passed as null along with the missing HOME, because a usable value there
    /// would settle the directory before HOME counted.
    /// </summary>
    [Fact]
    public void The_game_refuses_to_start_with_a_missing_home_rather_than_writing_under_the_current_folder()
    {
        using var dir = new TempDirectory();
        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "1"],
            new Dictionary<string, string?> { ["HOME"] = Path.Combine(dir.Path, "missing"), ["XDG_DATA_HOME"] = null });

        Assert.Equal(GameRunner.BadArgumentExitCode, code);
        Assert.Empty(output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--data-dir", line);
    }
}
