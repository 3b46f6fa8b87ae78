using Engine.Hosting;
using Engine;
using Game.Content;
using Game.Setup;

namespace Tests.Game;

/// <summary>Headless hosts wired exactly like the shipped game.</summary>
public static class GameHost
{
    /// <summary>A host whose world went through the game's composition root (scenes, layers, settings, launch hook).</summary>
    public static HeadlessHost Create(WorldOptions? world = null, HeadlessOptions? options = null, GameOptions? game = null)
    {
        var host = new HeadlessHost(world, options);
        GameSetup.Configure(host.World, game);
        return host;
    }
}
