using System.Numerics;
using Engine.Rendering;

namespace Bench.Combat;

/// <summary>The scene's one hit-particle system, moved to each strike.</summary>
public sealed class HitBurst(ParticleSystem system)
{
    public void At(Vector3 position)
    {
        system.Transform.Position = position;
        system.Stop(withChildren: false);
        system.Play(withChildren: false);
    }
}
