/*
 * Checks how the application and gameplay settings are read from JSON, which values are accepted,
 * and what the game does when a file is refused. Most tests write a file into a temporary folder,
 * load it through a SettingsLoader and check either the values or the SettingsException. Two tests
 * go through GameSetup.Configure instead, where a refused file ends in defaults and a logged
 * warning rather than an exception. Loaded settings belong to the running world, so each test
 * starts with a new one and clears it afterwards.
 */
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using Engine;
using Game.Code.Global;
using Game.Code.Settings;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Shell;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests from sharing files. The folder is not created here, so a test
    /// that never calls Write works with a directory that does not exist.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "cb-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A new world holds no loaded settings, so Instance starts from the defaults whatever ran
    /// before.
    /// </summary>
    public SettingsTests() => RunningWorld.Set(new World());

    public void Dispose()
    {
        // The check is needed because tests that write no file never create the folder, and Delete
        // throws on a missing one.
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
        RunningWorld.Clear();
    }

    /// <summary>
    /// Creates the parent folder from the full file path, so a settings path with a folder part
    /// also works. The returned loader reads the whole test directory, so after two calls either
    /// result finds both files.
    /// </summary>
    private SettingsLoader Write(string path, string json)
    {
        var file = Path.Combine(_directory, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return new SettingsLoader(_directory);
    }

    [Fact]
    public void The_shipped_files_give_sixty_frames_and_a_dark_dungeon_fog()
    {
        var loader = new SettingsLoader(SettingsLoader.DefaultDirectory);
        // A missing file quietly gives the defaults, so its presence is checked before the values
        // are.
        Assert.True(File.Exists(loader.PathOf(ApplicationSettings.PATH)));

        Assert.Equal(60, ApplicationSettings.Load(loader).TargetFPS);
        var gameplay = GameplaySettings.Load(loader);
        // The defaults are 10 and 15, so 8 and 18 can only have come from the shipped file.
        Assert.Equal((8f, 18f), (gameplay.FogStart, gameplay.FogEnd));
        Assert.Equal(new Color(0.03f, 0.025f, 0.025f, 1f), gameplay.FogColor);
        Assert.Same(gameplay, GameplaySettings.Instance);
    }

    [Fact]
    public void Authored_values_replace_the_defaults_and_missing_fields_keep_them()
    {
        var loader = Write(GameplaySettings.PATH, """{ "_fogEnd": 40, "_fogColor": [0.1, 0.2, 0.3, 0.4] }""");
        Write(ApplicationSettings.PATH, """{ "_targetFPS": 30 }""");

        var gameplay = GameplaySettings.Load(loader);

        Assert.Equal(30, ApplicationSettings.Load(loader).TargetFPS);
        // Only _fogEnd was written, so the start stays at its default of 10 while the end becomes
        // 40.
        Assert.Equal((10f, 40f), (gameplay.FogStart, gameplay.FogEnd));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), gameplay.FogColor);
    }

    [Fact]
    public void Missing_files_and_no_load_at_all_give_the_defaults()
    {
        Assert.Equal(ApplicationSettings.DEFAULT_TARGET_FPS, ApplicationSettings.Instance.TargetFPS);
        Assert.Equal(10f, GameplaySettings.Instance.FogStart);

        var empty = new SettingsLoader(_directory);
        Assert.Equal(ApplicationSettings.DEFAULT_TARGET_FPS, ApplicationSettings.Load(empty).TargetFPS);
        Assert.Equal(15f, GameplaySettings.Load(empty).FogEnd);
    }

    [Theory]
    [InlineData("""{ "_targetFPS": "fast" }""", "_targetFPS")]
    [InlineData("""{ "_targetFps": 60 }""", "_targetFps")]
    public void A_malformed_application_file_names_the_file_and_the_field(string json, string field)
    {
        var loader = Write(ApplicationSettings.PATH, json);

        var error = Assert.Throws<SettingsException>(() => ApplicationSettings.Load(loader));

        Assert.Contains("ApplicationSettings.json", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Theory]
    [InlineData("""{ "_fogColor": [1, 1, 1] }""")]
    [InlineData("""{ "_fogColor": null }""")]
    public void A_fog_colour_without_four_numbers_is_refused_with_its_field(string json)
    {
        var loader = Write(GameplaySettings.PATH, json);

        var error = Assert.Throws<SettingsException>(() => GameplaySettings.Load(loader));

        Assert.Equal("_fogColor", error.Field);
    }

    [Fact]
    public void A_broken_settings_file_lets_the_game_start_with_the_defaults_and_a_warning_naming_it()
    {
        Write(GameplaySettings.PATH, """{ "_fogStart": "near" }""");
        // The host is built by hand so that its options can point at the test folder. Configure
        // must run before Start, since it sets up the world that the menu scene is loaded into.
        var host = new HeadlessHost(new WorldOptions { SettingsDirectory = _directory });

        GameSetup.Configure(host.World);
        host.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Equal(10f, GameplaySettings.Instance.FogStart);
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("GameplaySettings.json"));
        Assert.Contains("_fogStart", warning);
        Assert.True(File.Exists(Path.Combine(_directory, GameplaySettings.PATH + ".json"))); // nothing is deleted
    }

    [Theory]
    [InlineData("""{ "_fogEnd": 1e39 }""", "_fogEnd")]
    [InlineData("""{ "_fogStart": 20, "_fogEnd": 18 }""", "_fogEnd")]
    [InlineData("""{ "_fogStart": 18, "_fogEnd": 18 }""", "_fogEnd")]
    [InlineData("""{ "_fogStart": -1 }""", "_fogStart")]
    [InlineData("""{ "_fogStart": -1e39 }""", "_fogStart")]
    [InlineData("""{ "_fogColor": [0.5, 1.5, 0.5, 1] }""", "_fogColor[1]")]
    [InlineData("""{ "_fogColor": [0.5, 0.5, 0.5, -0.1] }""", "_fogColor[3]")]
    [InlineData("""{ "_fogEnd": 20, "_fogEnd": 30 }""", "_fogEnd")]
    public void A_gameplay_value_out_of_range_or_given_twice_is_refused_with_its_field(string json, string field)
    {
        var loader = Write(GameplaySettings.PATH, json);

        var error = Assert.Throws<SettingsException>(() => GameplaySettings.Load(loader));

        // Strips a leading JSON path root, so "$._fogEnd" and "_fogEnd" compare as equal.
        Assert.Equal(field, error.Field.TrimStart('$', '.'));
        Assert.Contains("GameplaySettings.json", error.Message);
    }

    [Theory]
    [InlineData("""{ "_targetFPS": 0 }""")]
    [InlineData("""{ "_targetFPS": -5 }""")]
    [InlineData("""{ "_targetFPS": 100000 }""")]
    [InlineData("""{ "_targetFPS": 30, "_targetFPS": 60 }""")]
    public void A_target_frame_rate_out_of_range_or_given_twice_is_refused_with_its_field(string json)
    {
        var loader = Write(ApplicationSettings.PATH, json);

        var error = Assert.Throws<SettingsException>(() => ApplicationSettings.Load(loader));

        Assert.Contains("_targetFPS", error.Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(ApplicationSettings.MAX_TARGET_FPS)]
    public void The_host_default_and_any_rate_up_to_the_maximum_are_accepted(int fps)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON. For 1 the text is { "_targetFPS": 1 }.
        var loader = Write(ApplicationSettings.PATH, $$"""{ "_targetFPS": {{fps}} }""");

        Assert.Equal(fps, ApplicationSettings.Load(loader).TargetFPS);
    }

    [Fact]
    public void A_fog_value_out_of_range_lets_the_game_start_with_the_defaults_and_a_warning_naming_file_and_field()
    {
        Write(GameplaySettings.PATH, """{ "_fogStart": 8, "_fogEnd": 1e39 }""");
        var host = new HeadlessHost(new WorldOptions { SettingsDirectory = _directory });

        GameSetup.Configure(host.World);
        host.Start(GameSetup.MAIN_MENU_SCENE);

        // The start of 8 was valid by itself, yet 10 is read: one bad field rejects the whole
        // file, and no values are mixed in from it.
        Assert.Equal((10f, 15f), (GameplaySettings.Instance.FogStart, GameplaySettings.Instance.FogEnd));
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning), m => m.Contains("GameplaySettings.json"));
        Assert.Contains("_fogEnd", warning);
    }

    /// <summary>
    /// Binds the C library call that creates a named pipe. It returns 0 on success and exists only
    /// on Unix-like systems, so the test below needs one.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_refused_at_once_naming_it()
    {
        var file = Path.Combine(_directory, ApplicationSettings.PATH + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // a named pipe with no writer would block a plain read for ever
        Assert.Equal(0, mkfifo(file, 0x1B6));

        var error = Assert.Throws<SettingsException>(() => ApplicationSettings.Load(new SettingsLoader(_directory)));

        Assert.Contains("ApplicationSettings.json", error.Message);
        Assert.Contains("cannot be read", error.Message);
    }
}
