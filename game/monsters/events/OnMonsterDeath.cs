using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A monster has died; its death behaviours have run.</summary>
public sealed class OnMonsterDeath(Monster monster) : GameEvent
{
    public readonly Monster Monster = monster;
}
