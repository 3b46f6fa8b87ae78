using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The consent module's log: every line carries the module's prefix.</summary>
public static class UserConsentDebug
{
    public const string PREFIX = "<color=#DB8C83>[User Consent] </color>";

    public static void Log(object? value) => ModuleRuntime.World.Log.Info(PREFIX + value);

    public static void LogWarning(object? value) => ModuleRuntime.World.Log.Warning(PREFIX + value);

    public static void LogError(object? value) => ModuleRuntime.World.Log.Error(PREFIX + value);
}
