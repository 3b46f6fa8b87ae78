using Game.Code.Gameplay;

namespace Game.View;

/// <summary>A monster of the fight as the screen shows it: its health bar and whether it still stands.</summary>
public sealed class MonsterInSight
{
    internal MonsterInSight(Monster monster) => Monster = monster;

    internal Monster Monster { get; }

    /// <summary>How full its health bar is, from 0 to 1.</summary>
    public float Health => Monster.CurrentHealth / MathF.Max(Monster.Settings.MaxHealth, 1e-3f);

    public bool Standing => !Monster.IsDestroyed && Monster.IsAlive;
}
