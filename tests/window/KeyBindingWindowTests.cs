using Tests.Modules;

namespace Tests.Window;

/// <summary>Keys rebound in the real game's window, on the KEYS screen and on the pause overlay, driven through
/// xdotool by <see cref="AccessibilityWindowProgram"/> in a child process.</summary>
[Collection(TestCollections.WindowLaneA)]
public class KeyBindingWindowTests
{
    [XvfbFact(NeedsXdotool = true)]
    public void A_key_set_on_the_KEYS_screen_does_its_use_and_the_old_key_no_longer_does()
    {
        using var data = new TempDirectory();
        Assert.Equal(["mute key K muted False", "screens closed True", "after M muted False", "after K muted True"],
            AccessibilityWindowTests.Play(AccessibilityWindowProgram.Case.RebindMute, data));
    }

    [XvfbFact(NeedsXdotool = true)]
    public void A_toggle_key_set_on_the_pause_overlay_counts_at_once_when_the_run_resumes()
    {
        using var data = new TempDirectory();
        Assert.Equal(["paused True precision key P", "resumed True precise False", "after B precise False", "after P precise True"],
            AccessibilityWindowTests.Play(AccessibilityWindowProgram.Case.RebindInRun, data));
    }
}
