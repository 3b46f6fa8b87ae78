using System.Numerics;
using Engine.Maths;

namespace Engine.Replay;

/// <summary>A small digest of a world's game state for a recording's checkpoints: the local pose and activity of every
/// scene object in hierarchy order, the gameplay random source's state, the game time and the frame count. Two runs
/// that agree on it have, as far as anyone can see, played the same.</summary>
/// <remarks>Left out: a player's objects (<see cref="IOutsideGame"/>), and the screen's UI, which only shows the game
/// and also shows what the person's own stored choices ask for (first-run hints, records), which a recording does not
/// carry.</remarks>
public static class StateDigest
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        var hash = OffsetBasis;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<IOutsideGame>() == null) Add(ref hash, roots[i].Transform);
        Mix(ref hash, world.Random is RandomSource random ? random.StateDigest : 0);
        Mix(ref hash, (ulong)BitConverter.DoubleToInt64Bits(world.Time.GameTimeAsDouble));
        Mix(ref hash, (ulong)world.Time.FrameCount);
        return hash;
    }

    private static void Add(ref ulong hash, Transform transform)
    {
        if (transform.GameObject.GetComponent<UI.RectTransform>() != null) return;
        Mix(ref hash, transform.GameObject.ActiveSelf ? 1UL : 2UL);
        Add(ref hash, transform.LocalPosition);
        var rotation = transform.LocalRotation;
        Mix(ref hash, Bits(rotation.X) | (ulong)Bits(rotation.Y) << 32);
        Mix(ref hash, Bits(rotation.Z) | (ulong)Bits(rotation.W) << 32);
        Add(ref hash, transform.LocalScale);
        for (var i = 0; i < transform.ChildCount; i++) Add(ref hash, transform.GetChild(i));
        // a marker after the children, so that a subtree moved up a level changes the digest
        Mix(ref hash, 3);
    }

    private static void Add(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, Bits(v.X) | (ulong)Bits(v.Y) << 32);
        Mix(ref hash, Bits(v.Z));
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static void Mix(ref ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash ^= value & 0xFF;
            hash *= Prime;
            value >>= 8;
        }
    }
}
