using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>Where the user came from: the first attribution ever received ("init") and the latest ("act"), with
/// conversion data in the AppsFlyer shape. Events wait for it before they are sent, because every Amplitude event
/// carries it as user properties. Stored under "Analytics_InstallParameters".</summary>
public sealed class InstallParameters : AUserData
{
    public const string PLAYER_PREFS_KEY = "Analytics_InstallParameters";
    public const string INIT_SUFFIX = "init";
    public const string ACT_SUFFIX = "act";

    private FromAdjust? m_adjustInit;
    private FromAdjust? m_adjustAct;
    private AppsFlyerConversionData? m_appsFlyerConversionData;
    private bool m_haveBeenReceived;
    private readonly TaskCompletionSource m_canBeSentCompletion = new();

    /// <summary>An attribution has been received, on this launch or an earlier one.</summary>
    public bool haveBeenReceived => m_haveBeenReceived;

    /// <summary>Events may be sent: an attribution was received, or waiting for one is over.</summary>
    public bool canBeSent => m_haveBeenReceived || m_canBeSentCompletion.isCompleted;

    /// <summary>Completes once events may be sent.</summary>
    public Task waitUntilCanBeSent => m_canBeSentCompletion.task;

    public override void InitializeUserData()
    {
        m_adjustInit = new FromAdjust(INIT_SUFFIX);
        m_adjustAct = new FromAdjust(ACT_SUFFIX);
        m_appsFlyerConversionData = AppsFlyerConversionData.Load();
    }

    /// <summary>A stored record missing one of its parts, or whose attributions carry other suffixes, would fail on
    /// every event (a missing part, or the same keys added twice), so it is replaced.</summary>
    public override bool IsValid()
    {
        var error = FirstError();
        if (error == null) return true;
        AnalyticsDebug.LogError(error);
        return false;
    }

    private string? FirstError()
    {
        if (m_adjustInit == null) return "m_adjustInit is missing";
        if (m_adjustAct == null) return "m_adjustAct is missing";
        if (m_appsFlyerConversionData == null) return "m_appsFlyerConversionData is missing";
        if (m_adjustInit.suffix != INIT_SUFFIX) return "m_adjustInit has the suffix \"" + m_adjustInit.suffix + "\"";
        if (m_adjustAct.suffix != ACT_SUFFIX) return "m_adjustAct has the suffix \"" + m_adjustAct.suffix + "\"";
        return null;
    }

    /// <summary>Takes an attribution: the first one ever becomes "init" and releases the events; every one becomes "act".</summary>
    public void UpdateWithAdjustAttribution(AdjustAttribution attribution)
    {
        if (!m_haveBeenReceived)
        {
            Parts.init.UpdateWithAdjustAttribution(attribution);
            m_haveBeenReceived = true;
            m_canBeSentCompletion.TrySetCompleted();
        }
        Parts.act.UpdateWithAdjustAttribution(attribution);
        Save();
    }

    /// <summary>Waiting for the attribution is over: events may be sent without it. A later attribution still
    /// becomes the "init" one.</summary>
    public void Timeout() => m_canBeSentCompletion.TrySetCompleted();

    public override void Populate(ref PropertyMap dictionary)
    {
        if (!m_haveBeenReceived) return;
        var (init, act, conversionData) = Parts;
        init.Populate(dictionary);
        act.Populate(dictionary);
        if (conversionData.exists) conversionData.Populate(dictionary);
        else init.PopulateSimulatedAppsFlyerConversionData(dictionary);
    }

    private (FromAdjust init, FromAdjust act, AppsFlyerConversionData conversionData) Parts =>
        (m_adjustInit ?? throw NotInitialized(), m_adjustAct ?? throw NotInitialized(), m_appsFlyerConversionData ?? throw NotInitialized());

    private static InvalidOperationException NotInitialized() =>
        new("the install parameters have not been initialised or loaded");

    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        // an incomplete record read back is written as it is, so that its error log shows what was stored
        if (m_adjustInit != null) JsonRecord.WriteRecord(writer, "m_adjustInit", m_adjustInit);
        if (m_adjustAct != null) JsonRecord.WriteRecord(writer, "m_adjustAct", m_adjustAct);
        if (m_appsFlyerConversionData != null) JsonRecord.WriteRecord(writer, "m_appsFlyerConversionData", m_appsFlyerConversionData);
        writer.WriteBoolean("m_haveBeenReceived", m_haveBeenReceived);
    }

    protected override void ReadFields(JsonElement record)
    {
        base.ReadFields(record);
        m_adjustInit = ReadPart(record, "m_adjustInit", m_adjustInit, static () => new FromAdjust(""));
        m_adjustAct = ReadPart(record, "m_adjustAct", m_adjustAct, static () => new FromAdjust(""));
        m_appsFlyerConversionData = ReadPart(record, "m_appsFlyerConversionData", m_appsFlyerConversionData, static () => new AppsFlyerConversionData());
        JsonRecord.Read(record, "m_haveBeenReceived", ref m_haveBeenReceived);
        OnAfterDeserialize();
    }

    /// <summary>On every launch after the first attribution, events can be sent at once.</summary>
    private void OnAfterDeserialize()
    {
        if (m_haveBeenReceived) m_canBeSentCompletion.TrySetCompleted();
    }

    private static T? ReadPart<T>(JsonElement record, string name, T? current, Func<T> create) where T : class, IJsonRecord
    {
        if (!record.TryGetProperty(name, out _)) return current;
        var part = current ?? create();
        JsonRecord.ReadRecord(record, name, part);
        return part;
    }

    public override string ToString() => ToJson();

    /// <summary>One attribution as stored: its values, and the suffix that ends every key it adds.</summary>
    public sealed class FromAdjust(string suffix) : IJsonRecord
    {
        public string? adid;
        public string? network;
        public string? adgroup;
        public string? campaign;
        public string? creative;
        public string? clickLabel;
        public string? trackerName;
        public string? trackerToken;
        public string? costType;
        public double costAmount;
        public string? costCurrency;
        private string? m_suffix = suffix;
        private bool m_haveCost;

        public string? suffix => m_suffix;

        public void UpdateWithAdjustAttribution(AdjustAttribution attribution)
        {
            adid = attribution.adid;
            network = attribution.network;
            adgroup = attribution.adgroup;
            campaign = attribution.campaign;
            creative = attribution.creative;
            clickLabel = attribution.clickLabel;
            trackerName = attribution.trackerName;
            trackerToken = attribution.trackerToken;
            costType = attribution.costType;
            costCurrency = attribution.costCurrency;
            m_haveCost = attribution.costAmount.HasValue;
            costAmount = attribution.costAmount ?? 0;
        }

        public void Populate(PropertyMap map)
        {
            map.Add(GetName("adid"), adid);
            map.Add(GetName("network"), network);
            map.Add(GetName("adgroup"), adgroup);
            map.Add(GetName("campaign"), campaign);
            map.Add(GetName("creative"), creative);
            map.Add(GetName("clickLabel"), clickLabel);
            map.Add(GetName("trackerName"), trackerName);
            map.Add(GetName("trackerToken"), trackerToken);
            if (!m_haveCost) return;
            map.Add(GetName("costType"), costType);
            map.Add(GetName("costAmount"), costAmount);
            map.Add(GetName("costCurrency"), costCurrency);
        }

        /// <summary>Conversion data as AppsFlyer would have given it for this attribution.</summary>
        public void PopulateSimulatedAppsFlyerConversionData(PropertyMap map)
        {
            map.Add("media_source", NetworkNameSimplifier.Simplify(network));
            map.Add("campaign", campaign);
            map.Add("af_siteid", adgroup);
            map.Add("adset", adgroup);
            map.Add("af_ad", creative);
        }

        private string GetName(string parameter) => "adjust_" + parameter + "_" + m_suffix;

        void IJsonRecord.WriteFields(Utf8JsonWriter writer)
        {
            JsonRecord.WriteText(writer, "adid", adid);
            JsonRecord.WriteText(writer, "network", network);
            JsonRecord.WriteText(writer, "adgroup", adgroup);
            JsonRecord.WriteText(writer, "campaign", campaign);
            JsonRecord.WriteText(writer, "creative", creative);
            JsonRecord.WriteText(writer, "clickLabel", clickLabel);
            JsonRecord.WriteText(writer, "trackerName", trackerName);
            JsonRecord.WriteText(writer, "trackerToken", trackerToken);
            JsonRecord.WriteText(writer, "costType", costType);
            writer.WriteNumber("costAmount", costAmount);
            JsonRecord.WriteText(writer, "costCurrency", costCurrency);
            JsonRecord.WriteText(writer, "m_suffix", m_suffix);
            writer.WriteBoolean("m_haveCost", m_haveCost);
        }

        void IJsonRecord.ReadFields(JsonElement record)
        {
            JsonRecord.Read(record, "adid", ref adid);
            JsonRecord.Read(record, "network", ref network);
            JsonRecord.Read(record, "adgroup", ref adgroup);
            JsonRecord.Read(record, "campaign", ref campaign);
            JsonRecord.Read(record, "creative", ref creative);
            JsonRecord.Read(record, "clickLabel", ref clickLabel);
            JsonRecord.Read(record, "trackerName", ref trackerName);
            JsonRecord.Read(record, "trackerToken", ref trackerToken);
            JsonRecord.Read(record, "costType", ref costType);
            JsonRecord.Read(record, "costAmount", ref costAmount);
            JsonRecord.Read(record, "costCurrency", ref costCurrency);
            JsonRecord.Read(record, "m_suffix", ref m_suffix);
            JsonRecord.Read(record, "m_haveCost", ref m_haveCost);
        }

        /// <summary>Adjust network names to the AppsFlyer media sources they stand for.</summary>
        public static class NetworkNameSimplifier
        {
            public const string GOOGLE_AD_WORDS = "googleadwords_int";
            public const string FACEBOOK_ADS = "Facebook Ads";
            public const string SNAPCHAT = "snapchat_int";
            public const string TWITTER = "Twitter";

            private static readonly Dictionary<string, string> s_mediaSources = new(StringComparer.Ordinal)
            {
                ["Google Ads ACI"] = GOOGLE_AD_WORDS,
                ["Google Ads ACE"] = GOOGLE_AD_WORDS,
                ["Google Ads Pre-registration"] = GOOGLE_AD_WORDS,
                ["Google Ads Shopping"] = GOOGLE_AD_WORDS,
                ["Google Ads Search"] = GOOGLE_AD_WORDS,
                ["Google Ads Display"] = GOOGLE_AD_WORDS,
                ["Google Ads Video"] = GOOGLE_AD_WORDS,
                ["Facebook Installs"] = FACEBOOK_ADS,
                ["Off-Facebook Installs"] = FACEBOOK_ADS,
                ["Instagram Installs"] = FACEBOOK_ADS,
                ["Facebook Messenger Installs"] = FACEBOOK_ADS,
                ["Snapchat Audience Network"] = SNAPCHAT,
                ["Snapchat Installs"] = SNAPCHAT,
                ["Twitter Installs"] = TWITTER,
                ["Twitter Audience Platform"] = TWITTER,
            };

            /// <summary>The media source of a known network (exact case), otherwise the network unchanged.</summary>
            public static string? Simplify(string? network) =>
                network != null && s_mediaSources.TryGetValue(network, out var source) ? source : network;
        }
    }
}
