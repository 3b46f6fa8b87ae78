/*
 * Stores generated and damaged user records in preferences, loads them back and checks that each
 * is either kept or replaced by a new one. Each test first takes the JSON of a fresh record, then
 * Fuzz.Run hands mutated documents to StoredRecords.Check, which stores, loads and compares them.
 * For the analytics record, validity is worked out before the JSON is mutated and travels with the
 * document. The inputs of a test share one world, so the log has to be cleared between steps.
 */
using System.Text;
using Corvane.Analytics;
using Corvane.UserConsent;
using CsCheck;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>The trackers' stored user records as a crash, an old version or a person may leave them.</summary>
[Trait("Category", "Fuzz")]
public sealed class UserRecordFuzzTests : IDisposable
{
    private const string Key = "AnalyticsModule_User_Data";

    private readonly ModuleTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly Gen<int> Counts = Gen.Frequency((4, Gen.Int[0, 5_000]), (1, Gen.Int), (1, Pick.One(0, -1, int.MaxValue, int.MinValue)));

    /// <summary>
    /// Bit 62 marks UTC in DateTime's binary form. The largest tick count, about 3.16e18, is below
    /// 2^62, about 4.61e18, so the OR leaves the ticks intact. The plain 0 and the plain maximum
    /// carry no mark.
    /// </summary>
    private static readonly Gen<long> Instants = Gen.Frequency(
        (4, Gen.Long[0, DateTime.MaxValue.Ticks].Select(static t => t | (1L << 62))), (1, Pick.One(0L, DateTime.MaxValue.Ticks | (1L << 62), DateTime.MaxValue.Ticks)));

    private static readonly Gen<string> Words = Gen.Frequency((4, Texts.NonBlank(16)), (1, Texts.Of(8)));

    /// <summary>Records as the session tracker writes them, with any values its fields can hold.</summary>
    private static readonly Gen<AnalyticsUserData> Users = Gen.Select(
        Gen.Select(Words, Words, Words, Texts.Of(40), Instants, Words, Counts, Counts),
        Gen.Select(Counts, Counts, Words, Words, Counts, Counts, Counts, Counts),
        Gen.Select(Counts, Texts.Of(10), Gen.Bool, Instants, Instants, Gen.Bool, Instants, Gen.Bool),
        static (a, b, c) => new AnalyticsUserData
        {
            playerPrefsKey = Key,
            appName = a.Item1, deviceId = a.Item2, deviceType = a.Item3, idfa_gaid = a.Item4, cohortDateTime = a.Item5, cohortDay = a.Item6,
            cohortDayNumber = a.Item7, cohortYearNumber = a.Item8,
            cohortWeekday = b.Item1, cohortWeekNumber = b.Item2, startVersion = b.Item3, appVersion = b.Item4, sessionCount = b.Item5,
            sessionDuringDayCount = b.Item6, daysAfterInstall = b.Item7, activeDaysAfterInstall = b.Item8,
            timeSpentInGame = c.Item1, installParamChanged = c.Item2, isNewUser = c.Item3, lastSessionDateTime = c.Item4,
            pauseSessionDateTime = c.Item5, hasOpenSession = c.Item6, lastSeen = c.Item7, hasPausedTime = c.Item8,
        });

    private sealed record Input(bool WellFormed, Mutated Document)
    {
        public override string ToString() => Document.ToString();
    }

    private bool Quiet(AnalyticsUserData user)
    {
        // IsValid logs the check that fails; the generated record is only looked at here
        var valid = user.IsValid();
        _world.Host.LogSink.Clear();
        return valid;
    }

    [Fact]
    public void A_stored_user_record_however_broken_is_kept_or_replaced_by_a_new_user_and_never_throws()
    {
        // Taken once, before the fuzzing, because Fresh deletes the key; a replaced record must
        // later match this text exactly.
        var fresh = StoredRecords.Fresh<AnalyticsUserData>(_world, Key);
        var inputs = Users.SelectMany(user =>
        {
            // Gen.Const pins this user's JSON, so only the damage varies below and the validity
            // found here stays paired with it.
            var json = Encoding.UTF8.GetBytes(user.ToJson());
            var wellFormed = Quiet(user);
            return Mutations.Of(Gen.Const(json)).Select(document => new Input(wellFormed, document));
        });

        Fuzz.Run("analytics user record", inputs, input =>
        {
            var (outcome, user) = StoredRecords.Check<AnalyticsUserData>(_world, Key, input.Document, input.WellFormed, fresh, static user =>
            {
                var map = new PropertyMap();
                user.Populate(ref map);
            });
            // Only "valid, kept" and "mutated, still kept" end this way, so replaced and newly
            // made records skip this check.
            if (outcome.EndsWith("kept", StringComparison.Ordinal)) Assert.True(Quiet(user));
            return outcome;
        }, sample: 2_000, print: static i => i.ToString());
    }

    [Fact]
    public void The_records_of_trackers_without_fields_are_kept_or_replaced_and_never_throw()
    {
        const string consentKey = "UserConsent_Analytics_UserData";
        var empty = StoredRecords.Fresh<EmptyUserData>(_world, "NO_USER_DATA");
        var consent = StoredRecords.Fresh<UserConsentUserData>(_world, consentKey);
        var documents = Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(empty)));

        Fuzz.Run("records without fields", documents, document =>
        {
            // The document starts as this record's own JSON, so unmutated it must be kept. The
            // consent check passes false instead, which lets the loader refuse even the unmutated
            // text.
            StoredRecords.Check<EmptyUserData>(_world, "NO_USER_DATA", document, true, empty, static _ => { });
            // the consent record's properties are the consent module's live answers, not stored ones
            return StoredRecords.Check<UserConsentUserData>(_world, consentKey, document, false, consent, static _ => { }).outcome;
        }, sample: 500, print: static d => d.ToString());
    }
}
