/*
 * Drives the analytics module in a headless world and checks the events it sends, the user record
 * it stores and the messages it logs. Tests that need a running module call Start, which steps
 * frames through initialisation and the attribution hand-over, then they pause the host, advance
 * the clock or step frames. Results come from a RecordingSubscriber, the world's logs, or
 * StoredUser, which rereads the preferences. Two tests do without Start: one because start-up has
 * to fail, the other because it runs a whole GameHost twice on one data directory. The module and
 * the service clients are reached through static members, so their state is process-wide.
 */
using System.Text.Json;
using Corvane.Analytics.Services;
using Corvane.Analytics;
using Engine.Hosting;
using Engine;
using Game.Content;
using Game.Setup;
using Tests.Game;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

public class AnalyticsModuleTests
{
    private const string UserKey = "AnalyticsModule_User_Data";

    /// <summary>Starts the module on the shipped settings and steps until it runs, once the Adjust stand-in has
    /// handed over its attribution.</summary>
    private static void Start(ModuleTestWorld world)
    {
        // The call is posted so that it runs on the main thread during a stepped frame. Its task
        // is discarded, so a failed start-up shows up as the next assertion running out of its 10
        // frames.
        world.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        Assert.True(world.Host.RunUntil(() => AnalyticsModule.isInitialized, 10));
        world.Host.StepSeconds(1.5f);
        world.Host.RunUntil(() => ServiceClients.Current.adjust.attributionDelivery != null, 2);
        Assert.True(ServiceClients.Current.adjust.attributionDelivery!.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(world.Host.RunUntil(() => AnalyticsModule.instance is { Enabled: true }, 2));
    }

    /// <summary>
    /// Fills a new record from the stored JSON, so a test sees what the module has written to the
    /// preferences and not what it still holds in memory.
    /// </summary>
    private static AnalyticsUserData StoredUser(ModuleTestWorld world)
    {
        var user = new AnalyticsUserData();
        JsonRecord.Fill(user, world.World.Preferences.GetString(UserKey));
        return user;
    }

    [Fact]
    public void Start_up_opens_the_first_session_and_the_component_follows_pause_resume_and_quit()
    {
        using var world = new ModuleTestWorld();
        // The subscriber has to exist before Start, or the launch events sent during start-up
        // would be missed.
        using var events = new RecordingSubscriber();

        Start(world);
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED, INSTALL_PARAMETERS_RECEIVED], events.Names);
        events.Clear();
        var module = Assert.Single(world.World.FindAll<AnalyticsModule>());
        Assert.Equal(AnalyticsModule.OBJECT_NAME, module.Name);

        // The clock is moved without stepping a frame, so the length of the pause can come from
        // the clock alone. 301 s is enough to close the first session and open a second, which is
        // why sessionCount ends at 2 after the shutdown.
        world.Host.SetPaused(true);
        world.Clock.Advance(TimeSpan.FromSeconds(301));
        world.Host.SetPaused(false);
        Assert.Equal([LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED], events.Names);

        world.Host.Shutdown();
        Assert.Equal(LAUNCH_SESSION_COMPLETED, events.Names.Last());
        var user = StoredUser(world);
        Assert.Equal(2, user.sessionCount);
        Assert.False(user.hasOpenSession);
    }

    [Fact]
    public void A_repeated_pause_state_is_handled_once_and_pauses_before_start_up_are_ignored()
    {
        using var world = new ModuleTestWorld();
        using var events = new RecordingSubscriber();
        Start(world);
        events.Clear();

        // Two pauses in a row, 100 s apart, then 250 s more. Measured from the second pause the
        // gap would be 250 s; measured from the first it is 350 s. The single log line confirms
        // that the repeat was not handled again.
        world.Host.SetPaused(true);
        world.Clock.Advance(TimeSpan.FromSeconds(100));
        world.Host.SetPaused(true);
        world.Clock.Advance(TimeSpan.FromSeconds(250));
        world.Host.SetPaused(false);

        // the second pause did not move the pause time on: 350 s of pause end the session
        Assert.Equal([LAUNCH_SESSION_COMPLETED, LAUNCH_SESSION_STARTED], events.Names);
        Assert.Single(world.Infos, m => m.Contains("OnApplicationPause(True)"));
    }

    [Fact]
    public void While_a_tracker_holds_an_interruption_pauses_leave_the_session_alone()
    {
        using var world = new ModuleTestWorld();
        using var events = new RecordingSubscriber();
        Start(world);
        events.Clear();
        // The flag is set on the tracker reached through the consent settings, after Start has
        // brought the module up. The 600 s pause that follows is far longer than the 301 s that
        // ends a session in the first test, so the missing events can be put down to the flag.
        Corvane.UserConsent.UserConsentSettings.Load()!.tracker!.interruptionToken.isActive = true;

        world.Host.SetPaused(true);
        world.Clock.Advance(TimeSpan.FromSeconds(600));
        world.Host.SetPaused(false);

        Assert.Empty(events.Events);
        Assert.Contains($"{AnalyticsDebug.PREFIX}OnApplicationPause(False): isControlledInterruption = True", world.Infos);
        Assert.False(StoredUser(world).hasPausedTime);
    }

    [Fact]
    public void Frames_count_play_time_once_the_module_runs()
    {
        using var world = new ModuleTestWorld();
        Start(world);
        var before = StoredUser(world).timeSpentInGame;

        // a little over 3 s: frame times summed in floats may fall short of a whole second
        world.Host.StepSeconds(3.2f);
        // The play time is read from the stored record, so the pause comes before the read. 3.2 s
        // of frames must add 3 whole seconds.
        world.Host.SetPaused(true);

        Assert.Equal(before + 3, StoredUser(world).timeSpentInGame);
    }

    [Fact]
    public void Frames_while_the_window_is_out_of_focus_count_no_play_time()
    {
        using var world = new ModuleTestWorld();
        Start(world);
        var before = StoredUser(world).timeSpentInGame;
        // what the window host polls every frame; the frames go on while the window is out of focus
        var focus = new global::Engine.Window.FocusWatcher(world.Host.SetPaused, focusedAtStart: true);

        // Focused time is 1.6 + 1.6 = 3.2 s, giving 3. Counting the 4.5 s without focus would give
        // 7, and dropping the fraction at each pause would give 1 + 1 = 2, so the remainder has to
        // survive the pause.
        world.Host.StepSeconds(1.6f);
        focus.Update(false);
        world.Host.StepSeconds(4.5f);
        focus.Update(true);
        world.Host.StepSeconds(1.6f);
        focus.Update(false);

        Assert.Equal(before + 3, StoredUser(world).timeSpentInGame);
    }

    [Fact]
    public void The_user_data_of_every_tracker_is_one_view()
    {
        using var world = new ModuleTestWorld();
        // Asking before start-up must give an empty map and a logged error, not an exception.
        Assert.Empty(AnalyticsModule.GetAllUserData());
        Assert.Contains("Analytics Module needs to be initialized!", world.Errors);
        Start(world);

        var all = AnalyticsModule.GetAllUserData();

        Assert.Equal("app", all.Keys.First());
        // This key is not among those AnalyticsUserData.Populate adds, so finding it beside "app"
        // shows that the map joins data from more than the session record.
        Assert.True(all["ads_personalized"].AsBool);
        Assert.Equal(1, AnalyticsModule.GetUserData("session").AsInt);
        Assert.True(AnalyticsModule.GetUserData("no_such_key").IsNone);
        Assert.Contains($"{AnalyticsDebug.PREFIX}Not found value for key: no_such_key", world.Infos);
    }

    [Fact]
    public void Start_up_without_the_session_tracker_fails_logged_and_stays_uninitialised()
    {
        using var directory = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(directory.Path, "Analytics"));
        // The settings list a tracker, but not the one that keeps the session, so start-up has to
        // stop with a logged error.
        File.WriteAllText(Path.Combine(directory.Path, "Analytics", "Settings.json"), """{ "trackers": ["UserConsentTracker"] }""");
        using var world = new ModuleTestWorld(settingsDirectory: directory.Path);

        world.World.MainThread.Post(_ => _ = AnalyticsModule.Initialize(null), null);
        world.Host.Step(3);
        // The pause reaches the host after the failed start-up, and the module must still be found
        // uninitialised and disabled.
        world.Host.SetPaused(true);

        Assert.False(AnalyticsModule.isInitialized);
        Assert.Contains(world.Errors, e => e.Contains("the analytics settings list no AnalyticsModuleTracker"));
        var module = Assert.Single(world.World.Roots, r => r.Name == AnalyticsModule.OBJECT_NAME).GetComponent<AnalyticsModule>();
        Assert.False(module!.Enabled);
    }

    [Fact]
    public void A_headless_run_with_a_fresh_data_directory_writes_the_first_launch_to_the_amplitude_outbox_and_a_second_run_does_not()
    {
        using var data = new TempDirectory();
        // Builds a complete host and shuts it down again, so that two calls on the same directory
        // act as two launches of the application and share nothing but the stored files and static
        // state.
        static void Run(string dataDirectory, bool attributed)
        {
            var host = GameHost.Create(new WorldOptions { DataDirectory = dataDirectory });
            host.Start(GameSetup.MAIN_MENU_SCENE);
            host.StepSeconds(1.5f);
            host.RunUntil(() => ServiceClients.Current.adjust.attributionDelivery != null, 2);
            // the stand-in reports its attribution once, as the service does, and then only when it changes
            if (attributed) Assert.True(ServiceClients.Current.adjust.attributionDelivery!.Wait(TimeSpan.FromSeconds(10)));
            else Assert.Null(ServiceClients.Current.adjust.attributionDelivery);
            host.Step(30);
            host.Shutdown();
        }

        Run(data.Path, attributed: true);
        var first = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent");
        // The closing event comes from Shutdown. INSTALL_PARAMETERS_RECEIVED stands here once,
        // although a subscriber sees it twice during start-up in the first test.
        Assert.Equal([LAUNCH_FIRST_TIME, LAUNCH_SESSION_STARTED, INSTALL_PARAMETERS_RECEIVED, LAUNCH_SESSION_COMPLETED],
            first.Select(c => c.GetProperty("eventType").GetString()));
        var properties = first[0].GetProperty("userProperties");
        Assert.Equal("Corridor Blades", properties.GetProperty("app").GetString());
        // Numbers arrive in the outbox as text, although the module's own map holds the session as
        // an integer.
        Assert.Equal("1", properties.GetProperty("session").GetString());
        Assert.Equal("1", first[1].GetProperty("eventProperties").GetProperty("session_during_day").GetString());

        Run(data.Path, attributed: false);
        // The outbox keeps the first run's lines, so they are skipped by count to leave the second
        // run's events.
        var second = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Skip(first.Count).Select(c => c.GetProperty("eventType").GetString()).ToList();
        Assert.DoesNotContain(LAUNCH_FIRST_TIME, second);
        Assert.Equal([LAUNCH_SESSION_STARTED, LAUNCH_SESSION_COMPLETED], second);
    }
}
