using Corvane.Analytics;
using Corvane.Analytics.Services;
using static Corvane.Analytics.AnalyticsModuleTracker;

namespace Tests.Modules.Analytics;

public class AttributionStandInTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The calls are read from the data directory, so this is a running total over the launches so
    /// far, not the count of the latest one.
    /// </summary>
    private static int Received(string dataDirectory) =>
        AnalyticsLaunch.AmplitudeEvents(dataDirectory).Count(e => e == INSTALL_PARAMETERS_RECEIVED);

    [Fact]
    public void The_stand_in_reports_its_attribution_once_and_then_only_when_it_changes()
    {
        using var data = new TempDirectory();
        var organic = AnalyticsLaunch.Settings(Path.Combine(data.Path, "organic"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0.5f));
        using (var first = new AnalyticsLaunch(data.Path, organic, Start).Start())
        {
            first.DeliverAttribution(TimeSpan.FromSeconds(0.5));
            first.World.Host.Step(10);
        }
        Assert.Equal(1, Received(data.Path));

        for (var launch = 1; launch <= 2; launch++)
        {
            // UntilRunning succeeds here without DeliverAttribution because the first launch
            // already stored the attribution. The null attributionDelivery below confirms that an
            // unchanged one is not delivered again.
            using var again = new AnalyticsLaunch(data.Path, organic, Start.AddHours(launch)).Start().UntilRunning();
            again.World.Host.StepSeconds(2);
            Assert.Null(ServiceClients.Current.adjust.attributionDelivery);
        }
        Assert.Equal(1, Received(data.Path));
        Assert.Single(AnalyticsLaunch.Calls(data.Path, "adjust", "trackEvent"));

        var changed = AnalyticsLaunch.Settings(Path.Combine(data.Path, "changed"), adjustStandIn: AnalyticsLaunch.Attribution("Instagram Installs", 0.5f));
        using (var later = new AnalyticsLaunch(data.Path, changed, Start.AddHours(3)).Start())
        {
            later.DeliverAttribution(TimeSpan.FromSeconds(0.5));
            later.World.Host.Step(10);
            // The init value keeps the network of the first attribution, while the act value
            // follows the newest one.
            Assert.Equal(("Organic", "Instagram Installs"),
                (AnalyticsModule.GetUserData("adjust_network_init").AsText, AnalyticsModule.GetUserData("adjust_network_act").AsText));
        }
        Assert.Equal(2, Received(data.Path));
    }

    [Fact]
    public void An_attribution_reaches_the_disk_as_soon_as_it_is_handled()
    {
        using var data = new TempDirectory();
        var organic = AnalyticsLaunch.Settings(Path.Combine(data.Path, "organic"), adjustStandIn: AnalyticsLaunch.Attribution("Organic", 0f));
        using (var first = new AnalyticsLaunch(data.Path, organic, Start).Start())
        {
            first.DeliverAttribution(TimeSpan.Zero);
            first.World.Host.Step(10);
        }
        var changed = AnalyticsLaunch.Settings(Path.Combine(data.Path, "changed"), adjustStandIn: AnalyticsLaunch.Attribution("Instagram Installs", 0f));
        using var later = new AnalyticsLaunch(data.Path, changed, Start.AddHours(1)).Start();
        // Neither a frame nor a shutdown follows, so the file read below shows what handling the
        // attribution saved by itself.
        later.DeliverAttribution(TimeSpan.Zero);

        // read as the next launch would, were this one killed now
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, global::Engine.Storage.Preferences.FileName)));
        // The record is JSON text held in a string value of the preferences JSON, hence the second
        // parse.
        using var record = System.Text.Json.JsonDocument.Parse(prefs.RootElement.GetProperty("strings").GetProperty(InstallParameters.PLAYER_PREFS_KEY).GetString()!);
        Assert.Equal("Instagram Installs", record.RootElement.GetProperty("m_adjustAct").GetProperty("network").GetString());
    }
}
