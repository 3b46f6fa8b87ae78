using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Jitter's broad-phase filter: shapes of one body never pair, nor do two bodies of which neither is dynamic
/// (Jitter would never make a contact of them; the overlap pass does), and the layer matrix decides the rest.
/// Jitter asks again every step, so layer changes take effect at once.</summary>
/// <remarks>The tree itself keeps no pair of two non-dynamic bodies either (<see cref="KeepsPair"/>); it asks only as
/// it finds pairs, so a body that turns dynamic is taken into the tree again and its pairs are looked for afresh
/// (see <see cref="PhysicsBody.ApplySettings"/>). A pair kept from before a body turned kinematic is refused here.</remarks>
internal sealed class LayerFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    /// <summary>The broad phase's own filter, asked as pairs are found: it keeps no pair of which neither body is
    /// dynamic, so a crowd of animated parts pressing together keeps Jitter's pair set small and steady (it held
    /// thousands of such pairs, growing and shrinking as the crowd gathered, and resizing each time).</summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
        return a.Owner != b.Owner && (a.Owner.Jitter.MotionType == MotionType.Dynamic || b.Owner.Jitter.MotionType == MotionType.Dynamic);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner == b.Owner) return false;
        if (a.Owner.Jitter.MotionType != MotionType.Dynamic && b.Owner.Jitter.MotionType != MotionType.Dynamic) return false;
        return layers.Collides(a.Collider.Layer, b.Collider.Layer);
    }
}
