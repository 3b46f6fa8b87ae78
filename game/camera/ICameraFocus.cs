using Engine;

namespace Game.Code;

/// <summary>Something the fallen player's view turns to: the camera looks at the nearest one when the player dies.</summary>
/// <remarks>Declared here so that the camera needs to know nothing of the rooms whose objects it looks at.</remarks>
public interface ICameraFocus
{
    Transform Transform { get; }

    /// <summary>Gone from the scene: there is nothing left to look at.</summary>
    bool IsDestroyed { get; }
}
