using System.Text;
using System.Text.Json;
using Corvane.Analytics;
using CsCheck;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>The stored install attribution and the conversion data of an earlier attribution source, as a crash, an
/// old version or a person may leave them.</summary>
[Trait("Category", "Fuzz")]
public sealed class InstallParametersFuzzTests : IDisposable
{
    private const string Key = InstallParameters.PLAYER_PREFS_KEY;
    private const string ConversionKey = AppsFlyerConversionData.PLAYER_PREFS_KEY;
    private const string ConversionUnreadable = AnalyticsDebug.PREFIX + "Stored conversion data cannot be read";

    private readonly ModuleTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly Gen<string?> Values = Gen.Frequency((4, Texts.Of(16).Select(static s => (string?)s)), (1, Gen.Const((string?)null)));

    private static readonly Gen<double?> Costs = Gen.Frequency(
        (2, Gen.Const((double?)null)), (3, Gen.Double[0, 1_000].Select(static d => (double?)d)),
        (1, Pick.One<double?>(0, -0d, double.MaxValue, double.Epsilon, 1e-300, -1)));

    private static readonly Gen<AdjustAttribution> Attributions = Gen.Select(
        Gen.Select(Values, Gen.Frequency((3, Pick.One<string?>("Instagram Installs", "Google Ads ACI", "Organic")), (1, Values)), Values, Values, Values),
        Gen.Select(Values, Values, Values, Values, Values),
        Costs,
        static (a, b, cost) => new AdjustAttribution
        {
            adid = a.Item1, network = a.Item2, adgroup = a.Item3, campaign = a.Item4, creative = a.Item5,
            clickLabel = b.Item1, trackerName = b.Item2, trackerToken = b.Item3, costType = b.Item4, costCurrency = b.Item5, costAmount = cost,
        });

    /// <summary>Conversion data as an earlier source stored it: under the current or an older pair of names, the two
    /// lists of the same or of different lengths, with or without "exists".</summary>
    private static readonly Gen<string> ConversionTexts = Gen.Select(
        Gen.Select(Texts.Of(12), Gen.Frequency((3, Texts.Of(12)), (1, Gen.Const(AnalyticsModule.STRING_NULL_VALUE)))).Array[0, 5],
        Gen.Int[0, 2], Gen.Int[0, 2], Gen.Int[-1, 1],
        static (pairs, keyNames, valueNames, exists) =>
        {
            var keys = (string[])["m_keys", "cachedConversionDataKeys", "m_cachedConversionDataKeys"];
            var values = (string[])["m_values", "cachedConversionDataValues", "m_cachedConversionDataValues"];
            var json = new Dictionary<string, object>
            {
                [keys[keyNames]] = pairs.Select(static p => p.Item1).ToArray(),
                // a value list one short now and then: such data is stored, but cannot be paired
                [values[valueNames]] = pairs.Select(static p => p.Item2).Skip(exists == 1 && pairs.Length > 0 ? 1 : 0).ToArray(),
            };
            if (exists >= 0) json["exists"] = exists == 0;
            return JsonSerializer.Serialize(json);
        });

    private sealed record Input(Mutated Parameters, Mutated Conversion)
    {
        public override string ToString() => $"install parameters:\n{Parameters}\nconversion data:\n{Conversion}";
    }

    /// <summary>Install parameters as the module itself stores them: made new over some conversion data, then given
    /// none, one or two attributions.</summary>
    private Gen<Input> Inputs => Gen.Select(ConversionTexts, Attributions.Array[0, 2]).SelectMany(t =>
    {
        var prefs = _world.World.Preferences;
        prefs.SetString(ConversionKey, t.Item1);
        prefs.DeleteKey(Key);
        var parameters = UserDataLoader.Load<InstallParameters>(Key);
        foreach (var attribution in t.Item2) parameters.UpdateWithAdjustAttribution(attribution);
        _world.Host.LogSink.Clear();
        return Gen.Select(Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(parameters.ToJson()))), Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(t.Item1))),
            static (p, c) => new Input(p, c));
    });

    [Fact]
    public void Stored_install_parameters_however_broken_are_kept_or_replaced_and_populate_without_throwing()
    {
        Fuzz.Run("install parameters", Inputs, input =>
        {
            var prefs = _world.World.Preferences;
            prefs.SetString(ConversionKey, input.Conversion.Text);
            _world.Host.LogSink.Clear();
            // a record made new reads the conversion data as it is stored now
            var fresh = StoredRecords.Fresh<InstallParameters>(_world, Key);

            var (outcome, parameters) = StoredRecords.Check<InstallParameters>(_world, Key, input.Parameters, true, fresh, static parameters =>
            {
                // the user properties of every event: the session tracker's, then the install parameters
                var map = new PropertyMap();
                new AnalyticsUserData().Populate(ref map);
                parameters.Populate(ref map);
            });

            Assert.Equal(parameters.haveBeenReceived, parameters.canBeSent);
            return outcome;
        }, sample: 1_500, print: static i => i.ToString());
    }

    [Fact]
    public void Stored_conversion_data_however_broken_is_read_or_left_out_and_populates_without_throwing()
    {
        var documents = ConversionTexts.SelectMany(static text => Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(text))));

        Fuzz.Run("conversion data", documents, document =>
        {
            if (string.IsNullOrWhiteSpace(document.Text))
            {
                _world.World.Preferences.SetString(ConversionKey, document.Text);
                var none = AppsFlyerConversionData.Load();
                Assert.False(none.exists);
                Assert.Empty(none.keys);
                return "blank, none";
            }
            return StoredText.Check(_world, ConversionKey, document, static () =>
            {
                var data = AppsFlyerConversionData.Load();
                Populate(data);
                return data;
            }, static data => JsonRecord.ToJson(data), ConversionUnreadable, static data =>
            {
                // the documented fallback: found, but no entries
                Assert.True(data.exists);
                Assert.Empty(data.keys);
                Assert.Empty(data.values);
            });
        }, sample: 1_500, print: static d => d.ToString());
    }

    private static void Populate(AppsFlyerConversionData data)
    {
        data.Populate(new PropertyMap());
        if (data.keys.Count == 0) return;
        // keys another tracker already added are not added twice
        var taken = new PropertyMap();
        taken.Add(data.keys[0], "taken");
        data.Populate(taken);
    }
}
