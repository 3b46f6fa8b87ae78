/*
 * Checks that the first scene load launches the game once: it sets the frame rate from the
 * application settings and starts analytics. Each test starts scenes on its own headless host,
 * then reads the world's target frame rate and the analytics start count.
 */
using Engine.Hosting;
using Game.Code.Global;
using Game.Code.Settings;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Shell;

public class LauncherTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    [Fact]
    public void The_launch_sets_the_target_frame_rate_and_starts_analytics_once()
    {
        Assert.Equal(-1, _host.World.Time.TargetFrameRate);
        _host.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Equal(ApplicationSettings.Instance.TargetFPS, _host.World.Time.TargetFrameRate);
        Assert.Equal(1, AnalyticsEntry.StartCount);
    }

    [Fact]
    public void Later_scene_loads_do_not_launch_again()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        // 30 serves as a marker: a second launch would set the rate from the settings again.
        _host.World.Time.TargetFrameRate = 30;

        _host.Start(GameSetup.CLASSIC_SCENE);
        _host.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Equal(30, _host.World.Time.TargetFrameRate);
        Assert.Equal(1, AnalyticsEntry.StartCount);
    }

    [Fact]
    public void Analytics_already_started_are_not_started_again()
    {
        // Analytics are started by hand first, so the launch must skip that part yet still set the
        // frame rate.
        AnalyticsEntry.Initialize(_host.World);

        _host.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Equal(1, AnalyticsEntry.StartCount);
        Assert.Equal(ApplicationSettings.Instance.TargetFPS, _host.World.Time.TargetFrameRate);
    }
}
