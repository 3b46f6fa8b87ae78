namespace Engine.InputActions;

/// <summary>Reads the name of one enum member from a description, ignoring case.</summary>
internal static class EnumNames
{
    /// <summary>True when <paramref name="text"/> is exactly one member's name. Unlike <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/>
    /// it refuses numbers, padding and comma lists, which would otherwise read as some other member.</summary>
    public static bool TryParse<T>(string text, out T value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
        {
            if (!string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) continue;
            value = Enum.Parse<T>(name);
            return true;
        }
        value = default;
        return false;
    }
}
