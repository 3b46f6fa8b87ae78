namespace Corvane.Analytics;

/// <summary>The current UTC time, read from the attached world's clock.</summary>
public sealed class UtcNowProvider : ITimeProvider
{
    public static readonly UtcNowProvider instance = new();

    private UtcNowProvider() { }

    public DateTime time => ModuleRuntime.World.Clock.UtcNow;
}
