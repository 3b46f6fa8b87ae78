namespace Corvane.Analytics;

/// <summary>What a property value holds.</summary>
public enum EPropertyKind
{
    NONE = 0,
    TEXT = 1,
    BOOL = 2,
    INT = 3,
    DOUBLE = 4,
}
