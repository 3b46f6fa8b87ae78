namespace Corvane.Analytics;

/// <summary>The facade's class-wide state, kept in a service of the attached world.</summary>
internal sealed class AnalyticsModuleState
{
    public AnalyticsModule? instance;
    public bool isInitialized;
    public AnalyticsModuleSettings? settings;
    public readonly PropertyMap allUserData = new();
    public readonly System.Text.StringBuilder stringBuilder = new();
    public bool? firebaseHasDependenciesOk;
    public bool storeFailureReported;

    public static AnalyticsModuleState Current => ModuleRuntime.World.GetOrAddService(static _ => new AnalyticsModuleState());
}
