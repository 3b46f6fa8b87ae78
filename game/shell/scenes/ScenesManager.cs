using Game.Code.Patterns;

/// <summary>Loads the scenes of the four game modes for the menu. The first one created lives for the rest of the
/// process; one brought along by a later load (the menu's own, when coming back) destroys itself.</summary>
public sealed class ScenesManager : SceneSingleton<ScenesManager>
{
    /// <summary>Scene names of the four modes, authored with the scene.</summary>
    public string ClassicScene = "";
    public string OutSmartScene = "";
    public string ArcadeScene = "";
    public string PracticeScene = "";

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // stays where it is in the hierarchy: it sits on a root object of the menu scene
        World.KeepAcrossLoads(GameObject);
    }

    /// <summary>Starts loading <paramref name="sceneName"/> in place of every loaded scene; <paramref name="onFinished"/>
    /// (if any) is called once the load has completed.</summary>
    public void LoadScene(string sceneName, Action? onFinished = null) => World.Scenes.LoadAsync(sceneName, onFinished);
}
