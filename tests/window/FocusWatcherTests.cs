/*
 * Checks that FocusWatcher, told the focus state on each update, calls its pause callback only
 * when that state changes. Both tests pass it the SetPaused of a headless host and read the
 * outcome from a recording component, so the path from watcher through host to component is
 * covered.
 */
using Engine;
using Engine.Hosting;
using Engine.Window;

namespace Tests.Window;

public class FocusWatcherTests
{
    private sealed class PauseRecorder : Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Losing_focus_pauses_regaining_it_resumes_and_an_unchanged_state_sends_nothing()
    {
        var host = new HeadlessHost();
        var recorder = host.World.CreateObject("Recorder").AddComponent<PauseRecorder>();
        var watcher = new FocusWatcher(host.SetPaused, focusedAtStart: true);
        watcher.Update(true);
        watcher.Update(false);
        // The same state again adds no call, so the recorder still holds a single true.
        watcher.Update(false);
        Assert.False(host.World.Application.IsFocused);
        watcher.Update(true);
        Assert.Equal([true, false], recorder.Calls);
        Assert.True(host.World.Application.IsFocused);
    }

    [Fact]
    public void A_window_that_opens_without_focus_is_not_paused_until_it_has_had_focus()
    {
        var host = new HeadlessHost();
        var recorder = host.World.CreateObject("Recorder").AddComponent<PauseRecorder>();
        var watcher = new FocusWatcher(host.SetPaused, focusedAtStart: false);
        watcher.Update(false);
        Assert.Empty(recorder.Calls);
        watcher.Update(true);
        watcher.Update(false);
        // The first focus sends a resume (false) although no pause came before it; only the loss
        // after that pauses.
        Assert.Equal([false, true], recorder.Calls);
    }
}
