using System.Globalization;
using System.Text;
using CsCheck;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Tests.Reliability;

/// <summary>The preferences file as a crash, a full disk or a person's editor may leave it.</summary>
[Trait("Category", "Fuzz")]
[Collection(TestCollections.Engine)]
public sealed class PreferencesFuzzTests : IDisposable
{
    private readonly string _dir = Fuzz.ScratchDirectory("prefs");
    private readonly MemoryLogSink _sink = new();
    private readonly VirtualClock _clock = new();

    private string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Entry(string Key, int Kind, string Text, int Number, float Real);

    private sealed record Input(Entry[] Entries, Mutated Document)
    {
        public override string ToString() => $"{Document}\nstore written from {Entries.Length} entries";
    }

    private static readonly Gen<float> Reals = Gen.Frequency(
        (3, Gen.Single.Where(float.IsFinite)), (1, Pick.One(0f, -0f, float.MaxValue, float.MinValue, float.Epsilon, 1e-45f, 0.1f)));

    private static readonly Gen<Entry> Entries = Gen.Select(
        Gen.Frequency((3, Pick.One("Analytics_Events_To_Track", "AnalyticsModule_User_Data", "TOS_AND_PP_1_ACCEPTED", "a", "A")), (2, Texts.NonBlank(12)), (1, Texts.Of(12).Where(k => k.Length > 0)))
            // a key with a lone surrogate comes back under its replacement character, so it is looked up by no other
            .Where(k => AsStored(k) == k),
        Gen.Int[0, 2], Texts.Of(40), Gen.Int, Reals,
        static (key, kind, text, number, real) => new Entry(key, kind, text, number, real));

    private Gen<Input> Inputs => Entries.Array[0, 8].SelectMany(entries =>
        Mutations.Of(Gen.Const(() => Written(entries))).Select(document => new Input(entries, document)));

    /// <summary>The file the store itself writes for these entries.</summary>
    private byte[] Written(Entry[] entries)
    {
        File.Delete(PrefsPath);
        var prefs = Open();
        foreach (var entry in entries) Put(prefs, entry);
        return Rewritten(prefs);
    }

    private static void Put(Preferences prefs, Entry entry)
    {
        switch (entry.Kind)
        {
            case 0: prefs.SetString(entry.Key, entry.Text); break;
            case 1: prefs.SetInt(entry.Key, entry.Number); break;
            default: prefs.SetFloat(entry.Key, entry.Real); break;
        }
    }

    private Preferences Open() => Preferences.Open(PrefsPath, new Log(_sink), _clock);

    [Fact]
    public void A_preferences_file_however_broken_is_read_or_kept_aside_and_what_is_read_survives_a_save() =>
        Fuzz.Run("preferences file", Inputs, Check, sample: 1_500, print: static i => i.ToString());

    private string Check(Input input)
    {
        var bytes = input.Document.Bytes;
        foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
        File.WriteAllBytes(PrefsPath, bytes);
        _sink.Clear();

        var prefs = Open();

        var warnings = _sink.Messages(LogLevel.Warning).ToList();
        Assert.Empty(_sink.Messages(LogLevel.Error));
        var aside = Directory.GetFiles(_dir, Preferences.FileName + ".unreadable-*");
        var outcome = input.Document.IsUnchanged ? "valid, read back" : "mutated, still read";
        if (warnings.Count > 0)
        {
            // the documented fallbacks: the file is kept aside whole and a warning names both; the store then starts
            // empty, or keeps the entries that read (already saved) when only some did not
            Assert.False(input.Document.IsUnchanged, "a file the store wrote itself was refused: " + warnings[0]);
            var kept = Assert.Single(aside);
            Assert.Equal(bytes, File.ReadAllBytes(kept));
            var warning = Assert.Single(warnings);
            Assert.Contains(kept, warning);
            Assert.DoesNotContain('\n', warning);
            Assert.False(prefs.IsInMemory);
            var partly = warning.Contains(" held entries that could not be read (", StringComparison.Ordinal);
            Assert.Equal(partly, File.Exists(PrefsPath));
            if (!partly)
                foreach (var entry in input.Entries) Assert.False(prefs.HasKey(entry.Key));
            File.Delete(kept);
            _sink.Clear();
            outcome = partly ? "entries dropped, the rest kept" : "kept aside";
        }
        else Assert.Empty(aside);
        if (input.Document.IsUnchanged) AssertHolds(prefs, input.Entries);

        // what was read stays readable: written back and read again, it writes the very same file
        var first = Rewritten(prefs);
        var again = Open();
        Assert.Empty(_sink.Messages(LogLevel.Warning));
        Assert.Equal(first, Rewritten(again));
        return outcome;
    }

    private static byte[] Rewritten(Preferences prefs)
    {
        // a change undone still makes the store write itself out
        prefs.SetString("\u0001fuzz", "");
        prefs.DeleteKey("\u0001fuzz");
        Assert.True(prefs.Save());
        return File.ReadAllBytes(prefs.FilePath!);
    }

    private static void AssertHolds(Preferences prefs, Entry[] entries)
    {
        var last = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var entry in entries) last[entry.Key] = entry;
        foreach (var entry in last.Values)
        {
            switch (entry.Kind)
            {
                case 0: Assert.Equal(AsStored(entry.Text), prefs.GetString(entry.Key, "\u0001absent")); break;
                case 1: Assert.Equal(entry.Number, prefs.GetInt(entry.Key, ~entry.Number)); break;
                default:
                    Assert.Equal(entry.Real.ToString("R", CultureInfo.InvariantCulture), prefs.GetFloat(entry.Key, float.NaN).ToString("R", CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    // UTF-8 cannot carry a lone surrogate: the store keeps the replacement character in its place
    private static string AsStored(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
}
