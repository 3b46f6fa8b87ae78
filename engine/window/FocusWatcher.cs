namespace Engine.Window;

/// <summary>Turns the window's focus, polled every frame, into the world's pause (focus lost) and resume (focus
/// regained) hooks. The state at start-up is taken as it is, so a window that opens without focus sends nothing.</summary>
internal sealed class FocusWatcher(Action<bool> setPaused, bool focusedAtStart)
{
    private bool _focused = focusedAtStart;

    public void Update(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        setPaused(!focused);
    }
}
