using System.Diagnostics;
using System.Globalization;
using CorridorBlades;
using Tests.Game.Desktop;
using Tests.App;
using Tests.Modules;

namespace Tests.Window;

/// <summary>The daily and WATCH in the real executable's window, clicked with xdotool's mouse on an X server of the
/// test's own. The runs to watch are played headless in this process first.</summary>
[Collection(TestCollections.WindowLaneD)]
public class WatchAndDailyWindowTests
{
    // in a 1280x720 window, in window pixels (y down): the menu's DAILY and RECORDS, Classic's most-kills WATCH
    private const int DailyX = 640, DailyY = 480;
    private const int RecordsX = 280, RecordsY = 670;
    private const int WatchX = 940, WatchY = 278;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    [XvfbFact(NeedsXdotool = true)]
    public void WATCH_on_the_records_screen_plays_the_record_s_run_and_Escape_brings_the_records_back()
    {
        using var data = new TempDirectory();
        WatchTests.PlayFromMenu(WatchTests.Session(data.Path), "Classic");
        Assert.True(Directory.GetFiles(Path.Combine(data.Path, global::Game.Desktop.Watch.RunClips.FOLDER)).Length >= 2);

        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var game = new AppProcess(["--mute", "--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = Window(server);
        Click(server, window, RecordsX, RecordsY, then: "1");
        Click(server, window, WatchX, WatchY, then: "4");
        // the watch opens a window of its own; Escape leaves it, then closes the records and quits from the menu
        window = Window(server);
        Xdotool(server, "mousemove", "--window", window, "640", "360", "sleep", "0.5", "keydown", "Escape", "sleep", "0.1", "keyup", "Escape", "sleep", "3");
        window = Window(server);
        Xdotool(server, "mousemove", "--window", window, "640", "360", "sleep", "0.5", "keydown", "Escape", "sleep", "0.1", "keyup", "Escape", "sleep", "1",
            "keydown", "Escape", "sleep", "0.1", "keyup", "Escape");
        var (code, output, errors) = game.WaitForExit();

        Assert.True(code == 0, $"the game ended with exit code {code}: {errors}");
        Assert.StartsWith("scene=MainMenu ", output.Trim().Split('\n')[^1]);
        var log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        Assert.Contains("watching '", log);
        Assert.Contains("(Classic, ", log);
        Assert.Contains("left the watch after ", log);
        // watching counted in no record: Classic still has its one run
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, global::Engine.Storage.Preferences.FileName)));
        var records = prefs.RootElement.GetProperty("strings").GetProperty(global::Game.Desktop.Records.RunRecords.PREFS_KEY).GetString()!;
        using var classic = System.Text.Json.JsonDocument.Parse(records);
        Assert.Equal(1, classic.RootElement.GetProperty("Classic").GetProperty("played").GetInt32());
    }

    [XvfbFact(NeedsXdotool = true)]
    public void DAILY_on_the_menu_plays_the_daily()
    {
        using var data = new TempDirectory();
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var game = new AppProcess(["--mute", "--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = Window(server);
        Click(server, window, DailyX, DailyY, then: "3");
        using (var kill = Process.Start("kill", ["-TERM", Text(game.Id)])) kill.WaitForExit();
        var (code, output, errors) = game.WaitForExit();

        Assert.True(code == QuitSignals.TerminateExitCode, $"the game ended with exit code {code}: {errors}");
        Assert.StartsWith("scene=Daily ", output.Trim().Split('\n')[^1]);
    }

    private static string Window(XvfbFactAttribute.Server server) =>
        Xdotool(server, "search", "--sync", "--onlyvisible", "--name", "Corridor Blades").Split('\n')[0];

    /// <summary>A click held across frames as a finger's tap is, then <paramref name="then"/> seconds of play.</summary>
    private static void Click(XvfbFactAttribute.Server server, string window, int x, int y, string then) =>
        Xdotool(server, "sleep", "1", "mousemove", "--window", window, Text(x), Text(y), "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", then);

    private static string Xdotool(XvfbFactAttribute.Server server, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = server.Display;
        using var xdotool = Process.Start(start)!;
        var printed = xdotool.StandardOutput.ReadToEndAsync();
        if (!xdotool.WaitForExit(30_000))
        {
            xdotool.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish");
        }
        return printed.Result.Trim();
    }
}
