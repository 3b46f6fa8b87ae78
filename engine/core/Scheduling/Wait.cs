namespace Engine.Scheduling;

/// <summary>What a routine waits for before its next step. Yielded by value, so waiting never allocates.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte
    {
        NextStep,
        Seconds,
        Until,
        Routine,
    }

    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    private Wait(WaitKind kind, float duration = 0, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume at the next step of the routine's own segment (next frame, or next physics step).</summary>
    public static Wait Next => default;

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume at the first step at which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume once <paramref name="routine"/> has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
}
