using Engine;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Picks one of its templates uniformly at random.</summary>
public sealed class RandomMonsterPicker : Component, IMonsterPicker
{
    internal Prefab[] _monsterTemplates = [];

    public Prefab PickMonster() => _monsterTemplates.PickRandom(World.Random);
}
