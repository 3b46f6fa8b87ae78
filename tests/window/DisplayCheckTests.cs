namespace Tests.Window;

/// <summary>The check the window tests' attributes and the window host make before raylib may touch the display.</summary>
[Collection(TestCollections.Window)]
public class DisplayCheckTests
{
    /// <summary>Xlib and libGL are not thread-safe: unguarded, checks made from many threads at once for a second crashed
    /// the process (inside XCloseDisplay) in most runs. The child does that, in a few processes.</summary>
    [WindowFact]
    public async Task Asking_from_many_threads_at_once_neither_crashes_nor_changes_the_answer()
    {
        // the processes run at once: each one's threads race inside it, and the processes share the one X server
        var children = await Task.WhenAll(Enumerable.Range(0, 3)
            .Select(_ => Task.Run(() => WindowChild.Run(WindowSmokeProgram.DisplayCheckThreadsArgument))));
        foreach (var (code, output, errors) in children)
        {
            Assert.True(code == 0, $"the child ended with exit code {code}: {errors}\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(["answer none"], lines);
        }
    }
}
