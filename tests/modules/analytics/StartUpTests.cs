/*
 * Runs the analytics module's start-up in a headless host, frame by frame, and checks when it
 * begins to send and what it leaves on disk. Most tests write settings into a temporary directory,
 * launch through AnalyticsLaunch, step the host, and read the recorded amplitude and adjust calls
 * back from that directory. Others hold back the advertising identifier to keep the start-up
 * unfinished. Work posted to the main thread runs when the host steps, so the number of steps
 * before an assert is part of what is tested. The module's state is read through static members,
 * which is why a launch is disposed before the next begins.
 */
using Corvane.Analytics;
using Corvane.UserConsent;
using Engine.Hosting;
using Engine;
using Game.Code.Global;
using Game.Content;
using Game.Setup;
using Tests.Game;
using Tests.Modules.UserConsent;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

public class StartUpTests
{
    private const string Identifier = "38400000-8cf0-11bd-b23e-10b96e40000d";

    [Fact]
    public void With_adjust_disabled_the_module_runs_in_the_same_start_up_and_sends_at_once()
    {
        using var data = new TempDirectory();
        // With Adjust off there is no attribution to wait for, so the module is already running
        // when Start returns.
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();

        Assert.True(launch.Running);
        Assert.Contains(AnalyticsDebug.PREFIX + "Skipping Adjust Initialization", launch.World.Infos);
        launch.World.Host.Step(2);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    [Fact]
    public void The_frame_the_start_is_asked_in_reads_and_writes_nothing_and_the_next_one_runs_the_whole_start_up()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using var launch = new AnalyticsLaunch(data.Path, settings);
        // Taken once the launch is built but before the start is asked, so files made by building
        // it do not count as the module's writes.
        var before = Snapshot(data.Path);

        launch.World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        // The first frame runs the posted call: the module object exists afterwards, but it is
        // disabled and has loaded no settings.
        launch.World.Host.Step();
        Assert.NotNull(launch.Module);
        Assert.False(launch.Module!.Enabled);
        Assert.Null(AnalyticsModule.settings);
        Assert.DoesNotContain(launch.World.Infos, m => m.Contains("Pending events?"));
        Assert.Equal(before, Snapshot(data.Path));

        launch.World.Host.Step();
        Assert.True(AnalyticsModule.isInitialized);
        Assert.True(launch.Running);
        Assert.True(AnalyticsModule.sessionTracker!.hasOpenSession);
        launch.World.Host.Step(2);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    [Fact]
    public void A_launch_that_quits_in_the_frame_the_start_is_asked_in_leaves_every_stored_file_for_the_next_launch()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        List<string> before;
        // A complete launch first fills the directory with stored state. Its block ends before the
        // snapshot, so whatever the shutdown writes is included.
        using (var launch = new AnalyticsLaunch(data.Path, settings).Start())
        {
            launch.UntilRunning();
            launch.World.Host.Step(3);
            launch.World.Host.Shutdown();
        }
        before = Snapshot(data.Path);

        using (var quitting = new AnalyticsLaunch(data.Path, settings))
        {
            quitting.World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
            // One step only: the start has been asked but its work is due in the next frame, which
            // the shutdown comes before.
            quitting.World.Host.Step();
            quitting.World.Host.Shutdown();
            // Frames run after the shutdown give a start that is still pending the chance to
            // resume; it must not.
            quitting.World.Host.Step(2);
            Assert.False(AnalyticsModule.isInitialized);
            Assert.Null(AnalyticsModule.settings);
        }
        Assert.Equal(before, Snapshot(data.Path));

        using var next = new AnalyticsLaunch(data.Path, settings).Start().UntilRunning();
        next.World.Host.Step(3);
        // The list spans all launches on this directory. The first two events are from the first
        // launch, the last two from this one, which completes the earlier session and opens its
        // own. The quitting launch added nothing, and LAUNCH_FIRST_TIME is not repeated.
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED],
            AnalyticsLaunch.AmplitudeEvents(data.Path));
    }

    /// <summary>Every file under <paramref name="directory"/> with its contents, in name order.</summary>
    private static List<string> Snapshot(string directory) =>
        Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(directory, f) + "\n" + Convert.ToHexString(File.ReadAllBytes(f))).ToList();

    [Fact]
    public void Without_an_attribution_the_events_wait_for_the_whole_seconds_of_the_limit_and_go_out_without_install_parameters()
    {
        using var data = new TempDirectory();
        // The limit of 10.9 counts as 10 whole seconds: at 9.9 s the module still waits, at 10.1 s
        // it runs. The attribution is set for 12 s, so it misses the limit.
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "maxWaitForInstallParameters": 10.9 }""",
            adjustStandIn: AnalyticsLaunch.Attribution("Organic", 12f));
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();

        launch.World.Host.StepSeconds(9.9f);
        Assert.False(launch.Running);
        launch.World.Host.StepSeconds(0.2f);
        Assert.True(launch.Running);
        launch.World.Host.Step(3);
        var sent = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent");
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED], sent.Select(c => c.GetProperty("eventType").GetString()));
        Assert.DoesNotContain(sent[0].GetProperty("userProperties").EnumerateObject(), p => p.Name.StartsWith("adjust_"));

        // the late attribution still counts: its events go out at once, and it becomes the first one
        launch.DeliverAttribution(TimeSpan.FromSeconds(12 - 10.1 - 3 / 60.0));
        // The 1.85 s passed above are what was left of the 12 s after 10.1 s of waiting and three
        // frames of 1/60 s.
        Assert.Equal(INSTALL_PARAMETERS_RECEIVED, AnalyticsLaunch.AmplitudeEvents(data.Path).Last());
        Assert.True(launch.Module!.installParameters!.haveBeenReceived);
        Assert.Equal(INSTALL_PARAMETERS_RECEIVED, Assert.Single(AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent")).GetProperty("eventToken").GetString());
    }

    [Fact]
    public void A_simulated_delay_holds_the_attribution_back_before_the_module_hears_of_it()
    {
        using var data = new TempDirectory();
        // The attribution itself is set for 0 s, so the wait comes from the simulated delay alone:
        // not running at 2.4 s, running at 2.6 s.
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "simulateDelayForInstallParameters": 2.5 }""",
            adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();
        launch.DeliverAttribution(TimeSpan.Zero);

        launch.World.Host.StepSeconds(2.4f);
        Assert.False(launch.Running);
        launch.World.Host.StepSeconds(0.2f);
        Assert.True(launch.Running);
    }

    [Fact]
    public void A_launch_after_an_attribution_was_received_sends_before_adjust_reports_anything()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        // This launch receives the attribution and shuts down, leaving the record of it in the
        // data directory for the second launch.
        using (var first = new AnalyticsLaunch(data.Path, settings).Start())
        {
            first.DeliverAttribution(TimeSpan.Zero);
            first.World.Host.Step(6);
            first.World.Host.Shutdown();
        }
        // The silent settings go into a subdirectory so that they do not replace the first ones,
        // while the second launch still uses the same data directory and finds what the first one
        // stored.
        var silent = AnalyticsLaunch.Settings(Path.Combine(data.Path, "silent"), adjustStandIn: AnalyticsLaunch.NoAttribution);

        using var second = new AnalyticsLaunch(data.Path, silent).Start();

        // No frame is stepped and no attribution delivered after Start, so only the stored receipt
        // can have let the module run.
        Assert.True(second.Running);
    }

    [Fact]
    public void Pauses_and_the_quit_before_the_start_up_has_finished_are_ignored()
    {
        using var world = new ModuleTestWorld();
        // The identifier service holds its answer back and this test never gives it, so the
        // start-up cannot finish.
        var identifiers = new ScriptedAdvertisingIdentifierService().Later();
        world.World.SetService<AAdvertisingIdentifier>(new GAID(identifiers));
        using var events = new RecordingSubscriber();
        world.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        // Two frames are enough for a whole start-up when nothing is held back; here they only
        // bring it as far as the identifier request.
        world.Host.Step(2);

        world.Host.SetPaused(true);
        world.Host.SetPaused(false);
        world.Host.Shutdown();

        Assert.False(AnalyticsModule.isInitialized);
        Assert.Empty(events.Events);
        Assert.DoesNotContain(world.Infos, m => m.Contains("OnApplicationPause") || m.Contains("OnApplicationQuit"));
    }

    [Fact]
    public void A_second_start_after_a_finished_one_is_refused_with_an_error()
    {
        using var data = new TempDirectory();
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """{ "enableAdjustAndroid": false }""");
        using var launch = new AnalyticsLaunch(data.Path, settings).Start();

        launch.World.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        launch.World.Host.Step();

        Assert.Contains(AnalyticsDebug.PREFIX + "Analytics Module was already initialized!", launch.World.Errors);
        // The refused start must not leave a second module object among the world's roots either.
        Assert.Single(launch.World.World.Roots, r => r.Name == AnalyticsModule.OBJECT_NAME);
    }

    [Fact]
    public void The_launch_hook_starts_the_module_once_and_it_says_it_is_initialised_only_once_its_session_has_started()
    {
        var host = GameHost.Create(new WorldOptions());
        var identifiers = new ScriptedAdvertisingIdentifierService().Later();
        host.World.SetService<AAdvertisingIdentifier>(new GAID(identifiers));

        // Initialize is not posted here: loading the menu scene has to trigger the start through
        // the game's own launch hook.
        host.Start(GameSetup.MAIN_MENU_SCENE);
        host.Step(3);
        // Started and initialised are separate states: the hook has counted its start, but the
        // identifier is still awaited.
        Assert.Equal(1, AnalyticsEntry.StartCount);
        Assert.False(AnalyticsEntry.IsInitialized);

        // Answers the held request; the next frame then completes the start-up and opens the
        // session.
        identifiers.Pending!(Identifier, true, "");
        host.Step();
        Assert.True(AnalyticsEntry.IsInitialized);
        Assert.True(AnalyticsModule.sessionTracker!.hasOpenSession);
        // Loading another scene must not run the hook's start again, so the count stays at 1.
        host.Start(GameSetup.CLASSIC_SCENE);
        Assert.Equal(1, AnalyticsEntry.StartCount);
    }
}
