using System.Diagnostics;

namespace Tests.Window;

/// <summary>Runs this test assembly as a program in a child process (see <see cref="ChildPrograms"/>), so that a
/// native crash of the window fails one test instead of ending the run. A crash is reported, never retried: it is a
/// fault to look at, not noise.</summary>
internal static class WindowChild
{
    public static (int ExitCode, string Output, string Errors) Run(params string[] arguments) => Run(arguments, display: null);

    /// <summary>Runs the child on <paramref name="display"/>: none keeps this process's, "" runs it with no display.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string[] arguments, string? display)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChildPrograms).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (display == "") start.Environment.Remove("DISPLAY");
        else if (display != null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // a scripted run plays a set number of frames (see SteadyClock), which a machine busy with other work draws
        // at a few a second: a minute was once too little on a machine at a load of 60
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window run '{string.Join(' ', arguments)}' did not finish within 120 s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
