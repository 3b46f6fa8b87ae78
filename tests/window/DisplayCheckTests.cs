namespace Tests.Window;

/// <summary>The check the window tests' attributes and the window host make before raylib may touch the display.</summary>
[Collection(TestCollections.Window)]
public class DisplayCheckTests
{
    /// <summary>Xlib and libGL are not thread-safe: unguarded, checks made from many threads at once for a second crashed
    /// the process (inside XCloseDisplay) in most runs. The child does that, in a few processes.</summary>
    [WindowFact]
    public void Asking_from_many_threads_at_once_neither_crashes_nor_changes_the_answer()
    {
        for (var process = 0; process < 3; process++)
        {
            var (code, output, errors) = WindowChild.Run(WindowSmokeProgram.DisplayCheckThreadsArgument);
            Assert.True(code == 0, $"the child ended with exit code {code}: {errors}\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(["answer none"], lines);
        }
    }
}
