namespace Engine.Physics;

/// <summary>Orders pairs of colliders by their serials, so every pass and every callback runs in a fixed order.</summary>
internal static class PairKey
{
    public static long Of(Collider a, Collider b) => ((long)a.Serial << 32) | (uint)b.Serial;
}
