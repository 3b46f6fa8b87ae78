using Tests.Modules;

namespace Tests.Reliability;

/// <summary>The property of a reader of one preferences key that is not a user record: loading never throws; text
/// it cannot read is logged with the reader's own error and gives its documented fallback; text it reads survives a
/// write and a read.</summary>
internal static class StoredText
{
    /// <param name="load">The reader, as start-up calls it.</param>
    /// <param name="write">The JSON the loaded value would store.</param>
    /// <param name="refusal">The start of the error the reader logs for text it cannot read.</param>
    /// <param name="fallback">Checks the value given for text that cannot be read.</param>
    public static string Check<T>(ModuleTestWorld world, string key, Mutated document, Func<T> load, Func<T, string> write, string refusal, Action<T> fallback)
    {
        var prefs = world.World.Preferences;
        prefs.SetString(key, document.Text);
        world.Host.LogSink.Clear();

        var loaded = load();

        var errors = world.Errors.ToList();
        if (errors.Count > 0)
        {
            Assert.StartsWith(refusal, Assert.Single(errors), StringComparison.Ordinal);
            Assert.False(document.IsUnchanged, "text the code wrote itself was refused: " + errors[0]);
            fallback(loaded);
            return "unreadable, fallback";
        }
        // what was readable stays readable: stored as it would be written, it loads to the same
        var written = write(loaded);
        prefs.SetString(key, written);
        Assert.Equal(written, write(load()));
        Assert.Empty(world.Errors);
        return document.IsUnchanged ? "valid, read" : "mutated, still read";
    }
}
