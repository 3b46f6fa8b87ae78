using Engine;

namespace Game.Code;

/// <summary>The main menu's four mode buttons; each loads its mode's scene through the <see cref="ScenesManager"/>.</summary>
public sealed class MainMenu : Component
{
    public void GoClassicMode() => Manager.LoadScene(Manager.ClassicScene);

    public void GoOutsmart() => Manager.LoadScene(Manager.OutSmartScene);

    public void GoArcade() => Manager.LoadScene(Manager.ArcadeScene);

    public void GoPractice() => Manager.LoadScene(Manager.PracticeScene);

    private ScenesManager Manager =>
        ScenesManager.Of(World) ?? throw new InvalidOperationException("a ScenesManager must exist before a mode button is pressed");
}
