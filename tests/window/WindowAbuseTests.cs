using System.Text.Json;
using CorridorBlades;
using Engine.Storage;
using Tests.Modules;
using Case = Tests.Window.WindowAbuseProgram.Case;

namespace Tests.Window;

/// <summary>The real game in a window under Xvfb, resized, unfocused and closed at bad moments by
/// <see cref="WindowAbuseProgram"/> in a child process. A native crash fails the test once; it is never retried.</summary>
[Collection(TestCollections.Window)]
public class WindowAbuseTests
{
    private static (int ExitCode, List<string> Lines, string Data) Abuse(Case test, TempDirectory data)
    {
        var (code, output, errors) = WindowChild.Run(WindowAbuseProgram.Argument, test.ToString(), data.Path);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        Assert.True(code is 0 or QuitSignals.TerminateExitCode, $"the game ended with exit code {code}: {errors}\n{output}");
        Assert.DoesNotContain(lines, l => l.StartsWith("hook error", StringComparison.Ordinal));
        return (code, lines, data.Path);
    }

    /// <summary>The quit hooks ran and saved the preferences, with the value set in the very last frame.</summary>
    private static void AssertQuitCleanly(List<string> lines, string data)
    {
        Assert.Contains("quit hook", lines);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, Preferences.FileName)));
        Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty(WindowAbuseProgram.MarkKey).GetInt32());
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_window_resized_to_tiny_huge_and_portrait_sizes_and_hidden_keeps_the_menu_and_a_run_going()
    {
        using var data = new TempDirectory();
        var (code, lines, dir) = Abuse(Case.Resize, data);
        Assert.Equal(0, code);
        // every size reached the game twice: on the menu and during a run
        foreach (var (w, h) in WindowAbuseProgram.Sizes)
            Assert.True(lines.Count(l => l == $"size {w} {h}") >= 2, $"the game never saw {w}x{h}: {string.Join(" | ", lines)}");
        Assert.Contains(lines, l => l.StartsWith("scene=Classic ", StringComparison.Ordinal));
        AssertQuitCleanly(lines, dir);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Losing_the_focus_in_the_middle_of_a_drag_drops_it_without_a_throw_and_the_hand_throws_again_afterwards()
    {
        using var data = new TempDirectory();
        var (_, lines, dir) = Abuse(Case.FocusDuringThrow, data);
        Assert.Equal(["dragging True", "pause True", "dragging a while later False", "pause False"], lines.Where(l => l.StartsWith("dragging", StringComparison.Ordinal) || l.StartsWith("pause", StringComparison.Ordinal)).Take(4));
        Assert.Contains(lines, l => l.StartsWith("scene=Practice ", StringComparison.Ordinal) && l.Contains(" throws=0 ", StringComparison.Ordinal) && l.EndsWith("weapon True drag area True", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("scene=Practice ", StringComparison.Ordinal) && l.Contains(" throws=1 ", StringComparison.Ordinal) && !l.Contains("weapon", StringComparison.Ordinal));
        AssertQuitCleanly(lines, dir);
    }

    /// <summary>raylib keeps only whether a key or button is down at the end of a frame, so a press and a release
    /// between the same two frames used to be lost: the click never opened the run, the tap never paused it.</summary>
    [WindowFact(NeedsXdotool = true)]
    public void A_click_and_a_key_tap_shorter_than_a_frame_both_reach_the_game()
    {
        using var data = new TempDirectory();
        var (code, lines, dir) = Abuse(Case.ShortClickAndTap, data);
        Assert.Equal(0, code);
        Assert.Equal(["scene MainMenu", "scene Classic"], lines.Where(l => l.StartsWith("scene ", StringComparison.Ordinal)));
        Assert.Contains("run paused True", lines);
        AssertQuitCleanly(lines, dir);
    }

    [WindowTheory]
    [InlineData(Case.CloseWhileLoadPending, 0)]
    [InlineData(Case.CloseDuringLoad, 0)]
    [InlineData(Case.CloseInPopup, 0)]
    [InlineData(Case.TerminateInPopup, QuitSignals.TerminateExitCode)]
    public void A_window_closed_while_a_scene_loads_or_a_squeezed_consent_popup_is_open_runs_the_quit_hooks_and_saves(Case test, int exitCode)
    {
        using var data = new TempDirectory();
        var (code, lines, dir) = Abuse(test, data);
        Assert.Equal(exitCode, code);
        if (test is Case.CloseInPopup or Case.TerminateInPopup)
        {
            Assert.Contains("size 1 1", lines);
            Assert.Contains("size 480 1280", lines);
            Assert.Contains("popup True", lines);
        }
        AssertQuitCleanly(lines, dir);
    }
}
