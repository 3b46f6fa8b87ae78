using Game.Content.Autoplay;

namespace Game.Setup;

/// <summary>How one launch of the game plays: the choices of the command line that belong to the game, not to the
/// engine or the host.</summary>
public sealed class GameOptions
{
    /// <summary>The built-in player plays every run, as well as this skill allows; none leaves the runs to a person.</summary>
    public AutoplaySkill? Autoplay { get; init; }

    /// <summary>No sound this launch, whatever the player stored (the M key's choice is kept as it is).</summary>
    public bool Mute { get; init; }

    /// <summary>Nobody plays these runs in person (a replay): they show no first-run hints and count in no records.
    /// The built-in player's runs are demos too.</summary>
    public bool Demo { get; init; }
}
