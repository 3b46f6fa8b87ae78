/*
 * Checks how an Adjust attribution becomes event properties and how the record holding it is
 * stored, reloaded and replaced when broken. The tests that touch a record open a ModuleTestWorld
 * first, because loading and saving go through that world's preferences. Where a test needs stored
 * JSON, it writes it before calling UserDataLoader.Load, then drives the record with
 * UpdateWithAdjustAttribution or Timeout. Results are read from the two flags and from the
 * property map that Populated returns, whose key order is compared as well as its content.
 */
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class InstallParametersTests
{
    private const string Key = InstallParameters.PLAYER_PREFS_KEY;

    /// <summary>
    /// Without a cost, the cost type, currency and amount all stay null, so the attribution yields
    /// just the eight text properties named in AttributionParts.
    /// </summary>
    private static AdjustAttribution Attribution(string network, double? cost = null) => new()
    {
        adid = "ad-1", network = network, campaign = "C1", adgroup = "G1", creative = "K1", clickLabel = "L",
        trackerName = "T", trackerToken = "tok", costType = cost.HasValue ? "CPI" : null, costCurrency = cost.HasValue ? "USD" : null,
        costAmount = cost,
    };

    /// <summary>
    /// Populate adds to the map it is given, so starting from a fresh one means the result holds
    /// this record's properties alone, and an empty map means it added nothing.
    /// </summary>
    private static PropertyMap Populated(InstallParameters parameters)
    {
        var map = new PropertyMap();
        parameters.Populate(ref map);
        return map;
    }

    /// <summary>
    /// Builds the expected keys for one suffix: "adid" with "init" gives "adjust_adid_init".
    /// </summary>
    private static string[] AttributionKeys(string suffix) =>
        Array.ConvertAll(AttributionParts, p => $"adjust_{p}_{suffix}");

    /// <summary>
    /// The order here is the order in which Populate must add the properties, since tests compare
    /// the whole key sequence; sorting or regrouping these names would break them.
    /// </summary>
    private static readonly string[] AttributionParts =
        ["adid", "network", "adgroup", "campaign", "creative", "clickLabel", "trackerName", "trackerToken"];

    [Fact]
    public void The_first_attribution_adds_init_and_act_keys_then_simulated_conversion_data_in_order()
    {
        using var world = new ModuleTestWorld();
        var parameters = UserDataLoader.Load<InstallParameters>(Key);
        Assert.Empty(Populated(parameters));

        parameters.UpdateWithAdjustAttribution(Attribution("Instagram Installs"));

        var map = Populated(parameters);
        // Eight init keys, eight act keys and five simulated ones make 21, in exactly this order.
        Assert.Equal([.. AttributionKeys("init"), .. AttributionKeys("act"), "media_source", "campaign", "af_siteid", "adset", "af_ad"], map.Keys);
        Assert.Equal("Facebook Ads", map["media_source"].AsText);
        // The ad group "G1" is expected twice, because it fills both af_siteid and adset, while
        // the creative "K1" goes to af_ad.
        Assert.Equal(("C1", "G1", "G1", "K1"), (map["campaign"].AsText, map["af_siteid"].AsText, map["adset"].AsText, map["af_ad"].AsText));
        Assert.True(parameters.haveBeenReceived && parameters.canBeSent);
        // No save is called here, so the update itself must have written the record to the
        // preferences.
        Assert.Equal(parameters.ToJson(), world.World.Preferences.GetString(Key));
    }

    [Fact]
    public void A_second_attribution_changes_only_the_act_keys()
    {
        using var world = new ModuleTestWorld();
        var parameters = UserDataLoader.Load<InstallParameters>(Key);
        parameters.UpdateWithAdjustAttribution(Attribution("Instagram Installs"));

        // The second attribution differs in network and also carries a cost, so a leak into the
        // init part would show both as a changed value and as an extra key.
        parameters.UpdateWithAdjustAttribution(Attribution("Some New Network", cost: 0.75));

        var map = Populated(parameters);
        Assert.Equal("Instagram Installs", map["adjust_network_init"].AsText);
        Assert.Equal("Some New Network", map["adjust_network_act"].AsText);
        Assert.Equal(0.75, map["adjust_costAmount_act"].AsDouble);
        // An absent cost means no key at all, not a key with an empty value.
        Assert.False(map.ContainsKey("adjust_costAmount_init"));
        // The media source still comes from the first attribution; "Some New Network" would have
        // shown up here had the simulated data been rebuilt.
        Assert.Equal("Facebook Ads", map["media_source"].AsText);
    }

    /// <summary>
    /// The lookup is case-sensitive: "instagram installs" comes back unchanged, whereas "Instagram
    /// Installs" becomes "Facebook Ads" in the first test. Null stays null.
    /// </summary>
    [Theory]
    [InlineData("Google Ads Video", "googleadwords_int")]
    [InlineData("Snapchat Installs", "snapchat_int")]
    [InlineData("Twitter Audience Platform", "Twitter")]
    [InlineData("instagram installs", "instagram installs")]
    [InlineData("Unknown Network", "Unknown Network")]
    [InlineData(null, null)]
    public void Networks_map_to_media_sources_by_exact_name_and_others_pass_through(string? network, string? expected)
    {
        Assert.Equal(expected, InstallParameters.FromAdjust.NetworkNameSimplifier.Simplify(network));
    }

    [Fact]
    public void A_time_out_lets_events_go_and_a_late_attribution_still_becomes_the_init_one()
    {
        using var world = new ModuleTestWorld();
        var parameters = UserDataLoader.Load<InstallParameters>(Key);
        Assert.False(parameters.canBeSent);

        // A time-out opens the gate for sending without claiming that an attribution came, which
        // is why the two flags are checked apart.
        parameters.Timeout();

        Assert.True(parameters.canBeSent);
        Assert.False(parameters.haveBeenReceived);
        Assert.Empty(Populated(parameters));

        // The time-out must not use up the init slot, or this first real attribution would land
        // only under the act keys.
        parameters.UpdateWithAdjustAttribution(Attribution("Facebook Installs"));

        Assert.True(parameters.haveBeenReceived);
        Assert.Equal("Facebook Installs", Populated(parameters)["adjust_network_init"].AsText);
    }

    [Fact]
    public void A_relaunch_after_an_attribution_may_send_before_Adjust_reports_anything()
    {
        using var world = new ModuleTestWorld();
        UserDataLoader.Load<InstallParameters>(Key).UpdateWithAdjustAttribution(Attribution("Twitter Installs"));
        var stored = world.World.Preferences.GetString(Key);
        using var relaunch = new ModuleTestWorld();
        // The JSON is carried by hand into the second world's preferences before loading, so the
        // new instance can know of the attribution only from the stored text.
        relaunch.World.Preferences.SetString(Key, stored);

        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        Assert.True(parameters.canBeSent);
        // The flag is already true before any step, while the task is checked only after the host
        // has run one.
        relaunch.Host.Step();
        Assert.True(parameters.waitUntilCanBeSent.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_time_out_from_another_thread_reads_as_sendable_at_once()
    {
        using var world = new ModuleTestWorld();
        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        var other = new Thread(parameters.Timeout);
        other.Start();
        // Joining ensures Timeout has finished before the flag is read. The host is not stepped,
        // so the change must be visible without waiting for a frame.
        other.Join();

        Assert.True(parameters.canBeSent);
    }

    /// <summary>
    /// Every row claims m_haveBeenReceived is true, so a loader that accepted the record would
    /// report it as received. Each row spoils one rule: all three parts must be present, and the
    /// suffixes must be "init" and "act" in their own places.
    /// </summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "no init", """{"m_adjustAct":{"m_suffix":"act"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""" },
        { "no act", """{"m_adjustInit":{"m_suffix":"init"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""" },
        { "no conversion data", """{"m_adjustInit":{"m_suffix":"init"},"m_adjustAct":{"m_suffix":"act"},"m_haveBeenReceived":true}""" },
        { "both act", """{"m_adjustInit":{"m_suffix":"act"},"m_adjustAct":{"m_suffix":"act"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""" },
        { "swapped", """{"m_adjustInit":{"m_suffix":"act"},"m_adjustAct":{"m_suffix":"init"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""" },
        { "no suffix", """{"m_adjustInit":{},"m_adjustAct":{"m_suffix":"act"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_stored_record_missing_a_part_or_with_other_suffixes_is_replaced(string _, string json)
    {
        using var world = new ModuleTestWorld();
        world.World.Preferences.SetString(Key, json);

        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        Assert.Contains(world.Errors, e => e.Contains("Old user, but data is not valid!"));
        Assert.False(parameters.haveBeenReceived);
        parameters.UpdateWithAdjustAttribution(Attribution("Twitter Installs"));
        // 21 is 8 init, 8 act and 5 simulated keys, which shows that the replacement has both
        // suffixes right and behaves like a new record.
        Assert.Equal(21, Populated(parameters).Count);
    }

    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    public void A_stored_cost_beyond_the_range_of_a_double_makes_the_record_unreadable_and_it_is_replaced(string cost)
    {
        using var world = new ModuleTestWorld();
        // In a literal opened with two dollar signs, double braces insert a value and single
        // braces are plain JSON. The number 1e400 lies beyond the largest double, about 1.8e308.
        var act = $$"""{"costAmount":{{cost}},"m_suffix":"act","m_haveCost":true}""";
        world.World.Preferences.SetString(Key, $$"""{"m_adjustInit":{"m_suffix":"init"},"m_adjustAct":{{act}},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""");

        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        // This message differs from the one for a record that parses but breaks the rules: here
        // reading itself fails.
        Assert.Contains($"{AnalyticsDebug.PREFIX}Old user, but serialization failed!", world.Errors);
        Assert.False(parameters.haveBeenReceived);
        // an infinite cost could be neither written back nor sent
        parameters.UpdateWithAdjustAttribution(Attribution("Twitter Installs", cost: 0.5));
        Assert.Equal(0.5, Populated(parameters)["adjust_costAmount_act"].AsDouble);
    }

    [Fact]
    public void A_complete_stored_record_is_used_as_it_is()
    {
        using var world = new ModuleTestWorld();
        // The init part has only a network and the act part no values, yet the record is kept:
        // validity depends on the parts and suffixes, not on filled fields.
        world.World.Preferences.SetString(Key,
            """{"m_adjustInit":{"network":"N","m_suffix":"init"},"m_adjustAct":{"m_suffix":"act"},"m_appsFlyerConversionData":{},"m_haveBeenReceived":true}""");

        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        Assert.Empty(world.Errors);
        Assert.Equal("N", Populated(parameters)["adjust_network_init"].AsText);
    }

    /// <summary>
    /// Keys and values must be equal in number, and the keys must neither repeat nor clash with a
    /// property the record adds itself. One bad key drops the whole set, so "a", "b", "a" loses "b"
    /// too. The second row shows that another pair of list names is accepted.
    /// </summary>
    public static TheoryData<string, string[]> ConversionData => new()
    {
        { """{"m_keys":["media_source","campaign"],"m_values":["organic","__ANALYTICS_MODULE_NULL_VALUE"]}""", ["media_source", "campaign"] },
        { """{"cachedConversionDataKeys":["a"],"cachedConversionDataValues":["1"]}""", ["a"] },
        { """{"m_keys":["a","b"],"m_values":["1"]}""", [] },
        { """{"m_keys":["a","b","a"],"m_values":["1","2","3"]}""", [] },
        { """{"m_keys":["adjust_network_init"],"m_values":["x"]}""", [] },
        { """{"m_keys":[],"m_values":[]}""", [] },
        { "not json", [] },
    };

    [Theory]
    [MemberData(nameof(ConversionData))]
    public void Stored_conversion_data_is_added_only_when_its_keys_and_values_pair_up(string stored, string[] expectedKeys)
    {
        using var world = new ModuleTestWorld();
        // Conversion data is stored under its own preference key, apart from the install record.
        world.World.Preferences.SetString(AppsFlyerConversionData.PLAYER_PREFS_KEY, stored);
        var parameters = UserDataLoader.Load<InstallParameters>(Key);

        parameters.UpdateWithAdjustAttribution(Attribution("Twitter Installs"));
        var map = Populated(parameters);

        // existing conversion data, even unusable, replaces the simulated entries
        Assert.Equal([.. AttributionKeys("init"), .. AttributionKeys("act"), .. expectedKeys], map.Keys);
        // The marker text in the first row must come back as a value of none under a key that is
        // still present.
        if (expectedKeys.Contains("campaign")) Assert.True(map["campaign"].IsNone);
    }
}
