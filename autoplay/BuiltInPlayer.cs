using Engine;
using Engine.Maths;
using Game.Setup;
using Game.View;

namespace Autoplay;

/// <summary>The built-in player as the game takes it (<see cref="GameOptions.Autoplay"/>): it joins every mode's scene
/// and plays it as well as <see cref="Skill"/> allows.</summary>
public sealed class BuiltInPlayer(AutoplaySkill skill) : IBuiltInPlayer
{
    public AutoplaySkill Skill { get; } = skill;

    public Component Join(PlayView view)
    {
        var player = view.World.CreateObject("Autoplayer").AddComponent<Autoplayer>();
        player.Watch(view, Skill, PlayerStream.Of(view.World));
        return player;
    }

    /// <summary>The player's own random source, made from the world's seed and kept by the world, so the player of a
    /// restarted run draws on where the last one stopped. It stands apart from the game's two sources: the player's
    /// draws never change the game's.</summary>
    private sealed class PlayerStream(int seed)
    {
        // any constant that keeps the player's stream apart from the world's two
        private const int SALT = 0x5D1A7E3B;

        private IRandomSource Random { get; } = new RandomSource(seed ^ SALT);

        public static IRandomSource Of(World world) => world.GetOrAddService(static w => new PlayerStream(w.Seed)).Random;
    }
}
