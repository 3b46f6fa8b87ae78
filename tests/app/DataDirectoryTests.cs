using CorridorBlades;
using Tests.Modules;

namespace Tests.App;

public class DataDirectoryTests
{
    private static Func<string, string?> Environment(string? xdgDataHome, string? home) =>
        name => name switch { "XDG_DATA_HOME" => xdgDataHome, "HOME" => home, _ => null };

    [Theory]
    [InlineData("option", "{0}/given", "{0}/xdg", "{0}/home", "{0}/given")]
    [InlineData("xdg", null, "{0}/xdg", "{0}/home", "{0}/xdg/corridor-blades")]
    [InlineData("relative xdg is ignored", null, "relative/xdg", "{0}/home", "{0}/home/.local/share/corridor-blades")]
    [InlineData("empty xdg is ignored", null, "", "{0}/home", "{0}/home/.local/share/corridor-blades")]
    [InlineData("home", null, null, "{0}/home", "{0}/home/.local/share/corridor-blades")]
    public void The_data_directory_follows_the_xdg_rules_and_is_created(string _, string? option, string? xdg, string? home, string expected)
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(dir.Path, "home"));
        string? At(string? path) => path == null ? null : string.Format(path, dir.Path);

        var found = DataDirectory.Resolve(At(option), Environment(At(xdg), At(home)), out var error);

        Assert.Equal(At(expected), found);
        Assert.Equal("", error);
        Assert.True(Directory.Exists(found));
    }

    [Theory]
    [InlineData(null, null, "cannot find a data directory: HOME is not set; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData(null, "relative/home", "cannot find a data directory: HOME 'relative/home' is not an absolute path; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData(null, "{0}/missing", "cannot find a data directory: HOME '{0}/missing' does not exist; pass --data-dir DIR or set XDG_DATA_HOME")]
    [InlineData("{0}/file", "{0}", "cannot use XDG_DATA_HOME '{0}/file': ")]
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

    [Fact]
    public void Without_home_the_user_profile_stands_in_as_on_windows()
    {
        using var dir = new TempDirectory();
        var found = DataDirectory.Resolve(null, name => name == "USERPROFILE" ? dir.Path : null, out var error);
        Assert.Equal(Path.Combine(dir.Path, ".local", "share", "corridor-blades"), found);
        Assert.Equal("", error);
    }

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
