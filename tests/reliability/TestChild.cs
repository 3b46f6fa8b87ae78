using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Tests.Reliability;

/// <summary>This test assembly run as a program in a child process ("dotnet Tests.dll ARGUMENTS", dispatched by
/// <see cref="ChildPrograms.Main"/>), its output collected line by line as it comes.</summary>
public sealed class TestChild : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringBuilder _output = new();

    public TestChild(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TestChild).Assembly.Location);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) _lines.CompleteAdding();
            else
            {
                lock (_output) _output.Append(e.Data).Append('\n');
                _lines.Add(e.Data);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (_errors) _errors.Append(e.Data).Append('\n');
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>The next line of standard output; fails the test when none comes within <paramref name="seconds"/>,
    /// and returns none once the child has closed its output.</summary>
    public string? ReadLine(int seconds = 30)
    {
        if (_lines.TryTake(out var line, TimeSpan.FromSeconds(seconds))) return line;
        if (_lines.IsCompleted) return null;
        throw new TimeoutException($"the child wrote nothing within {seconds} s: {Errors}");
    }

    /// <summary>Reads lines until one starts with <paramref name="prefix"/>.</summary>
    public string ReadUntil(string prefix, int seconds = 30)
    {
        while (ReadLine(seconds) is { } line)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        throw new InvalidOperationException($"the child ended before writing '{prefix}': {Errors}");
    }

    /// <summary>Kills the child at once (SIGKILL) and waits for it to be gone.</summary>
    /// <remarks>The child alone: walking the process tree first takes long enough for the child to get well past
    /// the instant the test chose.</remarks>
    public void Kill()
    {
        _process.Kill();
        if (!_process.WaitForExit(10_000)) throw new TimeoutException("the killed child did not end");
    }

    /// <summary>Waits for the exit and returns the exit code; a child still running after a minute is killed.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the child did not exit within {seconds} s: {Errors}");
        }
        _process.WaitForExit(); // the output events are all in after the second wait
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
