using System.Numerics;
using Autoplay;
using Bench;
using Engine.Hosting;
using Engine.Logging;
using Engine;
using Game.Content;
using Game.Setup;
using Tests.Game;

namespace Tests.Reliability;

/// <summary>Plays runs back to back in one headless world, as a player who keeps restarting would: every mode in
/// turn, at 30, 60 and 144 frames a second, each run played by the built-in player until it is decided (Practice, which
/// only a death ends, for a while) and then checked.</summary>
public sealed class SoakRunner
{
    public static readonly int[] FrameRates = [30, 60, 144];

    /// <summary>Game time after which a run the built-in player has not decided counts as undecided.</summary>
    public const int LongestRunSeconds = 20 * 60;

    /// <summary>How long a Practice run is played: it has no end but the player's death.</summary>
    public const int PracticeSeconds = 8;

    private readonly HeadlessHost _host;

    public SoakRunner(int seed)
    {
        _host = GameHost.Create(new WorldOptions { Seed = seed }, options: new HeadlessOptions { ThrowOnHookError = false },
            new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
    }

    public World World => _host.World;

    /// <summary>What went wrong in one run; empty when nothing did.</summary>
    public sealed record Run(string Scene, int FrameRate, int Frames, RunResult Result, List<string> Faults);

    /// <summary>Plays the <paramref name="index"/>-th run of the soak.</summary>
    public Run Play(int index)
    {
        var scene = GameSetup.ModeScenes[index % GameSetup.ModeScenes.Count];
        // four modes and three rates: six runs meet every mode and every rate, twelve every pairing
        var rate = FrameRates[index % FrameRates.Length];
        _host.FrameRate = rate;
        _host.Start(scene);
        var dungeon = scene != GameSetup.PRACTICE_SCENE;
        var limit = rate * (dungeon ? LongestRunSeconds : PracticeSeconds);
        var (frames, result) = HeadlessRuns.PlayUntilDecided(_host, limit);

        var faults = new List<string>();
        foreach (var error in World.TakeHookErrors()) faults.Add($"hook error in {error.Where}: {error.Error.GetType().Name}: {error.Error.Message}");
        foreach (var entry in _host.LogSink.Entries)
            if (entry.Level == LogLevel.Error) faults.Add("error logged: " + entry.Message);
        _host.LogSink.Clear();
        foreach (var root in World.Roots) WalkPoses(root.Transform, faults);
        if (dungeon && result == RunResult.None) faults.Add($"undecided after {LongestRunSeconds} s of play");
        return new Run(scene, rate, frames, result, faults);
    }

    private static void WalkPoses(Transform t, List<string> faults)
    {
        if (!Finite(t.Position) || !Finite(t.LossyScale) || !float.IsFinite(t.Rotation.X) || !float.IsFinite(t.Rotation.Y)
            || !float.IsFinite(t.Rotation.Z) || !float.IsFinite(t.Rotation.W))
            faults.Add($"the pose of '{t.GameObject.Name}' is not finite: {t.Position} {t.Rotation} {t.LossyScale}");
        for (var i = 0; i < t.ChildCount; i++) WalkPoses(t.GetChild(i), faults);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
