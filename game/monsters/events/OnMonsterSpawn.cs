using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A monster has been spawned and reset.</summary>
public sealed class OnMonsterSpawn(Monster monster) : GameEvent
{
    public readonly Monster Monster = monster;
}
