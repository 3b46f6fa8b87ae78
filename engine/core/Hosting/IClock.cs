namespace Engine.Hosting;

/// <summary>"Now" for code that needs wall-clock instants (records, sessions). Inject a <see cref="VirtualClock"/> in tests.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
