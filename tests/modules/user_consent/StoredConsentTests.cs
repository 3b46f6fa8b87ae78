/*
 * Writes a preferences file straight to disk, opens a ModuleTestWorld over its directory, and
 * reads the two consents through UserConsentModule. The file has to be in place before the world
 * is built. The refusal test then opens a second world on the same directory, to see what the
 * first one left behind. The two consents differ when nothing is stored: personalised ads default
 * to consent, legal terms to refusal. That makes the ads assert the stricter one, because an entry
 * that is merely dropped would turn into a yes.
 */
using Corvane.UserConsent;
using Engine.Logging;
using Engine.Storage;

namespace Tests.Modules.UserConsent;

/// <summary>The stored answers as a hand edit, an old build or a damaged disk may leave them: whatever the form, a
/// refusal or an answer that cannot be read never reads as consent, and a refusal read once stays one.</summary>
public class StoredConsentTests
{
    /// <summary>
    /// Spelled out as it stands on disk. If the module looked under another key it would find
    /// nothing, fall back to consent, and fail the refusal rows.
    /// </summary>
    private const string AdsKey = "ALLOW_PERSONALIZED_ADS_1";
    /// <summary>
    /// A missing terms answer already reads as refusal, so a mismatch in this key shows only in the
    /// test that stores an integer 1.
    /// </summary>
    private const string TermsKey = "TOS_AND_PP_1_ACCEPTED";

    /// <summary>The preferences file as text, with both keys holding the value written in place of <c>V</c>.</summary>
    private static string Ints(string value) => $"{{\"ints\": {{\"{AdsKey}\": {value}, \"{TermsKey}\": {value}}}}}";

    /// <summary>
    /// Doubled braces stand for literal ones in an interpolated string: section floats with value 1
    /// gives {"floats": {"ALLOW_PERSONALIZED_ADS_1": 1, "TOS_AND_PP_1_ACCEPTED": 1}}.
    /// </summary>
    private static string Both(string section, string value) =>
        $"{{\"{section}\": {{\"{AdsKey}\": {value}, \"{TermsKey}\": {value}}}}}";

    /// <summary>
    /// Each row pairs a label with the full text of the file. Many come close to a yes: 1.0 and 1e0
    /// equal 1 without being written as an integer, and 4294967297 is 2^32 + 1, which would become
    /// 1 if cut to 32 bits. A key or section given twice is refused even when both copies say 1.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "an integer 0", Ints("0") },
        { "an integer 2", Ints("2") },
        { "an integer -1", Ints("-1") },
        { "false", Ints("false") },
        { "true", Ints("true") },
        { "null", Ints("null") },
        { "0.0", Ints("0.0") },
        { "1.0", Ints("1.0") },
        { "1e0", Ints("1e0") },
        { "text \"0\" among the ints", Ints("\"0\"") },
        { "text \"1\" among the ints", Ints("\"1\"") },
        { "a number past 32 bits", Ints("2147483648") },
        { "a number below 32 bits", Ints("-2147483649") },
        { "4294967297 (1 beyond 32 bits)", Ints("4294967297") },
        { "an array", Ints("[1]") },
        { "an object", Ints("{\"v\": 1}") },
        { "text \"1\"", Both("strings", "\"1\"") },
        { "text \"true\"", Both("strings", "\"true\"") },
        { "a float 1", Both("floats", "1") },
        { "a float 0", Both("floats", "0") },
        { "the key twice in one section", $"{{\"ints\": {{\"{AdsKey}\": 1, \"{AdsKey}\": 1, \"{TermsKey}\": 1, \"{TermsKey}\": 1}}}}" },
        { "the key in two sections", $"{{\"ints\": {{\"{AdsKey}\": 1, \"{TermsKey}\": 1}}, \"floats\": {{\"{AdsKey}\": 1, \"{TermsKey}\": 1}}}}" },
        { "the key as 1 and as 0", $"{{\"ints\": {{\"{AdsKey}\": 1, \"{TermsKey}\": 1}}, \"strings\": {{\"{AdsKey}\": \"0\", \"{TermsKey}\": \"0\"}}}}" },
        { "the section twice", $"{{\"ints\": {{\"{AdsKey}\": 1, \"{TermsKey}\": 1}}, \"ints\": {{\"{AdsKey}\": 1, \"{TermsKey}\": 1}}}}" },
        { "the section not an object", "{\"ints\": [1, 1]}" },
        { "a file that is not JSON", "{\"ints\": {\"" + AdsKey + "\": 1" },
        { "a file that is an array", "[1]" },
        { "an empty file", "" },
        { "a file of zero bytes only", "\0\0\0\0" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_or_an_unreadable_answer_never_reads_as_consent_nor_does_it_on_the_next_launch(string what, string file)
    {
        using var data = new TempDirectory();
        File.WriteAllText(Path.Combine(data.Path, Preferences.FileName), file);

        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            Assert.False(UserConsentModule.personalizedAds.consent, what);
            Assert.False(UserConsentModule.legalTerms.consent, what);
            // a plain stored 0 is the player's refusal as written, nothing to warn about
            var warnings = world.Host.LogSink.Messages(LogLevel.Warning).Where(m => m.StartsWith(UserConsentDebug.PREFIX, StringComparison.Ordinal)).ToList();
            // The row is recognised by its label, so the text here must match the one in Refusals.
            // The other rows must give exactly one warning that names the ads question.
            if (what == "an integer 0") Assert.Empty(warnings);
            else Assert.Single(warnings, w => w.Contains("Personalized Ads", StringComparison.Ordinal));
            // Read again because the first read may have dealt with the bad entry; the answer must
            // not slip back to the default of consent.
            Assert.False(UserConsentModule.personalizedAds.consent, what);
        }
        // The first world is disposed by now, so this one sees only what is on disk. Had the
        // damaged entry simply been removed, ads would read as consent here.
        using (new ModuleTestWorld(dataDirectory: data.Path))
        {
            Assert.False(UserConsentModule.personalizedAds.consent, what + ", next launch");
            Assert.False(UserConsentModule.legalTerms.consent, what + ", next launch");
        }
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("oversized")]
    public void A_preferences_file_that_cannot_be_read_at_all_reads_as_a_refusal(string kind)
    {
        using var data = new TempDirectory();
        var path = Path.Combine(data.Path, Preferences.FileName);
        // A directory under the file's name exists but cannot be opened as a file, which must not
        // be taken for a first launch with nothing stored.
        if (kind == "directory") Directory.CreateDirectory(path);
        else
        {
            using var stream = File.Create(path);
            // Sets the length one byte past the cap without writing any content. The stream closes
            // at the end of this block, before the world opens the file.
            stream.SetLength(StoredFile.MaxBytes + 1);
        }

        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        Assert.False(UserConsentModule.personalizedAds.consent);
        Assert.False(UserConsentModule.legalTerms.consent);
    }

    [Fact]
    public void Only_an_integer_1_reads_as_consent_and_nothing_stored_as_the_default()
    {
        using var data = new TempDirectory();
        File.WriteAllText(Path.Combine(data.Path, Preferences.FileName), Ints("1"));
        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            Assert.True(UserConsentModule.personalizedAds.consent);
            Assert.True(UserConsentModule.legalTerms.consent);
        }

        // an unreadable entry of another key costs only itself
        File.WriteAllText(Path.Combine(data.Path, Preferences.FileName), "{\"ints\": {\"OTHER\": false}}");
        // Neither consent key is in the file now, so both answers are the defaults: yes for ads,
        // no for the terms.
        using (new ModuleTestWorld(dataDirectory: data.Path))
        {
            Assert.True(UserConsentModule.personalizedAds.consent);
            Assert.False(UserConsentModule.legalTerms.consent);
        }
    }
}
