using Engine;

namespace Game.Code.Gameplay;

/// <summary>Scales every weapon hit on the collider of its own scene object; 0 makes that collider a shield.</summary>
public sealed class DamageMultiplier : Component
{
    internal float _amount = 1f;

    public float Amount => _amount;
}
