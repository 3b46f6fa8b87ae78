/*
 * Checks the order in which the module visits its trackers. Three probes are registered as assets,
 * named out of order in the settings, and write the calls they receive into one shared list. The
 * test then compares that list after the start-up, after one event and after a pause, clearing it
 * between the stages. The key order of the sent event gives a second view, since each probe adds
 * its own keys to the data.
 */
using Corvane;
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class TrackerOrderTests
{
    /// <summary>A tracker that writes every call the module makes of it, and of its user data, into a shared log.</summary>
    private sealed class OrderProbe : AScriptableTracker
    {
        private readonly int m_order;
        private readonly List<string> m_calls;
        private readonly ProbeUserData m_userData;

        public OrderProbe(string name, int order, List<string> calls)
        {
            // The name is what the settings' tracker list refers to, so it has to be set before
            // the probe is registered. It also prefixes the logged calls.
            this.name = name;
            m_order = order;
            m_calls = calls;
            m_userData = new ProbeUserData(name, calls);
        }

        public override int executionOrder => m_order;

        internal override AUserData GetUserData() => m_userData;

        protected internal override void Initialize() => m_calls.Add(name + ".Initialize");

        public override void OnBeforeTrackEvent(string eventName) => m_calls.Add($"{name}.OnBeforeTrackEvent({eventName})");

        public override void PopulateExtraEventData(string eventName, ref PropertyMap eventData)
        {
            m_calls.Add($"{name}.PopulateExtraEventData({eventName})");
            // The map keeps insertion order, so the position of this key in the sent event shows
            // when the probe was visited. The key includes the probe's name because adding a
            // present key throws.
            eventData.Add("extra_" + name, m_order);
        }

        public override void OnApplicationPause(bool paused) => m_calls.Add($"{name}.OnApplicationPause({paused})");
    }

    private sealed class ProbeUserData(string name, List<string> calls) : AUserData
    {
        public override void InitializeUserData() { }

        public override bool IsValid() => true;

        public override void Populate(ref PropertyMap dictionary)
        {
            calls.Add(name + ".Populate");
            dictionary.Add("probe_" + name, name);
        }
    }

    [Fact]
    public void Three_trackers_are_visited_in_execution_order_after_the_session_tracker_each_one_whole_before_the_next()
    {
        using var data = new TempDirectory();
        // authored out of order, the session tracker neither first nor last
        var settings = AnalyticsLaunch.Settings(data.Path, analytics: """
            { "enableAdjustAndroid": false, "trackers": ["Late", "AnalyticsModuleTracker", "Early", "UserConsentTracker", "Middle"] }
            """);
        using var launch = new AnalyticsLaunch(data.Path, settings);
        var calls = new List<string>();
        // The list also names two of the modules' own trackers, so those assets are registered
        // along with the probes. This has to happen before Start, when the names are resolved.
        ModuleAssets.EnsureRegistered(launch.World.World);
        foreach (var (name, order) in new[] { ("Late", 5), ("Early", -7), ("Middle", 2) })
            launch.World.World.Settings.Assets.Add(new OrderProbe(name, order, calls));

        launch.Start();
        Assert.Equal(["Early.Initialize", "Middle.Initialize", "Late.Initialize"], calls.Where(c => c.EndsWith(".Initialize")));
        // The start-up raises events of its own, which the probes log too; without this they would
        // mix with ORDER_CHECK.
        calls.Clear();
        new TestTracker().Raise("ORDER_CHECK", new PropertyMap { { "own", 1 } });

        // The three calls one tracker gets for an event, user data last.
        string[] visit(string tracker) =>
            [$"{tracker}.OnBeforeTrackEvent(ORDER_CHECK)", $"{tracker}.PopulateExtraEventData(ORDER_CHECK)", $"{tracker}.Populate"];
        // Comparing the whole list rules out a pass per stage, in which the three
        // OnBeforeTrackEvent calls would come first. Orders -7, 2 and 5 give Early, Middle, Late,
        // whatever the order in the settings.
        Assert.Equal([.. visit("Early"), .. visit("Middle"), .. visit("Late")], calls);
        var sent = AnalyticsLaunch.Calls(data.Path, "amplitude", "logEvent").Last();
        // The event's own property stays in front, and the probes' additions follow in order of
        // visit.
        Assert.Equal(["own", "extra_Early", "extra_Middle", "extra_Late"], sent.GetProperty("eventProperties").EnumerateObject().Select(p => p.Name));
        var userKeys = sent.GetProperty("userProperties").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal("app", userKeys[0]);
        // the consent tracker's order is 0: between Early and Middle
        Assert.Equal(["probe_Early", "ads_personalized", "probe_Middle", "probe_Late"],
            userKeys.Where(k => k.StartsWith("probe_") || k == "ads_personalized"));

        calls.Clear();
        launch.World.Host.SetPaused(true);
        // Filtered, because a pause may also raise events, whose calls would land in the same
        // list.
        Assert.Equal(["Early.OnApplicationPause(True)", "Middle.OnApplicationPause(True)", "Late.OnApplicationPause(True)"],
            calls.Where(c => c.Contains("OnApplicationPause")));
    }
}
