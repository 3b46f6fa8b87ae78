namespace Game.Code.Gameplay;

/// <summary>What sort of foe a monster is, as far as a player first meeting it needs to be told: the plain ones need no
/// word; a shield-bearer, a flyer and a brute each ask for a throw of their own.</summary>
public enum MonsterKind
{
    Plain,
    ShieldBearer,
    Flyer,
    Brute,
}
