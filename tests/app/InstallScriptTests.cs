/*
 * Unpack lays out a release folder from the repository's packaging files, and Shell runs its
 * scripts with HOME set to a folder inside the test's temporary directory. The uninstall tests
 * install first, add player data by hand, then run the uninstaller from its installed place and
 * look at what is left in that home. The launcher test needs no installation and runs straight
 * from the unpacked folder.
 */
using System.Diagnostics;
using CorridorBlades;
using Tests.Modules;

namespace Tests.App;

/// <summary>The release's shell scripts (launcher, install, uninstall) on an unpacked folder of their own, with the
/// game built here standing in for the release's executable, in a home folder made for the test.</summary>
[Collection("child processes: InstallScriptTests")]
public sealed class InstallScriptTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file, so the depth of
    /// the build output does not matter. GetDirectoryName gives null above the root, which ends the
    /// loop and leads to the exception.
    /// </summary>
    private static string Packaging
    {
        get
        {
            for (var dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "CorridorBlades.slnx"))) return Path.Combine(dir, "packaging", "linux");
            throw new DirectoryNotFoundException("the repository's packaging folder");
        }
    }

    /// <summary>
    /// Returns standard output followed by standard error, not in the order they were written.
    /// </summary>
    private static (int Code, string Output) Shell(string program, IEnumerable<string> args, string home)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        // Blanked so that a value inherited from the machine running the tests does not point the
        // scripts away from the test's home.
        start.Environment["XDG_DATA_HOME"] = "";
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading one after the other could block for good once the child filled the second pipe.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }

    /// <summary>An unpacked release: the scripts, a desktop entry, one icon, and the built executable as its game.</summary>
    private static string Unpack(string root)
    {
        var folder = Path.Combine(root, "corridor-blades-test");
        Directory.CreateDirectory(Path.Combine(folder, "game"));
        Directory.CreateDirectory(Path.Combine(folder, "icons", "16x16"));
        foreach (var script in new[] { "corridor-blades", "install", "uninstall", "install-paths" })
            File.Copy(Path.Combine(Packaging, script), Path.Combine(folder, script));
        // The desktop entry is kept one level above the linux folder, so it is copied apart from
        // the scripts.
        File.Copy(Path.Combine(Path.GetDirectoryName(Packaging)!, "corridor-blades.desktop"), Path.Combine(folder, "corridor-blades.desktop"));
        File.WriteAllBytes(Path.Combine(folder, "icons", "16x16", "corridor-blades.png"), [0x89, 0x50, 0x4E, 0x47]);
        // the built executable finds its assemblies beside its real path, so a link to it serves
        File.CreateSymbolicLink(Path.Combine(folder, "game", "CorridorBlades"), Path.ChangeExtension(typeof(GameRunner).Assembly.Location, null));
        return folder;
    }

    [Fact]
    public void Uninstall_with_remove_data_leaves_a_fresh_home_as_empty_as_it_was()
    {
        // Dropping the extension from the assembly's path gives the native executable beside it,
        // which a build may not have produced. Returning early then counts as a pass.
        if (!OperatingSystem.IsLinux() || !File.Exists(Path.ChangeExtension(typeof(GameRunner).Assembly.Location, null))) return;
        using var dir = new TempDirectory();
        var folder = Unpack(dir.Path);
        var home = Path.Combine(dir.Path, "home");
        Directory.CreateDirectory(home);

        var installed = Shell(Path.Combine(folder, "install"), [], home);
        Assert.True(installed.Code == 0, installed.Output);
        // the player's data, as a launch leaves it
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "corridor-blades", "runs"));
        File.WriteAllText(Path.Combine(home, ".local", "share", "corridor-blades", "preferences.json"), "{}");
        // The uninstaller is the installed copy, in corridor-blades-app; the player's data is in
        // corridor-blades next to it, so the two can be removed separately.
        var removed = Shell(Path.Combine(home, ".local", "share", "corridor-blades-app", "uninstall"), ["--remove-data"], home);

        Assert.True(removed.Code == 0, removed.Output);
        // The home began empty, so .local and .local/share have to go too, not just the game's own
        // folders.
        Assert.Empty(Directory.GetFileSystemEntries(home));
        Assert.DoesNotContain("kept", removed.Output);
    }

    [Fact]
    public void Uninstall_without_remove_data_keeps_the_data_and_the_folders_on_its_way()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Path.ChangeExtension(typeof(GameRunner).Assembly.Location, null))) return;
        using var dir = new TempDirectory();
        var folder = Unpack(dir.Path);
        var home = Path.Combine(dir.Path, "home");
        Directory.CreateDirectory(home);
        Assert.Equal(0, Shell(Path.Combine(folder, "install"), [], home).Code);
        var data = Path.Combine(home, ".local", "share", "corridor-blades");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{}");

        var removed = Shell(Path.Combine(home, ".local", "share", "corridor-blades-app", "uninstall"), [], home);

        Assert.True(removed.Code == 0, removed.Output);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, "preferences.json")));
        // Only the chain of folders leading to the data may remain: .local alone in the home, and
        // share alone inside .local. Anything else the installation put beside them must be gone.
        Assert.Equal([Path.Combine(home, ".local")], Directory.GetFileSystemEntries(home));
        Assert.Equal([Path.Combine(home, ".local", "share")], Directory.GetFileSystemEntries(Path.Combine(home, ".local")));
    }

    [Fact]
    public void Help_through_the_launcher_names_the_launcher_and_not_the_executable_inside()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Path.ChangeExtension(typeof(GameRunner).Assembly.Location, null))) return;
        using var dir = new TempDirectory();
        var folder = Unpack(dir.Path);
        var launcher = Path.Combine(folder, "corridor-blades");

        var (code, output) = Shell(launcher, ["--help"], dir.Path);

        Assert.True(code == 0, output);
        // The launcher is started by its full path and the usage line must repeat that path
        // exactly. As standard output comes first in the returned text, nothing may be printed
        // there ahead of the help.
        Assert.StartsWith($"usage: {launcher} [options]\n", output);
    }
}
