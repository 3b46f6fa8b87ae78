using Engine;

namespace Game.Code.Gameplay;

/// <summary>The drag-and-throw controller of one hand; the weapon spawn event names it.</summary>
public class WeaponThrower : Component;
