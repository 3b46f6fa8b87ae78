namespace Corvane.Analytics;

/// <summary>A source of "now" as a UTC instant.</summary>
public interface ITimeProvider
{
    DateTime time { get; }
}
