using System.Numerics;
using Engine.Input;
using Engine.Logging;

namespace Engine.Hosting;

/// <summary>Runs a world without a window: the world's virtual clock stepped at a fixed frame rate, a virtual 1280x720
/// screen, and pointer and key input injected by the caller. Tests and <c>--headless</c> runs use it.</summary>
public sealed class HeadlessHost : Host
{
    /// <summary>Frames of a <see cref="Host.Run"/> that sets neither a frame limit nor a stop condition.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Longest <see cref="Host.Run"/> with a stop condition and no frame limit, in seconds of game time.</summary>
    public const int LongestRunSeconds = 60 * 60;

    /// <summary>Runs <paramref name="world"/>, whose clock must be a <see cref="VirtualClock"/>: the host steps it.</summary>
    public HeadlessHost(World world, HeadlessOptions? options = null) : base(world)
    {
        options ??= new HeadlessOptions();
        Clock = world.Clock as VirtualClock
            ?? throw new ArgumentException("a headless host steps its world's clock: give the world a VirtualClock", nameof(world));
        FrameRate = options.FrameRate;
        Log = World.Log;
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink);
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
        World.Screen.Dpi = 96f;
        ThrowOnHookError = options.ThrowOnHookError;
    }

    /// <summary>Runs a world made from <paramref name="world"/>: unless they say otherwise, seeded 1 (so that a test
    /// replays) on a virtual clock that starts at the machine's current time (so that the dates it records are real).</summary>
    public HeadlessHost(WorldOptions? world = null, HeadlessOptions? options = null) : this(CreateWorld(world ?? new WorldOptions()), options)
    {
    }

    private static World CreateWorld(WorldOptions options) =>
        new(options with { Seed = options.Seed ?? 1, Clock = options.Clock ?? new VirtualClock(new SystemClock().UtcNow) });

    public VirtualClock Clock { get; }
    public Log Log { get; }

    /// <summary>Every line logged through the world, for assertions.</summary>
    public MemoryLogSink LogSink { get; }

    /// <summary>Frames per second of the virtual clock; may change between steps.</summary>
    public int FrameRate { get; set; }

    public float FrameTime => 1f / FrameRate;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * FrameRate - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Loads <paramref name="scene"/> and runs the first frame, which builds it and runs its start steps.</summary>
    public void Start(string scene)
    {
        World.Scenes.Load(scene);
        Step();
    }

    protected override float NextFrameTime()
    {
        Clock.Advance(1.0 / FrameRate);
        return FrameTime;
    }

    /// <summary>The virtual clock runs as fast as the machine allows, so a run always gets a limit.</summary>
    protected override int? DefaultFrameLimit(bool stopsOnCondition) =>
        stopsOnCondition ? LongestRunSeconds * FrameRate : DefaultFrames;

    // ---- input -----------------------------------------------------------------------------------

    /// <summary>Moves the pointer to screen pixel (<paramref name="x"/>, <paramref name="y"/>), origin bottom-left, y up.</summary>
    public void MovePointer(float x, float y) => World.Input.SetPointerPosition(new Vector2(x, y));

    public void PressPointer() => World.Input.SetButton(MouseButton.Left, true);
    public void ReleasePointer() => World.Input.SetButton(MouseButton.Left, false);

    public void PressKey(Key key) => World.Input.SetKey(key, true);
    public void ReleaseKey(Key key) => World.Input.SetKey(key, false);

    /// <summary>Presses, holds for one frame, and releases a key.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }
}
