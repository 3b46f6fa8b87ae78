using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Engine.Window;

namespace Tests.Window;

/// <summary>The window smoke runs, in a child process of their own ("dotnet Tests.dll --window-smoke FILE", see
/// <see cref="ChildPrograms"/>) so that a native crash cannot take the test run down.</summary>
public static class WindowSmokeProgram
{
    public const string Argument = "--window-smoke";
    public const string ClickArgument = "--window-click";
    public const string ResizeArgument = "--window-resize";
    public const string DepthArgument = "--window-depth";
    public const string DisplayCheckThreadsArgument = "--display-check-threads";

    /// <summary>The size the resize run gives its window, and the side of the square it keeps in the top-right corner.</summary>
    public static readonly (int W, int H) ResizedTo = (800, 600);
    public const int CornerSquare = 60;
    public const int Frames = 20;

    /// <summary>Where the click test presses, in raylib's top-left pixels, and the button's rectangle there.</summary>
    public static readonly Vector2 ClickPixel = new(150, 100);

    /// <summary>Runs the smoke run <paramref name="args"/> name, or none when they name none of these.</summary>
    public static int? Run(string[] args) => args switch
    {
        [Argument, var screenshot] => Smoke(screenshot),
        [ClickArgument] => Click(),
        [ResizeArgument, var screenshot] => Resize(screenshot),
        [DepthArgument, var screenshot] => Depth(screenshot),
        [DisplayCheckThreadsArgument] => DisplayCheckThreads(),
        _ => null,
    };

    private static int Smoke(string screenshot)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var checker = CheckerPath(screenshot);
        var image = Raylib_cs.Raylib.GenImageChecked(64, 64, 16, 16, ToRaylib(SmokeScene.CheckerA), ToRaylib(SmokeScene.CheckerB));
        Raylib_cs.Raylib.ExportImage(image, checker);
        Raylib_cs.Raylib.UnloadImage(image);
        var world = new World(new WorldOptions { Seed = 1 });
        SmokeScene.Register(world, checker);
        world.Scenes.Load(SmokeScene.Name);
        try
        {
            var host = new WindowHost(world, new WindowOptions { ScreenshotPath = screenshot, Errors = Console.Error });
            return host.Run(new HostRunOptions { MaxFrames = Frames }).ExitCode;
        }
        finally
        {
            File.Delete(checker);
        }
    }

    /// <summary>The picture file the smoke run writes beside its screenshot.</summary>
    public static string CheckerPath(string screenshot) => screenshot + ".checker.png";

    private static Raylib_cs.Color ToRaylib(global::Engine.Rendering.Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));

    /// <summary>A button in the top-left corner, clicked by the real (virtual) mouse through xdotool; prints where the
    /// game saw the pointer when the click arrived.</summary>
    private static int Click()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Click", w =>
        {
            w.CreateObject("Quit Reporter").AddComponent<QuitReporter>();
            var canvas = UIElements.Canvas(w, "HUD");
            var button = UIElements.Button(w, "Button", canvas.Transform, new Vector2(50, -50), new Vector2(200, 100), "Click", anchor: new Vector2(0, 1));
            button.Rect.Pivot = new Vector2(0, 1);
            button.Rect.AnchoredPosition = new Vector2(50, -50);
            button.OnClick += () =>
            {
                var p = w.Input.PointerPosition;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clicked {p.X} {p.Y}"));
                w.Application.Quit();
            };
        });
        world.Scenes.Load("Click");
        Process? xdotool = null;
        var frames = 0;
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error });
        var code = host.Run(new HostRunOptions
        {
            MaxFrames = 600,
            BeforeFrame = _ =>
            {
                // a click as a person makes it: the press and the release 0.1 s apart
                if (++frames == 5)
                    xdotool = Process.Start("xdotool", ["mousemove", $"{ClickPixel.X}", $"{ClickPixel.Y}", "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1"]);
            },
        }).ExitCode;
        xdotool?.WaitForExit(5_000);
        return code;
    }

    /// <summary>A white square anchored in the top-right corner of a window that is made smaller a few frames in; the
    /// screenshot shows where the square ended up.</summary>
    private static int Resize(string screenshot)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.Register("Resize", w =>
        {
            var canvas = UIElements.Canvas(w, "HUD");
            var square = UIElements.Image(w, "Corner", canvas.Transform, Vector2.Zero, new Vector2(CornerSquare), global::Engine.Rendering.Color.White, Vector2.One);
            square.Rect.Pivot = Vector2.One;
            square.Rect.AnchoredPosition = Vector2.Zero;
        });
        world.Scenes.Load("Resize");
        var frames = 0;
        var host = new WindowHost(world, new WindowOptions { ScreenshotPath = screenshot, Errors = Console.Error });
        return host.Run(new HostRunOptions
        {
            MaxFrames = 20,
            BeforeFrame = _ =>
            {
                if (++frames == 3) Raylib_cs.Raylib.SetWindowSize(ResizedTo.W, ResizedTo.H);
            },
        }).ExitCode;
    }

    private static int Depth(string screenshot)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        DepthScene.Register(world);
        world.Scenes.Load(DepthScene.Name);
        return new WindowHost(world, new WindowOptions { ScreenshotPath = screenshot, Errors = Console.Error })
            .Run(new HostRunOptions { MaxFrames = 5 }).ExitCode;
    }

    /// <summary>Asks whether a window can be opened from many threads released at once, as the test runner's attributes
    /// do, again and again for a second, then each thread opens and closes a checked connection; prints the answers.</summary>
    private static int DisplayCheckThreads()
    {
        const int threads = 16;
        var answers = new System.Collections.Concurrent.ConcurrentBag<string>();
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(n => new Thread(() =>
        {
            start.SignalAndWait();
            var until = Environment.TickCount64 + 1000;
            while (Environment.TickCount64 < until) answers.Add(DisplayCheck.Problem() ?? "none");
            DisplayCheck.Connect(out _)?.Dispose();
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        foreach (var answer in answers.Distinct()) Console.WriteLine($"answer {answer}");
        return 0;
    }

    /// <summary>Prints a line from the quit hook, so the test sees that closing ran it.</summary>
    private sealed class QuitReporter : Component
    {
        protected internal override void OnApplicationQuit() => Console.WriteLine("quit hook");
    }
}
