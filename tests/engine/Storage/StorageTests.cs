/*
 * Checks what the preferences store reads, drops, sets aside and writes back, how settings files
 * are loaded by path, and when a running world saves its preferences. Most preferences tests write
 * a file by hand or save through one store, then open another on the same path, as a second launch
 * of the game would. Damaged files are judged by three things together: the values that remain,
 * the copy set aside, and the single warning that names it. The last two tests go through a
 * headless host, where pausing and shutting down trigger the save.
 */
using System.Text.Json.Serialization;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Tests;

namespace Tests.Engine.Storage;

[Collection(TestCollections.Engine)]
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-storage-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Every call reads the file again into a new store. A test that counts messages passes its own
    /// sink; otherwise the messages go to one that nobody reads.
    /// </summary>
    private Preferences Open(MemoryLogSink? sink = null) =>
        Preferences.Open(Path.Combine(_dir, Preferences.FileName), new Log(sink ?? new MemoryLogSink()), new VirtualClock());

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_types()
    {
        var prefs = Open();
        // The quotes and the line break must be escaped in JSON, so this value also tests the
        // escaping both ways.
        prefs.SetString("name", "Ada \"quoted\"\n");
        prefs.SetInt("count", -7);
        prefs.SetFloat("ratio", 0.25f);
        prefs.Save();

        var again = Open();
        Assert.Equal("Ada \"quoted\"\n", again.GetString("name"));
        Assert.Equal(-7, again.GetInt("count"));
        Assert.Equal(0.25f, again.GetFloat("ratio"));
        Assert.Equal(0, again.GetInt("name")); // a key holds one type
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.False(File.Exists(Path.Combine(_dir, Preferences.FileName + ".tmp")));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_mid_write_leaves_the_old_values()
    {
        var prefs = Open();
        prefs.SetInt("level", 3);
        prefs.Save();
        // The text stops in the middle of a key, as a write cut short would. Open must read only
        // the real name, where the last complete save still stands.
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName + ".tmp"), "{ \"ints\": { \"lev");

        Assert.Equal(3, Open().GetInt("level"));
    }

    /// <summary>
    /// No case leaves a usable entry named "a". A key given twice loses both values rather than
    /// keeping the first or the last, and a section given twice does not bring in the value of its
    /// second copy.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"ints\": { \"a\": \"text\" } }")]
    [InlineData("{ \"strings\": 5 }")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{ \"ints\": { \"a\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"a\": 1e20 } }")]
    [InlineData("{ \"ints\": { \"a\": { } } }")]
    [InlineData("{ \"floats\": { \"a\": 1e60 } }")]
    [InlineData("{ \"strings\": { \"a\": [ ] } }")]
    [InlineData("{ \"ints\": { \"a\": 1, \"a\": 2 } }")]
    [InlineData("{ \"ints\": { }, \"ints\": { \"a\": 2 } }")]
    public void An_unreadable_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        var path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();

        var prefs = Open(sink);

        Assert.False(prefs.HasKey("a"));
        var aside = Directory.GetFiles(_dir, Preferences.FileName + ".unreadable-*");
        Assert.Single(aside);
        // The copy must hold the exact text that was found, even when that text is empty, so that
        // nothing a player had is lost by starting afresh.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains(aside[0], warning);
    }

    /// <summary>
    /// The second argument is the fragment the warning must contain: section, quoted key and
    /// reason. 4294967296 is 2 to the power 32, which would turn into 0 if it were cut to 32 bits,
    /// so it has to be refused rather than converted. In the last case the key holds a line break,
    /// which the warning must show as a backslash and an n.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": { "Audio_Muted": "x", "ALLOW_PERSONALIZED_ADS_1": 0 }, "strings": { "name": "Ada" } }""", "ints.\"Audio_Muted\" is not a whole number")]
    [InlineData("""{ "ints": { "Audio_Muted": 1, "ALLOW_PERSONALIZED_ADS_1": 0, "Audio_Muted": 0 }, "strings": { "name": "Ada" } }""", "ints.\"Audio_Muted\" is given more than once")]
    [InlineData("""{ "ints": { "Audio_Muted": 4294967296, "ALLOW_PERSONALIZED_ADS_1": 0 }, "strings": { "name": "Ada" } }""", "ints.\"Audio_Muted\" is not a whole number of 32 bits")]
    [InlineData("""{ "ints": { "ALLOW_PERSONALIZED_ADS_1": 0 }, "strings": { "name": "Ada" }, "floats": { "Audio_Muted": 1e60 } }""", "floats.\"Audio_Muted\" is beyond the range of a float")]
    [InlineData("""{ "ints": { "ALLOW_PERSONALIZED_ADS_1": 0, "Audio_Muted": null }, "strings": { "name": "Ada", "Audio_Muted": "x" } }""", "ints.\"Audio_Muted\" is null")]
    [InlineData("""{ "ints": { "ALLOW_PERSONALIZED_ADS_1": 0, "Audio_Muted\n": 1.5 }, "strings": { "name": "Ada" } }""", "ints.\"Audio_Muted\\n\" is not a whole number of 32 bits")]
    public void One_bad_entry_costs_only_itself_the_file_is_kept_aside_and_the_rest_saved_at_once(string content, string named)
    {
        var path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();

        var prefs = Open(sink);

        // The stored value is 0 and the fallback 1, so a result of 0 proves that the entry was
        // read and not merely missing.
        Assert.Equal(0, prefs.GetInt("ALLOW_PERSONALIZED_ADS_1", 1));
        Assert.Equal("Ada", prefs.GetString("name"));
        // In the null case the same key also has a good string under "strings", and still the key
        // must be absent: a key found bad in one section is not taken from another.
        Assert.False(prefs.HasKey("Audio_Muted"));
        var aside = Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains(aside, warning);
        Assert.Contains(named, warning);
        // A key from the file may hold a line break, and printed as it stands it would split one
        // log message into two lines.
        Assert.DoesNotContain('\n', warning);
        // what was kept is on disk already, as the store writes it
        var again = Open(sink);
        Assert.Equal((0, "Ada"), (again.GetInt("ALLOW_PERSONALIZED_ADS_1", 1), again.GetString("name")));
        // The sink also served the second Open, so a count that is still one means the rewritten
        // file was read without complaint.
        Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_file_with_thousands_of_bad_entries_names_a_few_and_counts_the_rest()
    {
        var bad = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\": \"x\""));
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), $$"""{ "ints": { {{bad}}, "kept": 3 } }""");
        var sink = new MemoryLogSink();

        // The good entry comes after all 5000 bad ones, so reading must go on past the point where
        // the warning stops naming them.
        Assert.Equal(3, Open(sink).GetInt("kept"));

        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        // 5000 bad entries less the 4990 counted here leaves ten that are named.
        Assert.Contains("and 4990 more", warning);
        Assert.True(warning.Length < 2000, warning);
    }

    [Fact]
    public void A_file_in_a_directory_only_read_this_session_is_read_never_written_nor_moved()
    {
        var path = Path.Combine(_dir, Preferences.FileName);
        // The bad entry matters: in a writable directory it would make the store set the file
        // aside and write a new one, which is just what must not happen here.
        const string content = """{ "ints": { "a": 1, "bad": "x" } }""";
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();

        var prefs = Preferences.Open(path, new Log(sink), new VirtualClock(), readOnly: true);
        prefs.SetInt("b", 2);

        Assert.Equal(1, prefs.GetInt("a"));
        Assert.True(prefs.IsInMemory);
        // A read-only store behaves like one in memory: it accepts changes and returns them, but a
        // save reports false.
        Assert.False(prefs.Save());
        Assert.Equal(content, File.ReadAllText(path));
        // The one entry left is the file itself, so neither a copy set aside nor a temporary file
        // was made.
        Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Contains("ints.\"bad\"", Assert.Single(sink.Messages(LogLevel.Warning)));
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity. The refusal comes from SetFloat, where the key is
    /// known, and the value never enters the store, so later saves of the other keys are not
    /// affected.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_the_file_cannot_hold_is_refused_by_name_and_the_store_still_saves(float bad)
    {
        var prefs = Open();
        prefs.SetInt("kept", 1);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", bad));
        Assert.Contains("volume", error.Message);

        prefs.Save();
        Assert.Equal(1, Open().GetInt("kept"));
        Assert.False(Open().HasKey("volume"));
    }

    /// <summary>
    /// Uses public fields, which System.Text.Json skips unless told otherwise; the context at the
    /// end of the file sets IncludeFields for this. The initial values are what a field keeps when
    /// the file does not mention it.
    /// </summary>
    internal sealed class SampleSettings
    {
        public string apiKey = "";
        public int retries = 3;
        public bool verbose = false;
    }

    [Fact]
    public void Settings_load_by_path_missing_gives_none_and_malformed_names_the_file_and_field()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Analytics"));
        var loader = new SettingsLoader(_dir);
        File.WriteAllText(Path.Combine(_dir, "Analytics", "Settings.json"), "{ \"apiKey\": \"k\", \"retries\": 5 }");
        // The name has forward slashes and no extension; the loader adds ".json" and looks below
        // the directory it was given. The file leaves out verbose, which therefore keeps its
        // initial false.
        var loaded = loader.Load("Analytics/Settings", StorageTestsJsonContext.Default.SampleSettings)!;
        Assert.Equal(("k", 5, false), (loaded.apiKey, loaded.retries, loaded.verbose));

        Assert.Null(loader.Load("Nope/Settings", StorageTestsJsonContext.Default.SampleSettings));

        // The same loader is asked for the same name again, so the exception also shows that it
        // read the changed file and did not hand back its earlier result.
        File.WriteAllText(Path.Combine(_dir, "Analytics", "Settings.json"), "{ \"apiKey\": \"k\", \"retries\": \"five\" }");
        var error = Assert.Throws<SettingsException>(() => loader.Load("Analytics/Settings", StorageTestsJsonContext.Default.SampleSettings));
        Assert.Contains("Settings.json", error.Message);
        Assert.Contains("retries", error.Field);

        // A misspelt name must be refused as unknown. If it were ignored, retries would quietly
        // stay at 3 and nobody would learn that the setting had no effect.
        File.WriteAllText(Path.Combine(_dir, "Analytics", "Settings.json"), "{ \"retires\": 1 }");
        Assert.Contains("retires", Assert.Throws<SettingsException>(() => loader.Load("Analytics/Settings", StorageTestsJsonContext.Default.SampleSettings)).Message);
    }

    [Fact]
    public void The_world_saves_preferences_on_pause_and_on_quit()
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = _dir });
        host.World.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        host.World.Preferences.SetInt("a", 1);
        // The host is still running when the file is read below, so the value can only have come
        // from the save on pause.
        host.SetPaused(true);
        Assert.Equal(1, Open().GetInt("a"));

        // Changed after the pause, so only the save in Shutdown can put the 2 on disk.
        host.World.Preferences.SetInt("a", 2);
        host.Shutdown();
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_on_pause_or_quit_is_logged_and_keeps_the_values()
    {
        // The host comes before the folder: a store opened with a folder at its path sets the
        // folder aside, and the saves would then succeed.
        var host = new HeadlessHost(new WorldOptions { DataDirectory = _dir });
        // a folder where the file should be: the rename over it fails like a read-only disk
        Directory.CreateDirectory(Path.Combine(_dir, Preferences.FileName));
        host.World.Preferences.SetInt("a", 1);

        host.SetPaused(true);
        host.Shutdown();

        // one warning for the pause, one that says what the quit could not keep
        var warnings = host.LogSink.Messages(LogLevel.Warning).Where(m => m.Contains(Preferences.FileName)).ToList();
        // Messages come in the order they were logged, so index 1 is the warning from the
        // shutdown. The filter on the file name leaves out warnings about other things.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("are lost", warnings[1]);
        // The failed saves and the shutdown leave the value readable in memory.
        Assert.Equal(1, host.World.Preferences.GetInt("a"));
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StorageTests.SampleSettings))]
internal sealed partial class StorageTestsJsonContext : JsonSerializerContext;
