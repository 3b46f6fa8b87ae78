using System.Numerics;

namespace Game.Code.Gameplay;

/// <summary>What the throw rule asks of the scene: the aim help's target and the floor a raised throw comes down on.</summary>
public interface IThrowSurroundings
{
    /// <summary>The point the aim help pulls the throw of <paramref name="release"/>, ending at
    /// <paramref name="destination"/>, towards: on a monster within reach of the destination; false (and the
    /// destination itself) when none is in reach. <paramref name="control"/> is the control point the throw's curve
    /// bends through.</summary>
    bool TryGetClosestTarget(Vector3 destination, in ThrowRelease release, Vector3 control, out Vector3 target);

    /// <summary>Where a ray from <paramref name="from"/> along <paramref name="direction"/> meets the floor.</summary>
    bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 point);
}
