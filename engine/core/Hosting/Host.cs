using Engine.Replay;

namespace Engine.Hosting;

/// <summary>Runs a world: the one frame loop every host shares (frame limit, quit request, stop condition), with the
/// main-thread context installed around every frame and around the pause, resume and quit hooks. A host only supplies
/// its clock, its input and its drawing.</summary>
public abstract class Host
{
    private volatile bool _stopRequested;

    protected Host(World world) => World = world;

    public World World { get; }

    /// <summary>What records the frames as they run, or plays recorded ones back instead of the host's devices; none
    /// leaves the frames as the host makes them.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>When set, a frame in which a component hook threw ends by throwing that error.</summary>
    public bool ThrowOnHookError { get; set; }

    /// <summary>Asks <see cref="Run"/> to stop at the next frame boundary, as if the game had quit. Safe to call from
    /// any thread (a signal handler, say).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Opens the host, runs frames until the frame limit, a quit request, <see cref="RequestStop"/>, the
    /// host's own close request or <see cref="HostRunOptions.StopWhen"/>, then runs the quit hooks and closes.</summary>
    /// <remarks>Load the first scene before calling; the first frame swaps it in.</remarks>
    public HostRun Run(HostRunOptions? options = null)
    {
        options ??= new HostRunOptions();
        var openCode = Open();
        if (openCode != 0) return new HostRun(Started: false, Frames: 0, ExitCode: openCode);
        var frames = 0;
        var exitCode = 0;
        try
        {
            var limit = options.MaxFrames ?? DefaultFrameLimit(options.StopWhen != null);
            while (!_stopRequested && !World.Application.QuitRequested && !CloseRequested && (limit is not { } max || frames < max))
            {
                if (HoldsFrame()) continue;
                RunFrame(options.BeforeFrame);
                frames++;
                if (options.StopWhen?.Invoke(World) == true) break;
            }
            exitCode = Finish();
            Shutdown();
        }
        finally
        {
            Close();
        }
        return new HostRun(Started: true, frames, exitCode);
    }

    /// <summary>Sends the pause (true) or resume (false) hook to every component, on the main thread.</summary>
    public void SetPaused(bool paused)
    {
        FrameTap?.OnHostPaused(paused);
        var previous = EnterMainThread();
        try
        {
            World.SetPaused(paused);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs the quit hooks and saves the preferences, on the main thread.</summary>
    public void Shutdown()
    {
        var previous = EnterMainThread();
        try
        {
            World.Shutdown();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one frame: the host's clock and input, the caller's hook, then the world's frame between the
    /// host's drawing calls.</summary>
    protected void RunFrame(Action<World>? beforeFrame = null)
    {
        var deltaTime = NextFrameTime();
        var previous = EnterMainThread();
        try
        {
            // a replay supplies the input itself: the host's own devices would add presses of their own
            if (FrameTap is not { SuppliesInput: true }) ReadInput();
            beforeFrame?.Invoke(World);
            if (FrameTap != null) deltaTime = FrameTap.OnFrame(this, deltaTime);
            BeginDraw();
            World.RunFrame(deltaTime);
            EndDraw();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (ThrowOnHookError && World.HookErrors.Count > 0)
            throw new HookFailedException(World.TakeHookErrors()[0]);
    }

    /// <summary>Moves the host's clock on to the next frame and returns the frame's length in seconds.</summary>
    protected abstract float NextFrameTime();

    /// <summary>Copies the host's input devices, screen size and focus into the world (on the main thread).</summary>
    protected virtual void ReadInput() { }

    protected virtual void BeginDraw() { }
    protected virtual void EndDraw() { }

    /// <summary>Whether the host holds the world still this time round instead of running a frame (a replay paused in
    /// the window, which then only draws); the loop asks again next time round.</summary>
    protected virtual bool HoldsFrame() => false;

    /// <summary>Whether the host's user asked to close it (the window's close button).</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>The frame limit of a run that sets none; none runs until something else stops it.</summary>
    protected virtual int? DefaultFrameLimit(bool stopsOnCondition) => null;

    /// <summary>Gets the host ready to run frames; returns 0, or an exit code after saying why it cannot run.</summary>
    protected virtual int Open() => 0;

    /// <summary>Called after the last frame, before the quit hooks; returns 0 or an exit code after saying why.</summary>
    protected virtual int Finish() => 0;

    /// <summary>Releases what <see cref="Open"/> acquired; called after the quit hooks, also when a frame threw.</summary>
    protected virtual void Close() { }

    private SynchronizationContext? EnterMainThread()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        return previous;
    }
}
