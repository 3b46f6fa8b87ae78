using System.Diagnostics;
using System.Globalization;
using CorridorBlades;
using Engine.Replay;
using Tests.App;
using Tests.Modules;

namespace Tests.Window;

/// <summary>A run played by hand in the window (here: xdotool's mouse on an X server of the test's own), recorded,
/// then replayed headless.</summary>
[Collection(TestCollections.WindowLaneC)]
public class ReplayWindowTests
{
    // the CLASSIC button and the two hands' weapons in a 1280x720 window, in window pixels (y down)
    private const int ClassicX = 205, ClassicY = 578;
    private const int LeftHandX = 225, RightHandX = 1065, HandY = 540;

    [XvfbFact(NeedsXdotool = true)]
    public void A_run_played_by_hand_in_the_window_replays_headless_to_the_same_summary_and_checkpoints()
    {
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "by-hand.replay");
        using var game = new AppProcess(["--seed", "7", "--mute", "--record", file, "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = Xdotool(server, "search", "--sync", "--onlyvisible", "--name", "Corridor Blades").Split('\n')[0];

        // a click on CLASSIC, held across frames as a finger's tap is; the walk then reaches the first monster
        Xdotool(server, "sleep", "1", "mousemove", "--window", window, Text(ClassicX), Text(ClassicY),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "6");
        for (var i = 0; i < 6; i++)
        {
            var x = i % 2 == 0 ? LeftHandX : RightHandX;
            var toward = i % 2 == 0 ? 1 : -1;
            // press on the hand, circle a little to spin the weapon when the turn says so, then flick upward and let go
            List<string> gesture = ["mousemove", "--window", window, Text(x), Text(HandY), "mousedown", "1", "sleep", "0.1"];
            if (i % 3 == 1)
                for (var step = 0; step <= 24; step++)
                {
                    var angle = step * Math.PI / 6;
                    gesture.AddRange(["mousemove", "--window", window, Text(x + (int)(40 * Math.Sin(angle))), Text(HandY - 60 + (int)(40 * Math.Cos(angle))), "sleep", "0.03"]);
                }
            for (var step = 1; step <= 6; step++)
                gesture.AddRange(["mousemove", "--window", window, Text(x + toward * step * 12), Text(HandY - 60 - step * 50), "sleep", "0.02"]);
            gesture.AddRange(["mouseup", "1", "sleep", "1.5"]);
            Xdotool(server, [.. gesture]);
        }
        // ended as a logout ends it: at the next frame boundary, with the quit hooks, the summary and the recording's end
        using (var kill = Process.Start("kill", ["-TERM", Text(game.Id)])) kill.WaitForExit();
        var (code, output, errors) = game.WaitForExit();

        Assert.True(code == QuitSignals.TerminateExitCode, $"the game ended with exit code {code}: {errors}");
        var summary = output.Trim().Split('\n')[^1];
        Assert.StartsWith("scene=Classic ", summary);
        Assert.Matches(" throws=[1-9]", summary);
        Assert.True(Recording.Load(file).IsComplete);
        // replayed by the executable in a process of its own, so this class runs beside the game's in-process tests
        var (replayCode, replayOutput, replayErrors) = AppProcess.Run(["--headless", "--replay", file, "--data-dir", data.Path]);
        Assert.True(replayCode == 0 && replayErrors.Trim().Length == 0, $"exit {replayCode}: {replayOutput} | {replayErrors}");
        Assert.Equal(summary, replayOutput.Trim().Split('\n')[^1]);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool on the test's display and returns what it printed; its own sleeps pace the gestures.</summary>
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
