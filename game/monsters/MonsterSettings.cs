namespace Game.Code.Gameplay;

/// <summary>Tuning of one monster template, authored with it.</summary>
public sealed class MonsterSettings
{
    internal float _maxHealth = 10f;
    internal float _distance = 4f;
    internal MonsterKind _kind = MonsterKind.Plain;

    /// <summary>Hit points after every spawn.</summary>
    public float MaxHealth => _maxHealth;

    /// <summary>How far ahead of the monster, along its facing, its combat trigger lies.</summary>
    public float Distance => _distance;

    /// <summary>What sort of foe this is, for what a player is told on first meeting one.</summary>
    public MonsterKind Kind => _kind;
}
