namespace Engine.Physics;

/// <summary>Tells cheaply whether a transform's world pose may have changed since a stamp was taken.</summary>
internal static class TransformStamps
{
    /// <summary>The latest change stamp of <paramref name="world"/>'s transforms.</summary>
    public static long Now(World world) => world.TransformChangeStamp;

    /// <summary>True when <paramref name="transform"/> or an ancestor changed after <paramref name="stamp"/>.</summary>
    public static bool ChangedSince(Transform transform, long stamp)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t.ChangeStamp > stamp) return true;
        return false;
    }
}
