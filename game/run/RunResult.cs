using Engine.Hosting;

namespace Game.Setup;

/// <summary>How a run ended, or that it has not ended yet.</summary>
public enum RunResult
{
    None,
    Win,
    Lose,
}

/// <summary>The run's result as the closing summary line writes it, and playing a headless run until it is decided.</summary>
public static class RunResults
{
    /// <summary>"none", "win" or "lose": the word of the summary line's <c>result=</c>.</summary>
    public static string ToText(this RunResult result) => result switch
    {
        RunResult.Win => "win",
        RunResult.Lose => "lose",
        _ => "none",
    };

    /// <summary>The result a word of <see cref="ToText"/> stands for.</summary>
    public static RunResult Parse(string text) => text switch
    {
        "win" => RunResult.Win,
        "lose" => RunResult.Lose,
        "none" => RunResult.None,
        _ => throw new FormatException($"'{text}' is not a run result (none, win or lose)"),
    };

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
