using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A monster has entered combat.</summary>
public sealed class OnCombatStarted(Monster monster) : GameEvent
{
    public readonly Monster Monster = monster;
}
