using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The last monster of the current combat has died; carries that monster.</summary>
public sealed class OnCombatEnded(Monster monster) : GameEvent
{
    public readonly Monster Monster = monster;
}
