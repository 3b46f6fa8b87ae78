using System.Diagnostics;
using Engine.Replay;
using Tests.App;
using Tests.Modules;

namespace Tests.Window;

/// <summary>The window losing the focus (hidden and shown again on a bare X server, where nothing gives the focus
/// back): a run played by a person pauses, a demo plays on, so that a run started to end at its decision ends.</summary>
[Collection(TestCollections.WindowLaneB)]
public class DemoFocusTests
{
    [XvfbFact(NeedsXdotool = true)]
    public void Losing_the_focus_pauses_a_run_played_by_a_person_but_not_a_demo()
    {
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var data = new TempDirectory();

        var person = PausesWhenUnfocused(server, data, "person", []);
        var demo = PausesWhenUnfocused(server, data, "demo", ["--autoplay", "--until-gameover"]);

        Assert.True(person > 0, "the run played by a person was not paused by the focus loss: the test saw no focus loss");
        Assert.Equal(0, demo);
    }

    /// <summary>Plays 300 frames of Classic in a window that is hidden and shown again early on; the pause and resume
    /// calls its recording holds.</summary>
    private static int PausesWhenUnfocused(XvfbFactAttribute.Server server, TempDirectory data, string name, string[] options)
    {
        var file = Path.Combine(data.Path, name + ".replay");
        using var game = new AppProcess(["--scene", "Classic", "--seed", "4", "--mute", "--frames", "300", "--record", file,
            "--data-dir", Path.Combine(data.Path, name), .. options], new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var window = Xdotool(server, "search", "--sync", "--onlyvisible", "--name", "Corridor Blades").Split('\n')[0];
        Xdotool(server, "windowunmap", "--sync", window, "windowmap", "--sync", window);
        var (code, _, errors) = game.WaitForExit();
        Assert.True(code == 0, $"exit code {code}: {errors}");

        var pauses = 0;
        var frames = Recording.Load(file).Frames();
        while (frames.Next()) pauses += frames.Current.PauseCount;
        return pauses;
    }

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
