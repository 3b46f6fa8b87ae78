using Engine.Hosting;
using Game.Setup;

namespace Bench;

/// <summary>Playing a headless run until it is decided: the bench times it, the tests' soak and replays check it.</summary>
public static class HeadlessRuns
{
    /// <summary>Steps <paramref name="host"/> until the run in its world is decided, at most <paramref name="maxFrames"/>
    /// frames; <paramref name="step"/>, when given, steps each frame instead (to time it, say).</summary>
    /// <returns>The frames stepped and the result they ended on.</returns>
    public static (int Frames, RunResult Result) PlayUntilDecided(HeadlessHost host, int maxFrames, Action<HeadlessHost>? step = null)
    {
        var frames = 0;
        while (frames < maxFrames && GameSetup.Result(host.World) == RunResult.None)
        {
            if (step != null) step(host);
            else host.Step();
            frames++;
        }
        return (frames, GameSetup.Result(host.World));
    }
}
