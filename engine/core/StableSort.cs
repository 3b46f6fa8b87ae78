namespace Engine;

/// <summary>An in-place insertion sort that keeps equal items in their order, without the allocations of LINQ: the
/// lists it sorts (components of one load, canvases) are short and nearly sorted.</summary>
internal static class StableSort
{
    public static void Sort<T>(List<T> list, Comparison<T> comparison)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && comparison(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
