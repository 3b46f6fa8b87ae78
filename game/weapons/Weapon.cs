using Engine;

namespace Game.Code.Gameplay;

/// <summary>A thrown weapon; the throw and spawn events of the bus carry it.</summary>
public class Weapon : Component;
