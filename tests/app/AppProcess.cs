using System.Diagnostics;
using CorridorBlades;

namespace Tests.App;

/// <summary>The game's executable run as a child process, as a player's shell would start it.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public AppProcess(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        _process = Process.Start(start)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Waits for the exit; a child still running after a minute is killed and fails the test.</summary>
    public (int ExitCode, string Output, string Errors) WaitForExit()
    {
        if (!_process.WaitForExit(60_000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 60 s");
        }
        return (_process.ExitCode, _output.Result, _errors.Result);
    }

    /// <summary>Runs the game to its end.</summary>
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var app = new AppProcess(arguments, environment);
        return app.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
