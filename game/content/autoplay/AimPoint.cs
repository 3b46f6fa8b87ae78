using System.Numerics;
using Game.Code.Gameplay;

namespace Game.Content.Autoplay;

/// <summary>A point of a monster's body in plain sight, where it shows on screen, how much a hit there hurts, and
/// whether it is the middle of its part (an end of a part is a riskier aim).</summary>
public readonly record struct AimPoint(Monster Monster, Vector3 World, Vector2 Screen, float Depth, float Multiplier, bool Middle);
