using System.Numerics;
using Engine;

namespace Game.Code.Utilities;

public static class TransformExtensions
{
    /// <summary>Back to the parent's origin: zero position, unit scale, no rotation.</summary>
    public static void LocalReset(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Destroys every child (deferred to the end of the frame), last child first.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--) transform.GetChild(i).GameObject.Destroy();
    }
}
