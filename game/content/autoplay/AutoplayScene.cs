using Engine;
using Game.Setup;

namespace Game.Content.Autoplay;

/// <summary>Puts the built-in player into a mode's scene when the world asked for one (<c>--autoplay</c>).</summary>
public static class AutoplayScene
{
    public static void AddTo(World world)
    {
        if (world.GetService<AutoplayRequest>() is not { } request) return;
        var player = world.CreateObject("Autoplayer").AddComponent<Autoplayer>();
        player._skill = request.Skill;
        player._random = request.Random;
    }
}
