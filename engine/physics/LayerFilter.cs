using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Jitter's broad-phase filter: shapes of one body never pair, and the layer matrix decides the rest.
/// Jitter asks again every step, so layer changes take effect at once.</summary>
internal sealed class LayerFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return a.Owner != b.Owner && layers.Collides(a.Collider.Layer, b.Collider.Layer);
    }
}
