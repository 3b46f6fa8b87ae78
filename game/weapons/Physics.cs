using System.Numerics;
using Engine.Maths;
using Engine.Physics;

namespace Game.Code.Gameplay;

/// <summary>Bounces the weapon off the surface it hit and hands it to gravity.</summary>
public sealed class Physics : CollisionBehaviour
{
    internal float _bounceMultiplier = 2f;

    public override void Perform(Weapon weapon, ContactPoint contact)
    {
        var travel = Vec.Normalized(weapon.Rigidbody.Position - weapon.LastFramePosition);
        var impulse = Vector3.Reflect(travel * _bounceMultiplier, contact.Normal);
        weapon.EnablePhysics();
        weapon.Rigidbody.AddForce(impulse, ForceMode.Impulse);
    }
}
