using Engine;
using Engine.Window;

namespace Tests.Window;

/// <summary>Entry point of the test assembly when it is started as a program: the window tests run the native window
/// in a child process ("dotnet Tests.dll --window-smoke FILE") so that a native crash cannot take the test run down.</summary>
public static class WindowSmokeProgram
{
    public const string Argument = "--window-smoke";
    public const int Frames = 20;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Argument)
        {
            Console.Error.WriteLine($"usage: Tests.dll {Argument} SCREENSHOT.png");
            return 2;
        }
        var world = new World(new WorldOptions { Seed = 1 });
        SmokeScene.Register(world);
        world.Scenes.Load(SmokeScene.Name);
        return WindowHost.Run(world, new WindowOptions { MaxFrames = Frames, ScreenshotPath = args[1], Errors = Console.Error });
    }
}
