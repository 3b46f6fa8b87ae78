/*
 * Answers each read with the machine's current UTC time, so two reads may differ.
 */
namespace Engine.Hosting;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the wall clock: everything else asks an IClock
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
