using Engine;

namespace Game.Code.Gameplay;

/// <summary>An enemy of the dungeon; the combat and death events of the bus carry it.</summary>
public class Monster : Component;
