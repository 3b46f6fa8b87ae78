namespace Game.View;

/// <summary>What a straight stretch of a throw's flight meets first.</summary>
public enum LineOfFlight
{
    /// <summary>Nothing: the weapon flies on.</summary>
    Open,
    /// <summary>A wall, the floor, a shield or a monster that no longer stands.</summary>
    Blocked,
    /// <summary>A standing monster's body where a hit hurts.</summary>
    Foe,
}
