using Engine;

namespace Game.Code.Gameplay;

/// <summary>Picks its templates in list order, starting over after the last.</summary>
public sealed class MonsterSequentialPicker : Component, IMonsterPicker
{
    internal List<Prefab> _monstersList = new();

    private int _monsterListId;

    public Prefab PickMonster()
    {
        var template = _monstersList[_monsterListId % _monstersList.Count];
        _monsterListId += 1;
        return template;
    }
}
