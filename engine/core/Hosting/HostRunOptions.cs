namespace Engine.Hosting;

/// <summary>When a <see cref="Host.Run"/> stops, and what it calls each frame; every member is optional.</summary>
public sealed class HostRunOptions
{
    /// <summary>Stop after this many frames; none takes the host's default.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Checked after every frame; the run stops once it holds (e.g. once the run is decided).</summary>
    public Func<World, bool>? StopWhen { get; init; }

    /// <summary>Called once per frame after the host's input, before the world's frame (tests and tools drive the game
    /// through it).</summary>
    public Action<World>? BeforeFrame { get; init; }
}
