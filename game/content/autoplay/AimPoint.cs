using System.Numerics;
using Game.Code.Gameplay;

namespace Game.Content.Autoplay;

/// <summary>A point of a monster's body in plain sight, where it shows on screen, how much a hit there hurts, how
/// thick its part looks (world units across its narrower side) and whether it is the middle of its part (an end of
/// a part is a riskier aim).</summary>
public readonly record struct AimPoint(Monster Monster, Vector3 World, Vector2 Screen, float Depth, float Multiplier, float Size, bool Middle);
