using System.Text.Json;
using Corvane.Analytics;
using Corvane.Analytics.Services;

namespace Tests.Modules.Analytics;

public class OutboxTests
{
    [Fact]
    public void A_line_cut_short_by_a_crash_is_removed_before_the_next_call_is_appended()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        var outbox = new Outbox(data.Path, "amplitude");
        Directory.CreateDirectory(Path.GetDirectoryName(outbox.FilePath)!);
        File.WriteAllText(outbox.FilePath!, "{\"call\":\"init\"}\n{\"call\":\"logEv");

        outbox.Append("logEvent", w => Outbox.WriteMap(w, "eventProperties", new PropertyMap { { "n", 1 }, { "x", PropertyValue.None } }));

        var lines = File.ReadAllLines(outbox.FilePath!);
        Assert.Equal(["{\"call\":\"init\"}", "{\"call\":\"logEvent\",\"eventProperties\":{\"n\":1,\"x\":null}}"], lines);
        foreach (var line in lines) using (JsonDocument.Parse(line)) { }
    }

    [Theory]
    [InlineData(null, "unset")]
    [InlineData("", "unset")]
    [InlineData("  ", "unset")]
    [InlineData("abc123", "set")]
    public void Secrets_appear_only_as_set_or_unset(string? value, string shown) => Assert.Equal(shown, Outbox.Secret(value));
}
