using Engine.Hosting;
using Engine.Replay;

namespace Tests.Window;

/// <summary>The clock of a window program whose script moves the pointer one step a frame: every frame counts as a
/// sixtieth of a second, however long it took to draw.</summary>
/// <remarks>A gesture paced by frames takes as many frames on a busy machine as on a quiet one, but more real time:
/// a game drawing 13 frames a second saw a flick a quarter as fast, and the monsters and the weapons' timers moved
/// four times as far between two steps of it. On this clock the game sees every scripted gesture as at 60 frames a
/// second; the window, its input and its drawing are the real ones.</remarks>
internal sealed class SteadyClock : IFrameTap
{
    public bool SuppliesInput => false;

    public float OnFrame(Host host, float deltaTime) => 1f / 60f;

    public void OnHostPaused(bool paused) { }
}
