namespace Engine.Physics;

/// <summary>Sorts pairs by key; a cached delegate, since sorting with a comparer object allocates a delegate per call.</summary>
internal static class ColliderPairOrder
{
    public static readonly Comparison<ColliderPair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);
}
