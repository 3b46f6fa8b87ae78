using System.Globalization;

namespace Corvane.Analytics;

/// <summary>A value of a property map: absent, text, bool, 32-bit integer or 64-bit float.</summary>
/// <remarks>A value type, so filling the module's reused maps allocates nothing beyond the texts themselves.</remarks>
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    private readonly string? m_text;
    private readonly double m_number;

    private PropertyValue(EPropertyKind kind, string? text, double number)
    {
        Kind = kind;
        m_text = text;
        m_number = number;
    }

    /// <summary>The absent value.</summary>
    public static PropertyValue None => default;

    public EPropertyKind Kind { get; }

    public bool IsNone => Kind == EPropertyKind.NONE;

    /// <summary>A text value; none stays absent.</summary>
    public static PropertyValue Text(string? text) => text == null ? None : new(EPropertyKind.TEXT, text, 0);

    public static PropertyValue Bool(bool value) => new(EPropertyKind.BOOL, null, value ? 1 : 0);

    public static PropertyValue Int(int value) => new(EPropertyKind.INT, null, value);

    public static PropertyValue Double(double value) => new(EPropertyKind.DOUBLE, null, value);

    public static implicit operator PropertyValue(string? text) => Text(text);
    public static implicit operator PropertyValue(bool value) => Bool(value);
    public static implicit operator PropertyValue(int value) => Int(value);
    public static implicit operator PropertyValue(double value) => Double(value);

    public string AsText => Kind == EPropertyKind.TEXT ? m_text! : throw WrongKind(EPropertyKind.TEXT);
    public bool AsBool => Kind == EPropertyKind.BOOL ? m_number != 0 : throw WrongKind(EPropertyKind.BOOL);
    public int AsInt => Kind == EPropertyKind.INT ? (int)m_number : throw WrongKind(EPropertyKind.INT);
    public double AsDouble => Kind == EPropertyKind.DOUBLE ? m_number : throw WrongKind(EPropertyKind.DOUBLE);

    /// <summary>The value's text form, none for an absent value: integers in decimal digits, booleans "True" or "False",
    /// floats in the shortest form that reads back exactly, always in the invariant culture.</summary>
    public string? ToText() => Kind switch
    {
        EPropertyKind.TEXT => m_text,
        EPropertyKind.BOOL => m_number != 0 ? bool.TrueString : bool.FalseString,
        EPropertyKind.INT => ((int)m_number).ToString(CultureInfo.InvariantCulture),
        EPropertyKind.DOUBLE => m_number.ToString("R", CultureInfo.InvariantCulture),
        _ => null,
    };

    public override string ToString() => ToText() ?? "";

    public bool Equals(PropertyValue other) =>
        Kind == other.Kind && m_text == other.m_text && m_number.Equals(other.m_number);

    public override bool Equals(object? obj) => obj is PropertyValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, m_text, m_number);

    public static bool operator ==(PropertyValue left, PropertyValue right) => left.Equals(right);
    public static bool operator !=(PropertyValue left, PropertyValue right) => !left.Equals(right);

    private InvalidOperationException WrongKind(EPropertyKind wanted) =>
        new($"the property value is {Kind}, not {wanted}");
}
