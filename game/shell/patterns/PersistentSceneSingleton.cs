namespace Game.Code.Patterns;

/// <summary>A scene singleton whose instance survives scene loads: it moves to the root and is kept across loads.
/// A duplicate brought by a later load destroys itself and leaves nothing behind.</summary>
public abstract class PersistentSceneSingleton<T> : SceneSingleton<T> where T : PersistentSceneSingleton<T>
{
    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        Transform.SetParent(null);
        World.KeepAcrossLoads(GameObject);
    }
}
