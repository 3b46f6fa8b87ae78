namespace Game.Setup;

/// <summary>How a run ended, or that it has not ended yet.</summary>
public enum RunResult
{
    None,
    Win,
    Lose,
}

/// <summary>The run's result as the closing summary line writes it.</summary>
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
}
