/*
 * Yields one report row on how much faster than real time a recorded run replays. Rows first has
 * RecordClassic play and record a run in memory, then hands that one recording to Replay again and
 * again, each time in a fresh world rebuilt from the recording's header. Speed is judged on the
 * median of the replays after the warm-up, but a divergence in any replay fails the row.
 */
using System.Diagnostics;
using Autoplay;
using Engine.Hosting;
using Engine.Replay;
using Engine;
using Game.Code.Gameplay;
using Game.Content;
using Game.Setup;

namespace Bench.Report;

/// <summary>Records one headless Classic run of the built-in player, then replays it headless several times in one
/// process, start-up included, and compares the real time the recording covers with the wall time a replay takes.</summary>
public static class ReplayProbe
{
    /// <summary>
    /// Includes the warm-up, so 12 - 4 = 8 replays are judged; it must stay above WarmUp, since Min
    /// throws on an empty list.
    /// </summary>
    public const int Replays = 12;

    // the first replays run while the JIT is still moving the hot code to its optimised tier
    public const int WarmUp = 4;
    private const int Seed = 4;

    public static IEnumerable<ReportRow> Rows()
    {
        var recording = RecordClassic();
        // Frames count as 1/60 s each: 18,000 frames are 300 s of play, so a replay taking 0.5 s
        // scores 600x.
        var recordedSeconds = recording.FrameCount / 60.0;
        var speedups = new List<double>();
        var diverged = 0;
        for (var i = 0; i < Replays; i++)
        {
            var (wall, matched) = Replay(recording);
            speedups.Add(recordedSeconds / wall);
            if (!matched) diverged++;
        }
        var warm = speedups.Skip(WarmUp).ToList();
        var median = PhysicsProbe.Median(warm);
        // Speed-ups are inverse to wall time, so the smallest one belongs to the slowest replay.
        var slowest = warm.Min();
        yield return new ReportRow("headless replay of a Classic recording vs real time", ">= 300x",
            $"{PerfReport.F(median, 0)}x median of {warm.Count} warm replays", "real time (1x)", $"{PerfReport.F(median, 0)}x",
            median >= 300 && diverged == 0,
            $"{recording.FrameCount} frames ({PerfReport.F(recordedSeconds, 0)} s of play, {recording.CheckpointCount} checkpoints); " +
            $"first replay in the process (JIT cold) {PerfReport.F(speedups[0], 0)}x, {WarmUp} replays to warm up; slowest warm {PerfReport.F(slowest, 0)}x; " +
            $"{(diverged == 0 ? "every replay matched every checkpoint" : $"{diverged} replays DIVERGED")}");
    }

    private static Recording RecordClassic()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = Seed, Clock = new VirtualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) }, options: new HeadlessOptions { ThrowOnHookError = false });
        var world = host.World;
        GameSetup.Configure(world, new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        world.Scenes.Load(GameSetup.CLASSIC_SCENE);
        // Carries what Replay needs to rebuild the same start: seed, scene and clock, the last
        // read before the first frame is played.
        var header = new RecordingHeader
        {
            GameVersion = world.Application.Version, SettingsDigest = SettingsDigest.Of(world.Settings.Directory), Seed = Seed,
            Scene = GameSetup.CLASSIC_SCENE, ClockStartTicks = world.Clock.UtcNow.Ticks, Autoplayed = true,
        };
        var bytes = new MemoryStream();
        var recorder = new Recorder(world, new RecordingWriter(header, [("memory", bytes)], line => throw new IOException(line)));
        // The tap must be set before play starts and the recorder finished before the bytes are
        // read back.
        host.FrameTap = recorder;
        HeadlessRuns.PlayUntilDecided(host, AutoplayProbe.FrameCap);
        host.Shutdown();
        recorder.Finish();
        return Recording.Read(bytes.ToArray());
    }

    /// <summary>One replay from a fresh world to the recording's end; its wall time and whether it matched.</summary>
    private static (double WallSeconds, bool Matched) Replay(Recording recording)
    {
        // Taken before the host exists, so building the world, loading the scene and shutting down
        // all count as replay time.
        var start = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(new WorldOptions { Seed = recording.Header.Seed, Clock = new VirtualClock(new DateTime(recording.Header.ClockStartTicks, DateTimeKind.Utc)) }, options: new HeadlessOptions { ThrowOnHookError = false });
        // No built-in player is configured here, unlike in RecordClassic; the replayer is the
        // frame tap instead.
        GameSetup.Configure(host.World);
        host.World.Scenes.Load(recording.Header.Scene);
        var replayer = new Replayer(host.World, recording);
        host.FrameTap = replayer;
        host.Step(recording.FrameCount);
        host.Shutdown();
        replayer.Finish();
        var wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        return (wall, replayer.DivergedAt == null);
    }
}
