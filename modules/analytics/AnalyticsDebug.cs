using Engine.Logging;

namespace Corvane.Analytics;

/// <summary>The module's diagnostic log: every line carries the module's prefix so it stands out in the console.</summary>
public static class AnalyticsDebug
{
    public const string PREFIX = "<color=#00B6FF>[Analytics Module] </color>";

    public static void Log(object? value) => Write(LogLevel.Info, value);

    public static void LogWarning(object? value) => Write(LogLevel.Warning, value);

    public static void LogError(object? value) => Write(LogLevel.Error, value);

    /// <summary>Writes the exception to the error log as it is, without the prefix.</summary>
    public static void LogException(Exception exception) => ModuleRuntime.World.Log.Error(exception.ToString());

    private static void Write(LogLevel level, object? value) => ModuleRuntime.World.Log.Write(level, PREFIX + value);
}
