using Engine;
using Engine.Pooling;

namespace Bench.Combat.Placeholder;

/// <summary>A stand-in thrown weapon: flies, strikes one monster part at most, and goes back to the pool a moment
/// after the strike or when its flight time is up. A strike bursts the scene's hit particles at it.</summary>
public sealed class PlaceholderWeapon : Component, IPoolable
{
    internal float _flightTime = 1.5f;
    internal float _afterStrike = 0.2f;

    private float _left;

    public bool IsSpent { get; private set; }

    public void OnSpawn()
    {
        IsSpent = false;
        _left = _flightTime;
    }

    public void OnDespawn() { }

    public void Strike()
    {
        IsSpent = true;
        _left = MathF.Min(_left, _afterStrike);
        if (World.GetService<HitBurst>() is { } burst) burst.At(Transform.Position);
    }

    protected internal override void Update()
    {
        _left -= World.Time.DeltaTime;
        if (_left <= 0f) World.Pool.Despawn(GameObject);
    }
}
