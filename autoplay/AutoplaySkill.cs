namespace Autoplay;

/// <summary>How well the built-in player plays: how long it takes to react and to reach a hand, how often it spins a
/// weapon before throwing, and how far its eye and its hand stray. Times are in seconds, angles in degrees.</summary>
/// <remarks>The defaults are those of a practised player with a mouse: a fair fight is won, a careless tuning shows.</remarks>
public sealed record AutoplaySkill
{
    /// <summary>The pause between a combat's start and the first reach for a hand.</summary>
    public float FirstReactionMin { get; init; } = 0.35f;
    public float FirstReactionMax { get; init; } = 0.7f;

    /// <summary>The pause after a throw before the next reach.</summary>
    public float NextReactionMin { get; init; } = 0.1f;
    public float NextReactionMax { get; init; } = 0.35f;

    /// <summary>How long moving the pointer onto a hand takes.</summary>
    public float ReachMin { get; init; } = 0.12f;
    public float ReachMax { get; init; } = 0.25f;

    /// <summary>How far from the weapon's middle the press lands, in pixels.</summary>
    public float PressScatter { get; init; } = 10f;

    /// <summary>Chance that a throw is spun up to a charge first.</summary>
    public float ChargeChance { get; init; } = 0.6f;

    /// <summary>The spinning circle's radius in pixels and its speed in turns a second; it gives up after the timeout.</summary>
    public float SpinRadius { get; init; } = 45f;
    public float SpinTurnsPerSecond { get; init; } = 2.5f;
    public float SpinTimeout { get; init; } = 1.5f;

    /// <summary>Chance of aiming at the part that hurts most (a head) rather than any part in sight.</summary>
    public float WeakSpotChance { get; init; } = 0.35f;

    /// <summary>Standard deviation of where the eye places the aimed point, in world units along each axis.</summary>
    public float SightError { get; init; } = 0.07f;

    /// <summary>Standard deviations of the flick's direction (degrees) and of its strength (a fraction of it).</summary>
    public float AimErrorDegrees { get; init; } = 1.5f;
    public float StrengthError { get; init; } = 0.04f;

    /// <summary>The flick takes this many frames, the last one held still.</summary>
    public int FlickFramesMin { get; init; } = 7;
    public int FlickFramesMax { get; init; } = 12;

    public static AutoplaySkill Default { get; } = new();

    /// <summary>Someone on a first few runs: slower, never spins a weapon up, goes for the body rather than the head,
    /// and misjudges a flick three times as much.</summary>
    public static AutoplaySkill Newcomer { get; } = new()
    {
        FirstReactionMin = 0.6f, FirstReactionMax = 1.2f,
        NextReactionMin = 0.3f, NextReactionMax = 0.8f,
        ReachMin = 0.25f, ReachMax = 0.5f,
        PressScatter = 20f,
        ChargeChance = 0f,
        WeakSpotChance = 0f,
        SightError = 0.15f,
        AimErrorDegrees = 4.5f,
        StrengthError = 0.12f,
    };
}
