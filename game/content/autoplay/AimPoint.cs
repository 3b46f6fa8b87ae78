using System.Numerics;
using Game.Code.Gameplay;

namespace Game.Content.Autoplay;

/// <summary>A point of a monster's body in plain sight, where it shows on screen and how much a hit there hurts.</summary>
public readonly record struct AimPoint(Monster Monster, Vector3 World, Vector2 Screen, float Depth, float Multiplier);
