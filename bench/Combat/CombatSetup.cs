using System.Numerics;

namespace Bench.Combat;

/// <summary>How big a benchmark combat is: how many monsters stand in the room and how many weapons a second are
/// thrown at them.</summary>
public sealed record CombatSetup(int Monsters = CombatSetup.DefaultMonsters, float ThrowsPerSecond = CombatSetup.DefaultThrowsPerSecond)
{
    public const int DefaultMonsters = 5;
    public const float DefaultThrowsPerSecond = 10;

    // five monsters a row, rows further back one behind the other, so the thrower sees every one of them
    private const int RowLength = 5;
    private const float RowSpacing = 2f;
    private static readonly Vector3[] Row =
    [
        new(-3.2f, 0, 4f), new(-1.6f, 0, 5.5f), new(0, 0, 4.5f), new(1.6f, 0, 5.5f), new(3.2f, 0, 4f),
    ];

    public Vector3 Slot(int index) => Row[index % RowLength] + new Vector3(0, 0, index / RowLength * RowSpacing);

    /// <summary>Far end of the furthest row, where the room's back wall goes.</summary>
    public float Depth => Slot(Monsters - 1).Z + 4f;
}
