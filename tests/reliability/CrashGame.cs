using System.Globalization;
using Autoplay;
using Corvane.Analytics;
using Engine.Hosting;
using Engine.Input;
using Engine;
using Game.Content;
using Game.Setup;
using Tests.Modules.Analytics;

namespace Tests.Reliability;

/// <summary>The game as a child process of the crash tests ("dotnet Tests.dll --crash-game DATA SETTINGS RUN MODE"):
/// the real composition root on a headless host, as a headless launch of the executable runs it.</summary>
/// <remarks>In the cycle mode it goes round four phases for ever, naming each frame's phase on standard output:
/// "play" (a mode's run goes on), "queued RUN N" (a numbered event was raised and has returned, so it is in the stored
/// queue), "save" (M was pressed, which stores the sound choice at once) and "scene" (a scene change is under way).
/// In the drain mode it raises nothing and quits once the stored queue is empty.</remarks>
public static class CrashGame
{
    public const string Argument = "--crash-game";
    public const string Probe = ProbeTracker.EVENT;

    public enum Mode { Cycle, Drain }

    public static readonly string[] Phases = ["play", "queued", "save", "scene"];

    private const int PlayFrames = 40;
    private const int QueueFrames = 20;
    private const int SaveFrames = 20;

    public static int Run(string[] args)
    {
        var (data, settings, run, mode) = (args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), Enum.Parse<Mode>(args[4]));
        var host = new HeadlessHost(new WorldOptions { DataDirectory = data, SettingsDirectory = settings, Seed = run }, options: new HeadlessOptions { ThrowOnHookError = false });
        GameSetup.Configure(host.World, new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.World.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
        var output = Console.Out;
        void Say(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }

        if (!host.RunUntil(() => AnalyticsModule.isInitialized, 2000)) throw new InvalidOperationException("the analytics module never started");
        if (mode == Mode.Drain)
        {
            var drained = host.RunUntil(() => AnalyticsModule.instance is { Enabled: true } m && m.eventsToTrack.Count == 0, 20_000);
            host.Shutdown();
            return drained ? 0 : 1;
        }

        var tracker = new ProbeTracker();
        var probe = 0;
        for (var cycle = 0; ; cycle++)
        {
            var scene = GameSetup.ModeScenes[cycle % GameSetup.ModeScenes.Count];
            var loading = host.World.Scenes.LoadAsync(scene);
            while (!loading.IsDone)
            {
                Say("scene");
                host.Step();
            }
            for (var f = 0; f < PlayFrames; f++)
            {
                Say("play");
                host.Step();
            }
            for (var f = 0; f < QueueFrames; f++)
            {
                tracker.Raise(run, probe);
                Say($"queued {run} {probe++}");
                host.Step();
            }
            for (var f = 0; f < SaveFrames; f++)
            {
                Say("save");
                if (f % 2 == 0) host.PressKey(Key.M);
                else host.ReleaseKey(Key.M);
                host.Step();
            }
        }
    }
}
