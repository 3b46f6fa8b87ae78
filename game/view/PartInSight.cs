using System.Numerics;

namespace Game.View;

/// <summary>A point of a fighting monster's body in plain sight: where in the scene it is, where it shows on screen and
/// how far away, what the part looks like, how thick it looks (world units across its narrower side) and whether it is
/// the middle of its part (an end of a part is a riskier aim).</summary>
public readonly record struct PartInSight(MonsterInSight Monster, Vector3 Point, Vector2 Screen, float Depth, PartKind Kind, float Size, bool Middle);
