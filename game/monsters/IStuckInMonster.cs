using Engine;

namespace Game.Code.Gameplay;

/// <summary>Something stuck in a monster that belongs to the pool, not to the monster: a dying monster keeps it at its
/// size and hands it back to the pool when it goes.</summary>
/// <remarks>Declared here so that the monsters need to know nothing of what sticks in them.</remarks>
public interface IStuckInMonster
{
    Transform Transform { get; }
    GameObject GameObject { get; }
}
