using Engine;

namespace Game.Code.Utilities;

public static class SceneObjectExtensions
{
    public static void DestroyAllChildren(this GameObject go) => go.Transform.DestroyAllChildren();

    /// <summary>Sets <paramref name="layer"/> on every descendant, depth first; the object itself keeps its layer.</summary>
    public static void SetLayerRecursively(this GameObject go, int layer)
    {
        foreach (var child in go.Transform.Children)
        {
            child.GameObject.Layer = layer;
            child.GameObject.SetLayerRecursively(layer);
        }
    }
}
