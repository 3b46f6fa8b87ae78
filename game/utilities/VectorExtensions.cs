using System.Numerics;

namespace Game.Code.Utilities;

/// <summary>Vector averaging and comparison as extensions.</summary>
public static class VectorExtensions
{
    /// <summary>The mean of the vectors, component by component; zero for an empty sequence.</summary>
    public static Vector2 Average(this IEnumerable<Vector2> vectors) => vectors switch
    {
        // the pointer's recent movements are averaged every frame: walk the common collections with their struct
        // enumerators instead of a boxed one
        Queue<Vector2> queue => Mean(queue.GetEnumerator()),
        List<Vector2> list => Mean(list.GetEnumerator()),
        _ => Mean(vectors.GetEnumerator()),
    };

    private static Vector2 Mean<TEnumerator>(TEnumerator vectors) where TEnumerator : IEnumerator<Vector2>
    {
        var count = 0;
        var sum = Vector2.Zero;
        try
        {
            while (vectors.MoveNext())
            {
                sum += vectors.Current;
                count++;
            }
        }
        finally
        {
            vectors.Dispose();
        }
        return count == 0 ? Vector2.Zero : sum / count;
    }

    /// <summary>True when the distance between <paramref name="a"/> and <paramref name="b"/> is strictly below <paramref name="threshold"/>.</summary>
    public static bool Approximately(this Vector3 a, Vector3 b, float threshold) => Vector3.Distance(a, b) < threshold;
}
