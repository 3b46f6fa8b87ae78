using System.Text.Json;
using Engine.Storage;
using Game.Desktop.Hints;
using Game.Desktop;
using Tests.Modules;
using Case = Tests.Window.DesktopWindowProgram.Case;

namespace Tests.Window;

/// <summary>The desktop habits of the real game in a window, driven through xdotool by <see cref="DesktopWindowProgram"/>
/// in a child process, each on an X server of its own.</summary>
[Collection(TestCollections.WindowLaneC)]
public class DesktopWindowTests
{
    /// <summary>Plays <paramref name="test"/> on <paramref name="display"/>, or on an X server of its own of the
    /// window's size, whose pointer no other window test moves.</summary>
    private static List<string> Play(Case test, TempDirectory data, string? display = null)
    {
        using var server = display == null ? XvfbFactAttribute.Start("-screen", "0", "1280x720x24") : null;
        var (code, output, errors) = WindowChild.Run([DesktopWindowProgram.Argument, test.ToString(), data.Path], display ?? server!.Display);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Assert.True(code == 0, $"the game ended with exit code {code}: {errors}\n{output}");
        Assert.DoesNotContain(lines, l => l.StartsWith("hook error", StringComparison.Ordinal));
        return lines;
    }

    /// <summary>
    /// A section or key missing from the file throws in GetProperty, so a preference that was not
    /// saved fails the test too.
    /// </summary>
    private static JsonElement Stored(TempDirectory data, string section, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Path, Preferences.FileName)));
        // The clone outlives the document, which is disposed on return; without it the caller
        // would read from a disposed document.
        return prefs.RootElement.GetProperty(section).GetProperty(key).Clone();
    }

    [XvfbFact(NeedsXdotool = true)]
    public void Escape_pauses_a_run_in_which_the_walk_and_the_monsters_stand_still_until_Escape_resumes_it()
    {
        using var data = new TempDirectory();
        var lines = Play(Case.Pause, data);
        // Apart from the exit lines the whole output is compared in order, so a missing, extra or
        // swapped line fails as well.
        Assert.Equal(["paused True overlay True", "walk still True time still True monsters still True", "paused False overlay False",
            "walked on True monsters moved True"], lines.Where(l => !l.StartsWith("exit", StringComparison.Ordinal)));
    }

    [XvfbFact(NeedsXdotool = true)]
    public void The_effects_slider_dragged_to_a_quarter_stores_a_quarter()
    {
        using var data = new TempDirectory();
        var lines = Play(Case.Slider, data);
        Assert.Contains("settings shown True", lines);
        // Skips the seven characters of "slider" and its separator, so "slider 0.25" parses as
        // 0.25, with a decimal point in every locale.
        var shown = float.Parse(lines.Single(l => l.StartsWith("slider", StringComparison.Ordinal))[7..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 0.2f, 0.3f);
        // Compared with the value the slider showed, not with 0.25, since the drag may end a
        // little off the quarter.
        Assert.Equal(shown, Stored(data, "floats", DesktopSettings.EFFECTS_VOLUME_KEY).GetSingle(), 0.01f);
    }

    // on a screen of its own larger than the window, so that filling it shows (xdotool sends the keys)
    [XvfbFact]
    public void F11_fills_the_screen_and_gives_the_window_back_and_the_choice_is_kept()
    {
        using var display = XvfbFactAttribute.Start("-screen", "0", "1600x900x24");
        using var data = new TempDirectory();
        var lines = Play(Case.Fullscreen, data, display.Display);
        var window = lines.Single(l => l.StartsWith("window", StringComparison.Ordinal));
        var states = lines.Where(l => l.StartsWith("fullscreen", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, states.Count);
        Assert.StartsWith("fullscreen True", states[0]);
        Assert.Equal("fullscreen True window 1600 900", states[0]);
        // The window line is reused as the expected ending: after "window 1280 720" this must read
        // "fullscreen False window 1280 720".
        Assert.Equal($"fullscreen False {window}", states[1]);
        // The second switch turned fullscreen off, so the last choice is the one stored, as 0.
        Assert.Equal(0, Stored(data, "ints", DesktopSettings.FULLSCREEN_KEY).GetInt32());
    }

    // two launches on one screen of their own, as a player's desktop stays between them
    [XvfbFact]
    public void The_window_opens_where_and_as_large_as_it_was_left_and_ignores_a_placement_that_fits_no_monitor()
    {
        using var display = XvfbFactAttribute.Start("-screen", "0", "1600x900x24");
        using var data = new TempDirectory();
        var first = Play(Case.Placement, data, display.Display).Single(l => l.StartsWith("opened", StringComparison.Ordinal));
        // The directory is still empty, so there is no placement to restore and the default size
        // shows.
        Assert.EndsWith(" 1280 720", first);
        Assert.Equal(900, Stored(data, "ints", DesktopSettings.WINDOW_WIDTH_KEY).GetInt32());

        var second = Play(Case.Placement, data, display.Display).Single(l => l.StartsWith("opened", StringComparison.Ordinal));
        // x, y, width and height as the first launch left them; the size differs from the default,
        // so a placement that was not restored would show.
        Assert.Equal("opened 120 90 900 600", second);

        // moved off every monitor, as when the second screen it was on is gone
        var prefs = Path.Combine(data.Path, Preferences.FileName);
        var text = File.ReadAllText(prefs);
        // A plain text edit: it works only while the file spells the entry exactly so. If nothing
        // matched, the next launch would restore 900 by 600 and fail the check below.
        File.WriteAllText(prefs, text.Replace("\"Window_X\": 120", "\"Window_X\": 20000"));
        var third = Play(Case.Placement, data, display.Display).Single(l => l.StartsWith("opened", StringComparison.Ordinal));
        Assert.EndsWith(" 1280 720", third);

        // larger than the monitor, as after a switch to a smaller one
        text = File.ReadAllText(prefs);
        // Relies on the third launch having stored a width of 900 again. 4000 is wider than the
        // 1600 pixel screen, so the placement must be refused.
        File.WriteAllText(prefs, text.Replace("\"Window_Width\": 900", "\"Window_Width\": 4000"));
        var fourth = Play(Case.Placement, data, display.Display).Single(l => l.StartsWith("opened", StringComparison.Ordinal));
        Assert.EndsWith(" 1280 720", fourth);
    }

    [XvfbFact]
    public void The_throw_hint_shows_in_the_first_fight_and_leaves_for_good_with_the_first_throw_that_hits()
    {
        using var data = new TempDirectory();
        var lines = Play(Case.Hint, data).Where(l => l.StartsWith("hint", StringComparison.Ordinal)).ToList();
        Assert.Equal("hint Throw shown True learned False", lines[0]);
        // the throw hint is gone once learned; a first meeting's line (the first charged weapon) may show just then
        Assert.Matches("^hint (None shown False|(Shield|Flyer|Brute|Charged) shown True) learned True$", lines[^1]);
        Assert.Equal(1, Stored(data, "ints", HintRules.THROW_LEARNED_KEY).GetInt32());
    }
}
