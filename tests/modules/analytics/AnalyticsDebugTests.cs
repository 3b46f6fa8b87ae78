/*
 * Checks what the module's static logger writes to the world's log sink and how it fails without a
 * world. The logger works on whichever runtime is attached, so a test either builds a
 * ModuleTestWorld before logging or detaches the runtime on purpose.
 */
using Corvane.Analytics;
using Engine.Logging;

namespace Tests.Modules.Analytics;

public class AnalyticsDebugTests
{
    [Fact]
    public void Lines_carry_the_module_prefix_at_their_level_and_exceptions_go_unchanged()
    {
        using var world = new ModuleTestWorld();
        var failure = new InvalidOperationException("boom");

        AnalyticsDebug.Log(12);
        AnalyticsDebug.LogWarning("careful");
        // A null message is accepted and leaves the prefix alone on the line.
        AnalyticsDebug.LogError(null);
        AnalyticsDebug.LogException(failure);

        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Info, "<color=#00B6FF>[Analytics Module] </color>12"),
            new LogEntry(LogLevel.Warning, "<color=#00B6FF>[Analytics Module] </color>careful"),
            new LogEntry(LogLevel.Error, "<color=#00B6FF>[Analytics Module] </color>"),
            new LogEntry(LogLevel.Error, failure.ToString()),
        }, world.Host.LogSink.Entries);
    }

    [Fact]
    public void Using_the_modules_without_a_world_says_what_is_missing()
    {
        ModuleRuntime.Detach();

        var error = Assert.Throws<InvalidOperationException>(() => AnalyticsDebug.Log("x"));

        Assert.Contains("ModuleRuntime.Attach", error.Message);
    }
}
