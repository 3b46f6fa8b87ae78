namespace Game.Setup;

/// <summary>How one launch of the game plays: the choices of the command line that belong to the game, not to the
/// engine or the host.</summary>
public sealed class GameOptions
{
    /// <summary>This player plays every run (it joins each mode's scene); none leaves the runs to a person.</summary>
    public IBuiltInPlayer? Autoplay { get; init; }

    /// <summary>No sound this launch, whatever the player stored (the M key's choice is kept as it is).</summary>
    public bool Mute { get; init; }

    /// <summary>Nobody plays these runs in person (a replay): they show no first-run hints and count in no records.
    /// The built-in player's runs are demos too.</summary>
    public bool Demo { get; init; }
}
