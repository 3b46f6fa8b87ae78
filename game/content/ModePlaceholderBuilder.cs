using Engine;

namespace Game.Content;

/// <summary>Stands in for a game mode's scene until the mode is built: it loads and offers the way back to the menu.</summary>
public static class ModePlaceholderBuilder
{
    public static void Build(World world, string mode)
    {
        var root = world.CreateObject(mode);
        root.AddComponent<BackToMenuKey>();
    }
}
