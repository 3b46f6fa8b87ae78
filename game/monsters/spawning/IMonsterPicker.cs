using Engine;

namespace Game.Code.Gameplay;

/// <summary>Chooses the template of the next monster a spawner makes.</summary>
public interface IMonsterPicker
{
    Prefab PickMonster();
}
