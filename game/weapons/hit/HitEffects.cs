using Engine;
using Engine.Rendering;

namespace Game.Code.Gameplay;

/// <summary>The pooled particle effects that burns and freezes show, and their return to the pool once the last
/// particles have faded.</summary>
internal static class HitEffects
{
    /// <summary>Seconds from stopping an effect to handing it back, for its last particles to fade.</summary>
    internal const float RETURN_DELAY = 2f;

    /// <summary>One list per world for the particle systems of the effect at hand, so that playing and stopping
    /// effects on every hit allocates nothing.</summary>
    private sealed class Found
    {
        public readonly List<ParticleSystem> Systems = new();
    }

    public static void Play(GameObject effect)
    {
        var systems = SystemsOf(effect);
        foreach (var particles in systems) particles.Play(withChildren: false);
        systems.Clear();
    }

    public static void Stop(GameObject? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        var systems = SystemsOf(effect);
        foreach (var particles in systems) particles.Stop(withChildren: false);
        systems.Clear();
        effect.World.Routines.Delay(effect, RETURN_DELAY, static (copy, _) => ((GameObject)copy).World.Pool.Despawn((GameObject)copy), effect);
    }

    private static List<ParticleSystem> SystemsOf(GameObject effect)
    {
        var systems = effect.World.GetOrAddService(static _ => new Found()).Systems;
        systems.Clear();
        effect.GetComponentsInChildren(systems);
        return systems;
    }
}
