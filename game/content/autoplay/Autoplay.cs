using Engine;

namespace Game.Content.Autoplay;

/// <summary>Puts the built-in player into a mode's scene when the world asked for one (<c>--autoplay</c>).</summary>
public static class Autoplay
{
    public static void AddToScene(World world)
    {
        if (world.GetService<AutoplayRequest>() == null) return;
        world.CreateObject("Autoplayer").AddComponent<Autoplayer>();
    }
}
