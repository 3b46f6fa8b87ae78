namespace Tests;

/// <summary>Entry point of the test assembly when a test starts it as a program ("dotnet Tests.dll MODE ..."): each mode
/// is the child-process half of a test (a window, a game to kill, a run with sound), so that a native crash or a kill
/// ends that child and fails one test instead of taking the test run down.</summary>
public static class ChildPrograms
{
    public static int Main(string[] args)
    {
        if (args is [App.CrashChild.Argument, _, _, _, _]) return App.CrashChild.Run(args);
        if (Reliability.ReliabilityChildren.Run(args) is { } reliability) return reliability;
        if (args is [Window.WindowAbuseProgram.Argument, _, _]) return Window.WindowAbuseProgram.Run(args);
        if (args is [Window.DesktopWindowProgram.Argument, _, _]) return Window.DesktopWindowProgram.Run(args);
        if (args is [Window.AccessibilityWindowProgram.Argument, _, _]) return Window.AccessibilityWindowProgram.Run(args);
        if (args is [Audio.HeardSoundProgram.Argument, _]) return Audio.HeardSoundProgram.Run(args);
        if (args is [Window.WindowFlickProgram.Argument or Window.WindowFlickProgram.HeadArgument, _]) return Window.WindowFlickProgram.Run(args);
        if (Window.WindowSmokeProgram.Run(args) is { } smoke) return smoke;
        Console.Error.WriteLine($"usage: Tests.dll MODE ...: a test's child process; no mode '{string.Join(' ', args)}'");
        return 2;
    }
}
