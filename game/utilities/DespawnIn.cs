using Engine;
using Engine.Pooling;

namespace Game.Code.Utilities;

/// <summary>Returns its pooled object to the pool a fixed time after each spawn.</summary>
/// <remarks>Each timer belongs to the spawn that started it: a copy returned early by other code and spawned again
/// before the old timer fires keeps its new life.</remarks>
public sealed class DespawnIn : Component, IPoolable
{
    /// <summary>Seconds of game time each spawned copy lives.</summary>
    internal float _duration;

    public void OnSpawn()
    {
        World.Routines.Delay(this, _duration, static (timer, generation) => ((DespawnIn)timer).Despawn(generation), this,
            World.Pool.SpawnGeneration(GameObject));
    }

    public void OnDespawn()
    {
    }

    private void Despawn(int generation)
    {
        if (World.Pool.SpawnGeneration(GameObject) != generation) return;
        World.Pool.Despawn(GameObject);
    }
}
