/*
 * Checks how the chosen frame cap becomes the rate the window runs at. A launch tells the world
 * the monitor's refresh rate before the menu scene starts; the settings then pick a default cap or
 * read the stored one, and set the world's target frame rate. That target may be a special value
 * meaning the monitor, which the window host turns into a real rate. The tests step the switch
 * through its choices, relaunch on the same data, and try rates that are unknown or out of range.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Engine.Window;
using Game.Desktop;
using Game.Setup;

namespace Tests.Game.Desktop;

/// <summary>The frame cap follows the monitor by default wherever the window knows the monitor's rate, offers every
/// fixed cap as before, and reads a cap stored by an older build.</summary>
public class FrameCapTests
{
    /// <summary>
    /// The order matters: the default cap depends on the monitor's rate, so the rate has to be
    /// known when the scene starts. A rate of 0 means the monitor did not say.
    /// </summary>
    private static HeadlessHost Launch(string data, int monitorRefreshRate)
    {
        var host = GameHost.Create(new WorldOptions { DataDirectory = data });
        // what the window host reports when it opens, before the first frame
        WindowRequests.Of(host.World).MonitorRefreshRate = monitorRefreshRate;
        host.Start(GameSetup.MAIN_MENU_SCENE);
        return host;
    }

    /// <summary>
    /// Looks the button up again at each call, so it reads the label of whatever switch is on
    /// screen now.
    /// </summary>
    private static string SwitchText(World world) =>
        world.FindAll<Button>().Single(b => b.Name == "Frame cap Switch").GetComponentInChildren<Text>()!.Content;

    [Fact]
    public void Where_the_monitors_rate_is_known_the_game_runs_at_it_until_a_cap_is_chosen_and_the_switch_offers_every_cap()
    {
        var data = Directory.CreateTempSubdirectory("frame-cap-").FullName;
        try
        {
            var host = Launch(data, 144);
            var settings = DesktopSettings.Of(host.World);
            DesktopUI.Of(host.World)!.ShowSettings();
            Assert.Equal(DesktopSettings.MONITOR_FRAME_CAP, settings.FrameCap);
            // The target keeps the special value rather than 144; the next line shows the window
            // host turning it into 144.
            Assert.Equal(global::Engine.Time.MonitorFrameRate, host.World.Time.TargetFrameRate);
            Assert.Equal(144, WindowHost.FrameRateFor(host.World.Time.TargetFrameRate, 144));
            Assert.Equal("MONITOR (144)", SwitchText(host.World));

            var shown = new List<(int Cap, string Text)>();
            // One click for each cap: starting from the monitor, the switch passes the fixed caps
            // and no cap at all, and the last click comes back to the monitor.
            for (var i = 0; i < DesktopSettings.FrameCaps.Count; i++)
            {
                host.World.FindAll<Button>().Single(b => b.Name == "Frame cap Switch").Click();
                shown.Add((host.World.Time.TargetFrameRate, SwitchText(host.World)));
            }
            Assert.Equal([(30, "30 FPS"), (60, "60 FPS"), (120, "120 FPS"), (144, "144 FPS"), (0, "NONE"), (global::Engine.Time.MonitorFrameRate, "MONITOR (144)")], shown);
            // Ends the first session before its data directory is opened again.
            host.Shutdown();

            // chosen, the monitor is kept as any other cap, and follows the monitor of the next launch
            var again = Launch(data, 60);
            Assert.Equal(DesktopSettings.MONITOR_FRAME_CAP, DesktopSettings.Of(again.World).FrameCap);
            // What was stored is the choice, not the number 144, so a 60 Hz monitor now gives 60.
            Assert.Equal(60, WindowHost.FrameRateFor(again.World.Time.TargetFrameRate, 60));
            Assert.Empty(again.LogSink.Messages(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(0)]
    public void A_cap_stored_by_an_older_build_still_applies(int stored)
    {
        var data = Directory.CreateTempSubdirectory("frame-cap-").FullName;
        try
        {
            // Writes the bare number without starting a scene, so the settings screen plays no
            // part in what is stored.
            var older = GameHost.Create(new WorldOptions { DataDirectory = data });
            older.World.Preferences.SetInt(DesktopSettings.FRAME_CAP_KEY, stored);
            older.World.Preferences.Save();

            // The monitor's rate is known here, so following it would be the default; the stored
            // cap has to win. That holds for 0 too, which is a choice of no cap and not a missing
            // value.
            var host = Launch(data, 144);
            Assert.Equal(stored, DesktopSettings.Of(host.World).FrameCap);
            Assert.Equal(stored, host.World.Time.TargetFrameRate);
            Assert.Empty(host.LogSink.Messages(LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Where_the_monitor_does_not_say_the_window_runs_at_the_projects_rate_and_an_unknown_monitor_at_the_hosts()
    {
        var host = Launch("", 0);
        // With the monitor silent, the default is the fixed project cap instead of the monitor.
        Assert.Equal(DesktopSettings.DEFAULT_FRAME_CAP, DesktopSettings.Of(host.World).FrameCap);
        Assert.Equal(DesktopSettings.DEFAULT_FRAME_CAP, host.World.Time.TargetFrameRate);
        // The target asks for the monitor but its rate is 0, so the host's default stands in.
        Assert.Equal(WindowHost.DefaultFrameRate, WindowHost.FrameRateFor(global::Engine.Time.MonitorFrameRate, 0));
        // 0 stays 0, uncapped, even though the monitor's rate is known; a negative target falls
        // back to the host's default.
        Assert.Equal(0, WindowHost.FrameRateFor(0, 144));
        Assert.Equal(WindowHost.DefaultFrameRate, WindowHost.FrameRateFor(-1, 144));
    }
}
