using System.Numerics;

namespace Game.Code.Gameplay;

/// <summary>What a release hands the throw rule: where the weapon leaves from, the flick as measured (averaged pointer
/// movement, the same at any frame rate and window size), whether the weapon glints, the hand's orientation in the
/// world, and whether precision aim is on.</summary>
public readonly record struct ThrowRelease(Vector3 Start, Vector2 Flick, bool Charged, Quaternion Hand, bool Precise = false);
