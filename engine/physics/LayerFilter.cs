using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Jitter's broad-phase filter: shapes of one body never pair, nor do two bodies of which neither is dynamic
/// (Jitter would never make a contact of them; the overlap pass does), and the layer matrix decides the rest.
/// Jitter asks again every step, so layer changes take effect at once.</summary>
/// <remarks>Without the second rule, a crowd's animated parts kept thousands of pairs of their own that only cost
/// upkeep. A body that turns dynamic is taken into the tree again, so its pairs are looked for afresh.</remarks>
internal sealed class LayerFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner == b.Owner) return false;
        if (a.Owner.Jitter.MotionType != MotionType.Dynamic && b.Owner.Jitter.MotionType != MotionType.Dynamic) return false;
        return layers.Collides(a.Collider.Layer, b.Collider.Layer);
    }
}
