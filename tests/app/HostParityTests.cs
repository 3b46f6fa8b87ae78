/*
 * Plays one seeded scene for a fixed number of frames twice, once as a child process in a window
 * and once headless in this process, and expects the same summary line from both. Separate data
 * directories keep the runs from sharing a lock or saved state.
 */
using CorridorBlades;
using Tests.Modules;
using Tests.Window;

namespace Tests.App;

[Collection(TestCollections.WindowLaneB)]
public class HostParityTests
{
    [XvfbFact]
    public void The_window_and_headless_hosts_running_the_same_scene_give_the_same_summary()
    {
        using var windowed = new TempDirectory();
        using var headless = new TempDirectory();
        string[] run = ["--scene", "Classic", "--seed", "3", "--autoplay", "--frames", "45"];

        // on an X server of its own: the window must not land among the window tests' on the shared display
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        var (code, output, errors) = AppProcess.Run([.. run, "--data-dir", windowed.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        var expected = new StringWriter();
        var headlessCode = GameRunner.Run(CommandLine.Parse([.. run, "--headless", "--data-dir", headless.Path], out _)!, expected, new StringWriter());

        Assert.True(code == 0, $"the windowed run failed with exit code {code}: {errors}");
        Assert.Equal(0, headlessCode);
        // Pinning down the expected line first means that two empty or equally broken outputs
        // cannot pass as equal below.
        Assert.StartsWith("scene=Classic frames=45 result=none ", expected.ToString().Trim());
        Assert.Equal(expected.ToString().Trim(), output.Trim());
    }
}
