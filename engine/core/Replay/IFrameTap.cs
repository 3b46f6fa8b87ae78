using Engine.Hosting;

namespace Engine.Replay;

/// <summary>What a host's loop hands every frame to before the world runs it: a <see cref="Recorder"/> that writes the
/// frames down, or a <see cref="Replayer"/> that supplies recorded ones in place of the host's devices.</summary>
public interface IFrameTap
{
    /// <summary>Whether the tap supplies the frame's input itself, so the host reads none of its devices.</summary>
    bool SuppliesInput { get; }

    /// <summary>Called once per frame, after the host's input and before the world's frame; returns the frame's
    /// length in seconds of real time (the host's own <paramref name="deltaTime"/>, or the recorded one).</summary>
    float OnFrame(Host host, float deltaTime);

    /// <summary>The host pauses (true) or resumes (false) the world, as on a focus change.</summary>
    void OnHostPaused(bool paused);
}
