using Engine.Storage;
using Engine;

namespace Game.Desktop;

/// <summary>Reads the game's own preferences tolerantly: a value missing gets its default quietly; one out of range
/// or stored as another type (a hand-edited file, an older build) gets its default and one warning naming the key.</summary>
internal static class StoredValues
{
    public static float Float(World world, string key, float fallback, float min, float max)
    {
        var prefs = world.Preferences;
        if (!prefs.HasKey(key)) return fallback;
        // stored floats are always finite, so NaN can only mean "stored as another type"
        var value = prefs.GetFloat(key, float.NaN);
        if (float.IsNaN(value)) return Warn(world, key, "is not a number with a fraction", fallback);
        if (value < min || value > max) return Warn(world, key, $"is {value}, outside {min} to {max}", fallback);
        return value;
    }

    public static int Int(World world, string key, int fallback, IReadOnlyList<int> allowed) =>
        Int(world, key, fallback, allowed.Contains, $"one of {string.Join(", ", allowed)}");

    public static int Int(World world, string key, int fallback, int min, int max) =>
        Int(world, key, fallback, v => v >= min && v <= max, $"within {min} to {max}");

    public static bool Bool(World world, string key, bool fallback) =>
        Int(world, key, fallback ? 1 : 0, [0, 1]) == 1;

    private static int Int(World world, string key, int fallback, Func<int, bool> allowed, string expected)
    {
        var prefs = world.Preferences;
        if (!prefs.HasKey(key)) return fallback;
        if (!IsInt(prefs, key)) return Warn(world, key, "is not a whole number", fallback);
        var value = prefs.GetInt(key);
        return allowed(value) ? value : Warn(world, key, $"is {value}, not {expected}", fallback);
    }

    public static string? String(World world, string key)
    {
        var prefs = world.Preferences;
        if (!prefs.HasKey(key)) return null;
        var value = prefs.GetString(key, "\0");
        return value == "\0" ? Warn<string?>(world, key, "is not text", null) : value;
    }

    private static bool IsInt(Preferences prefs, string key) =>
        prefs.GetInt(key, int.MinValue) != int.MinValue || prefs.GetInt(key, int.MaxValue) != int.MaxValue;

    private static T Warn<T>(World world, string key, string problem, T fallback)
    {
        world.Log.Warning($"The stored preference '{key}' {problem}; the default {Describe(fallback)} is used instead.");
        return fallback;
    }

    private static string Describe<T>(T value) => value?.ToString() ?? "(none)";
}
