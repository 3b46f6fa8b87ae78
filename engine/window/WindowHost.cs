using Engine.Audio;
using Engine.Hosting;
using Engine.Replay;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Runs a world in a desktop window: real-time frames at the world's target frame rate, raylib's mouse and
/// keyboard as the world's input, drawing after every frame, pause and resume on focus changes, and the quit hooks
/// when the window closes or the game quits.</summary>
public sealed class WindowHost(World world, WindowOptions? options = null) : Host(world)
{
    /// <summary>Exit code when no window can be opened (no display, no OpenGL).</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Exit code when the screenshot could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Frame rate used while the world's target frame rate is -1 (the host's choice).</summary>
    public const int DefaultFrameRate = 60;

    private readonly WindowOptions _options = options ?? new WindowOptions();
    private WorldRenderer? _renderer;
    private RaylibAudioOutput? _audioOutput;
    private Action<World>? _previousRender;
    private FocusWatcher? _focus;
    private WindowRequestApplier? _requests;
    private int _appliedFrameRate = int.MinValue;
    private bool _firstFrame = true;
    private bool _audioOpened;
    private readonly ReplayControls _replayControls = new();
    private readonly RaylibInput _input = new();

    /// <summary>Whether a window can be opened here; checked without raylib, which would end the process otherwise.</summary>
    public static bool DisplayAvailable() => DisplayCheck.Problem() == null;

    protected override int Open()
    {
        using (var checkedDisplay = DisplayCheck.Connect(out var problem))
        {
            if (checkedDisplay == null)
            {
                Report(problem!);
                return NoDisplayExitCode;
            }
            WindowInputEvents.LookUpAhead();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Report($"cannot open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (no OpenGL 3.3?)");
            return NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (WindowInputEvents.Install() is { } inputProblem) World.Log.Warning(inputProblem);
        World.Screen.Dpi = MonitorDpi(World.Screen.Dpi);
        var renderer = new WorldRenderer(World);
        var previousRender = World.Render;
        (_renderer, _previousRender) = (renderer, previousRender);
        World.Render = w =>
        {
            previousRender?.Invoke(w);
            renderer.Draw(w);
        };
        World.DrawnPoses.Enabled = _options.DrawnPoses;
        _focus = _options.PauseOnFocusLoss ? new FocusWatcher(SetPaused, Raylib.IsWindowFocused()) : null;
        DisplayLoss.Watch(this, _options);
        _requests = new WindowRequestApplier(World);
        _requests.Open();
        return 0;
    }

    protected override bool CloseRequested => Raylib.WindowShouldClose();

    protected override float NextFrameTime()
    {
        // what the first frame can do without comes once it is on the screen
        if (!_firstFrame)
        {
            if (!_audioOpened) OpenAudio();
            _requests!.ShowIcon();
        }
        var target = FrameRateFor(World.Time.TargetFrameRate, WindowRequests.Of(World).MonitorRefreshRate);
        if (target != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(target);
            _appliedFrameRate = target;
        }
        // raylib reports the length of the previous frame; the first one gets a nominal step
        if (!_firstFrame) return Raylib.GetFrameTime();
        _firstFrame = false;
        return 1f / (target > 0 ? target : DefaultFrameRate);
    }

    /// <summary>Opens the sound device (a sound server can take tens of milliseconds to answer) and hands it to the
    /// world, which starts the loop it holds; the first frame plays no sound, so it does not wait for this.</summary>
    private void OpenAudio()
    {
        _audioOpened = true;
        _audioOutput = RaylibAudioOutput.Open(line =>
        {
            if (_options.Errors is { } errors) errors.WriteLine($"info: {line}");
            else World.Log.Info(line);
        });
        AudioSystem.Of(World).SetOutput(_audioOutput);
    }

    /// <summary>The frame rate the window runs at for a world's target frame rate, given the refresh rate of the
    /// window's monitor (0 while unknown); 0 is uncapped.</summary>
    internal static int FrameRateFor(int target, int monitorRefreshRate) => target switch
    {
        Time.MonitorFrameRate when monitorRefreshRate > 0 => monitorRefreshRate,
        < 0 => DefaultFrameRate,
        _ => target,
    };

    protected override void ReadInput()
    {
        _focus?.Update(Raylib.IsWindowFocused());
        _requests!.Update();
        World.Screen.Width = Raylib.GetScreenWidth();
        World.Screen.Height = Raylib.GetScreenHeight();
        _input.Feed(World);
    }

    protected override void BeginDraw() => Raylib.BeginDrawing();

    protected override void EndDraw()
    {
        if (FrameTap is Replayer replayer) DrawReplay(replayer);
        Raylib.EndDrawing();
        AudioSystem.Of(World).Update();
    }

    /// <summary>A paused replay draws the frame it holds, so the window stays alive and its keys are read.</summary>
    protected override bool HoldsFrame()
    {
        if (FrameTap is Replayer && ReplayControls.Leaves())
        {
            LeftReplay = true;
            RequestStop();
            return true;
        }
        if (FrameTap is not Replayer replayer || !_replayControls.Holds()) return false;
        NextFrameTime();
        Raylib.BeginDrawing();
        World.Render?.Invoke(World);
        DrawReplay(replayer);
        Raylib.EndDrawing();
        return true;
    }

    /// <summary>Whether Escape ended the replay (rather than its end, or the window closing).</summary>
    public bool LeftReplay { get; private set; }

    private void DrawReplay(Replayer replayer)
    {
        ReplayControls.DrawProgress(replayer);
        _replayControls.DrawCursor(World, replayer);
        _replayControls.DrawPaused();
    }

    protected override int Finish()
    {
        if (_options.ScreenshotPath is not { } path || SaveScreenshot(World, _renderer!, path, out var error)) return 0;
        Report(error);
        return ScreenshotFailedExitCode;
    }

    protected override void Close()
    {
        World.Render = _previousRender;
        World.DrawnPoses.Enabled = false;
        _renderer?.Dispose();
        AudioSystem.Of(World).SetOutput(null);
        _audioOutput?.Dispose();
        WindowInputEvents.Uninstall();
        Raylib.CloseWindow();
        DisplayLoss.Unwatch();
    }

    /// <summary>Pixels per inch of the window's monitor, from its physical width; the fallback when the monitor does not
    /// report a size (virtual displays often report none).</summary>
    private static float MonitorDpi(float fallback)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : fallback;
    }

    /// <summary>Draws the final state once more and writes it as PNG; the back buffer is read before it is shown.</summary>
    private static bool SaveScreenshot(World world, WorldRenderer renderer, string path, out string error)
    {
        var fullPath = Path.GetFullPath(path);
        error = "";
        if (Directory.Exists(fullPath) || Path.EndsInDirectorySeparator(path))
        {
            error = $"cannot save screenshot: '{fullPath}' is a directory, not a file";
            return false;
        }
        var directory = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
        {
            error = $"cannot save screenshot: folder '{directory}' does not exist";
            return false;
        }
        Raylib.BeginDrawing();
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = WritePng(image, fullPath, out error);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>Writes PNG whatever the file is called: raylib's own export picks the format from the name's ending and
    /// fails without a word on any other.</summary>
    private static unsafe bool WritePng(Image image, string fullPath, out string error)
    {
        error = "";
        var size = 0;
        byte* data;
        fixed (byte* type = ".png"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0)
        {
            error = $"cannot save screenshot to '{fullPath}': the frame could not be encoded as PNG";
            return false;
        }
        // written beside the file and renamed over it: a full disk leaves the screenshot that was there whole, and
        // the new name is made afresh (never opened where it stands, which could be a named pipe that blocks)
        var temporary = Path.Combine(Path.GetDirectoryName(fullPath)!, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(new ReadOnlySpan<byte>(data, size));
            File.Move(temporary, fullPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot save screenshot to '{fullPath}': {e.Message}";
            try
            {
                File.Delete(temporary);
            }
            catch (Exception leftover) when (leftover is IOException or UnauthorizedAccessException)
            {
                // a leftover in a folder the game could not write to is the least of its trouble
            }
            return false;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private void Report(string message)
    {
        if (_options.Errors is { } errors) errors.WriteLine($"error: {message}");
        else World.Log.Error(message);
    }
}
