using Engine;
using Engine.Rendering;

namespace Game.Code.Gameplay;

/// <summary>The pooled particle effects that burns and freezes show, and their return to the pool once the last
/// particles have faded.</summary>
internal static class HitEffects
{
    /// <summary>Seconds from stopping an effect to handing it back, for its last particles to fade.</summary>
    internal const float RETURN_DELAY = 2f;

    public static void Play(GameObject effect)
    {
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Play(withChildren: false);
    }

    public static void Stop(GameObject? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Stop(withChildren: false);
        effect.World.Routines.Delay(effect, RETURN_DELAY, static (copy, _) => ((GameObject)copy).World.Pool.Despawn((GameObject)copy), effect);
    }
}
