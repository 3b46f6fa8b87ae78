using System.Numerics;
using Engine.Physics;

namespace Game.Code.Utilities;

public static class RigidbodyExtensions
{
    /// <summary>Brings the body to rest: no linear velocity, then no angular velocity.</summary>
    public static void Stop(this Rigidbody body)
    {
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
