using Engine;
using Game.View;

namespace Game.Setup;

/// <summary>A player that plays the runs instead of a person, from outside the game: it sees each mode's scene only
/// through the view the game publishes there and plays it only through the pointer.</summary>
public interface IBuiltInPlayer
{
    /// <summary>Puts the player into the mode's scene being built around <paramref name="view"/>.</summary>
    /// <returns>The component that plays, which the pause menu switches off while it shows.</returns>
    Component Join(PlayView view);
}
