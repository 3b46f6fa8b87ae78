using System.Numerics;

namespace Game.Code.Gameplay;

/// <summary>What the throw rule asks of the scene: the aim help's target and the floor a raised throw comes down on.</summary>
public interface IThrowSurroundings
{
    /// <summary>The point, on the monster collider nearest to <paramref name="destination"/> within reach, closest to
    /// it; false (and the destination itself) when none is in reach.</summary>
    bool TryGetClosestTarget(Vector3 destination, out Vector3 target);

    /// <summary>Where a ray from <paramref name="from"/> along <paramref name="direction"/> meets the floor.</summary>
    bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 point);
}
