using Engine.Audio;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Runs a world in a desktop window: real-time frames at the world's target frame rate, raylib's mouse and
/// keyboard as the world's input, drawing after every frame, pause and resume on focus changes, and the quit hooks
/// when the window closes or the game quits.</summary>
public static class WindowHost
{
    /// <summary>Exit code when no display can be reached.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Exit code when the screenshot could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Frame rate used while the world's target frame rate is -1 (the host's choice).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Whether a window can be opened here; checked without raylib, which would end the process otherwise.</summary>
    public static bool DisplayAvailable() => DisplayCheck.Problem() == null;

    /// <summary>Opens the window and runs <paramref name="world"/> until the window is closed, the game quits or
    /// <see cref="WindowOptions.MaxFrames"/> have run. Returns 0, or an exit code after writing one line saying why.</summary>
    /// <remarks>Load the first scene before calling; the first frame swaps it in.</remarks>
    public static int Run(World world, WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (DisplayCheck.Problem() is { } problem)
        {
            Report(world, options, problem);
            return NoDisplayExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Report(world, options, $"cannot open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (no OpenGL 3.3?)");
            return NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        world.Screen.Dpi = MonitorDpi(world.Screen.Dpi);
        var exitCode = 0;
        var renderer = new WorldRenderer(world);
        var audio = AudioSystem.Of(world);
        var audioOutput = RaylibAudioOutput.Open(line =>
        {
            if (options.Errors is { } errors) errors.WriteLine($"info: {line}");
            else world.Log.Info(line);
        });
        audio.SetOutput(audioOutput);
        var previousRender = world.Render;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        world.Render = w =>
        {
            previousRender?.Invoke(w);
            renderer.Draw(w);
        };
        try
        {
            RunLoop(world, options);
            if (options.ScreenshotPath is { } path && !SaveScreenshot(world, renderer, path, out var error))
            {
                Report(world, options, error);
                exitCode = ScreenshotFailedExitCode;
            }
            world.Shutdown();
        }
        finally
        {
            world.Render = previousRender;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            renderer.Dispose();
            audio.SetOutput(null);
            audioOutput?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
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

    private static void RunLoop(World world, WindowOptions options)
    {
        var appliedFrameRate = int.MinValue;
        var focus = new FocusWatcher(world, Raylib.IsWindowFocused());
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !world.Application.QuitRequested && (options.MaxFrames is not { } max || frames < max))
        {
            var target = world.Time.TargetFrameRate < 0 ? DefaultFrameRate : world.Time.TargetFrameRate;
            if (target != appliedFrameRate)
            {
                Raylib.SetTargetFPS(target);
                appliedFrameRate = target;
            }
            focus.Update(Raylib.IsWindowFocused());

            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            RaylibInput.Feed(world);
            options.BeforeFrame?.Invoke(world);

            // raylib reports the length of the previous frame; the first one gets a nominal step
            var dt = frames == 0 ? 1f / (target > 0 ? target : DefaultFrameRate) : Raylib.GetFrameTime();
            Raylib.BeginDrawing();
            world.RunFrame(dt);
            Raylib.EndDrawing();
            AudioSystem.Of(world).Update();
            frames++;
        }
    }

    /// <summary>Draws the final state once more and writes it as PNG; the back buffer is read before it is shown.</summary>
    private static bool SaveScreenshot(World world, WorldRenderer renderer, string path, out string error)
    {
        var fullPath = Path.GetFullPath(path);
        error = "";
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
        try
        {
            File.WriteAllBytes(fullPath, new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot save screenshot to '{fullPath}': {e.Message}";
            return false;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static void Report(World world, WindowOptions options, string message)
    {
        if (options.Errors is { } errors) errors.WriteLine($"error: {message}");
        else world.Log.Error(message);
    }
}
