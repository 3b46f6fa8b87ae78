using Tests.Modules;

namespace Tests.Window;

/// <summary>The accessibility and key settings in the real game's window, driven through xdotool by
/// <see cref="AccessibilityWindowProgram"/> in a child process.</summary>
[Collection(TestCollections.WindowLaneD)]
public class AccessibilityWindowTests
{
    [XvfbFact(NeedsXdotool = true)]
    public void Reduced_motion_switched_on_in_SETTINGS_holds_the_camera_still_while_the_run_walks()
    {
        using var data = new TempDirectory();
        Assert.Equal(["reduced motion True", "walking heights 1"], Play(AccessibilityWindowProgram.Case.ReducedMotion, data));
    }

    [XvfbFact(NeedsXdotool = true)]
    public void With_click_to_throw_switched_on_in_SETTINGS_a_click_on_a_hand_then_on_a_monster_throws()
    {
        using var data = new TempDirectory();
        Assert.Equal(["click to throw True", "ready True", "throws 1 ready False"], Play(AccessibilityWindowProgram.Case.ClickToThrow, data));
    }

    internal static IEnumerable<string> Play(AccessibilityWindowProgram.Case test, TempDirectory data)
    {
        // on an X server of its own, whose pointer no other window test moves
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        var (code, output, errors) = WindowChild.Run([AccessibilityWindowProgram.Argument, test.ToString(), data.Path], server.Display);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, $"the game ended with exit code {code}: {errors}\n{output}");
        Assert.DoesNotContain(lines, l => l.StartsWith("hook error", StringComparison.Ordinal));
        return lines.Where(l => !l.StartsWith("exit", StringComparison.Ordinal)).ToList();
    }
}
