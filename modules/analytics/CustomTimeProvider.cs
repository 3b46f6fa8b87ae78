namespace Corvane.Analytics;

/// <summary>A fixed instant, such as the moment a session was last seen.</summary>
public sealed class CustomTimeProvider(DateTime time) : ITimeProvider
{
    public DateTime time { get; set; } = time;
}
