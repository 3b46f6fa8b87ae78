namespace Engine.Physics;

/// <summary>Sorts pairs by key without allocating.</summary>
internal sealed class ColliderPairOrder : IComparer<ColliderPair>
{
    public static readonly ColliderPairOrder Instance = new();

    public int Compare(ColliderPair x, ColliderPair y) => x.Key.CompareTo(y.Key);
}
