/*
 * Checks which preference key a module's analytics tracker stores its user data under: the asset
 * name by default, or a fixed name for the consent tracker. Two small subclasses supply a record
 * with one extra field and open the tracker's record to the test.
 */
using Corvane.Analytics;
using Corvane.UserConsent;

namespace Tests.Modules.UserConsent;

public class AModuleAnalyticsTrackerTests
{
    private sealed class CountingUserData : AModuleAnalyticsUserData
    {
        public int opened = 2;

        public override void Populate(ref PropertyMap dictionary) => dictionary.Add("opened", opened);

        /// <summary>
        /// The base call comes first so that playerPrefsKey is written before opened; the test
        /// compares the JSON as exact text, where order counts.
        /// </summary>
        protected override void WriteFields(System.Text.Json.Utf8JsonWriter writer)
        {
            base.WriteFields(writer);
            writer.WriteNumber("opened", opened);
        }
    }

    private sealed class ShopTracker : AModuleAnalyticsTracker<CountingUserData>
    {
        /// <summary>
        /// Exposes the inherited userData, which the test needs in order to call Save on it.
        /// </summary>
        public AUserData Record => userData;
    }

    [Fact]
    public void A_module_tracker_keeps_its_user_data_under_its_asset_name()
    {
        using var world = new ModuleTestWorld();
        var tracker = new ShopTracker { name = "Shop_Analytics" };

        tracker.Record.Save();

        Assert.Equal("Shop_Analytics", tracker.playerPrefsKey);
        Assert.Equal("""{"playerPrefsKey":"Shop_Analytics","opened":2}""", world.World.Preferences.GetString("Shop_Analytics"));
        Assert.Equal(0, tracker.executionOrder);
    }

    [Fact]
    public void The_consent_tracker_keeps_its_user_data_under_its_module_name_whatever_its_asset_is_called()
    {
        using var world = new ModuleTestWorld();
        var tracker = new UserConsentTracker { name = "Renamed" };

        Assert.Equal("UserConsent_Analytics_UserData", tracker.playerPrefsKey);
        Assert.IsType<UserConsentUserData>(tracker.GetUserData());
        // No Save is called here, so the record must have been stored by the time GetUserData
        // returned.
        Assert.True(world.World.Preferences.HasKey("UserConsent_Analytics_UserData"));
    }
}
