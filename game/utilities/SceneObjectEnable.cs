using Engine;

namespace Game.Code.Utilities;

/// <summary>Shows exactly one object of a list; meant to be bound to UI buttons.</summary>
public sealed class SceneObjectEnable : Component
{
    internal List<GameObject?> sceneObjects = new();

    /// <summary>Activates <paramref name="target"/> and deactivates every other listed object; a target outside the
    /// list leaves them all inactive.</summary>
    public void EnableSceneObject(GameObject? target)
    {
        foreach (var go in sceneObjects)
        {
            if (go == null || go.IsDestroyed) continue;
            go.SetActive(go == target);
        }
    }
}
