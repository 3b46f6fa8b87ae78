using CorridorBlades;
using Engine.Storage;
using Engine.Window;
using Tests.Modules;
using Tests.Window;

namespace Tests.App;

/// <summary>The X server going away under a game in a window, as when the session ends or the server is killed.</summary>
[Collection(TestCollections.WindowLaneB)]
public class DisplayLossTests
{
    [XvfbFact]
    public void Losing_the_x_server_ends_the_game_as_a_quit_does_with_one_line_and_the_store_saved()
    {
        using var dir = new TempDirectory();
        var log = Path.Combine(dir.Path, "log.txt");
        AppProcess app;
        using (var server = XvfbFactAttribute.Start())
        {
            using var playing = new ManualResetEventSlim();
            using var watcher = new FileSystemWatcher(dir.Path, "log.txt");
            watcher.Changed += (_, _) => { if (Playing(log)) playing.Set(); };
            watcher.EnableRaisingEvents = true;
            app = new AppProcess(["--data-dir", dir.Path], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
            // the analytics session starts after the first frame: the window is open and the game plays
            Assert.True(playing.Wait(60_000) || Playing(log), "the game never started playing in its window");
        }

        using (app)
        {
            var (code, output, errors) = app.WaitForExit();

            Assert.True(code == WindowHost.NoDisplayExitCode, $"exit code {code}: {errors}");
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("info:", StringComparison.Ordinal));
            Assert.Contains("lost the connection to X display", Assert.Single(lines));
            Assert.Matches(@"^scene=MainMenu frames=\d+ result=none ", output.Trim());
        }
        // the quit hooks ran (the session was closed) and the store was saved after them
        Assert.Contains("LAUNCH_SESSION_COMPLETED", File.ReadAllText(log));
        Assert.Contains("\\\"hasOpenSession\\\":false", File.ReadAllText(Path.Combine(dir.Path, Preferences.FileName)));
    }

    private static bool Playing(string log)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains("LAUNCH_SESSION_STARTED", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
