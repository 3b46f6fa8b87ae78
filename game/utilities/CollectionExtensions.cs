using Engine.Maths;

namespace Game.Code.Utilities;

/// <summary>Random picks from collections, drawn from the world's seedable random source.</summary>
public static class CollectionExtensions
{
    /// <summary>An element chosen uniformly; the sequence must not be empty.</summary>
    public static T PickRandom<T>(this IEnumerable<T> items, IRandomSource random)
    {
        var list = items as IReadOnlyList<T>;
        var count = list?.Count ?? items.Count();
        if (count == 0) throw new ArgumentException("cannot pick from an empty sequence", nameof(items));
        var index = random.Range(0, count);
        return list != null ? list[index] : items.ElementAt(index);
    }
}
