using System.Numerics;
using Engine.Maths;
using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>Sticks the weapon into what it hit and carries it along with that part. Stuck in a monster, it is
/// despawned two seconds after the monster dies; stuck in a wall, it stays until another behaviour removes it.</summary>
public sealed class Stick : CollisionBehaviour
{
    public const float OUTSIDE_DISTANCE = 0.3f;

    /// <summary>A wall is hit head on and has no give: the blade goes in a little deeper.</summary>
    public const float WALL_OUTSIDE_DISTANCE = 0.2f;
    public const float DESPAWN_DELAY = 2f;

    public override void Perform(Weapon weapon, ContactPoint contact)
    {
        weapon.DisablePhysics();
        var other = contact.OtherCollider.Transform;
        var monster = contact.OtherCollider.GetComponentInParent<Monster>();

        Vector3 into;
        var outside = OUTSIDE_DISTANCE;
        if (monster != null)
        {
            into = Vec.Normalized(other.Position - contact.Point);
            weapon.DespawnAfterDeathOf(monster, DESPAWN_DELAY);
        }
        else
        {
            // a wall's centre may lie far to the side: go in along the flight instead
            into = Vec.Normalized(weapon.Rigidbody.Position - weapon.LastFramePosition);
            if (into == Vector3.Zero) into = -contact.Normal;
            outside = WALL_OUTSIDE_DISTANCE;
        }
        var position = contact.Point - into * outside;

        weapon.Rigidbody.IsKinematic = true;
        var rotation = Quat.LookRotation(into, Vector3.UnitY);
        // the blade runs along the weapon's own up axis: a quarter turn about its right axis points it into the part
        weapon.Transform.SetPositionAndRotation(position, rotation * Quat.AngleAxis(90f, Vector3.UnitX));
        weapon.Transform.SetParent(other, worldPositionStays: true);
    }
}
