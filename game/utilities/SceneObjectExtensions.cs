using Engine;

namespace Game.Code.Utilities;

public static class SceneObjectExtensions
{
    public static void DestroyAllChildren(this GameObject go) => go.Transform.DestroyAllChildren();

    /// <summary>Sets <paramref name="layer"/> on every descendant, depth first; the object itself keeps its layer.</summary>
    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        // by index: a foreach over the read-only children list would box an enumerator at every level
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            child.Layer = layer;
            child.SetLayerRecursively(layer);
        }
    }
}
