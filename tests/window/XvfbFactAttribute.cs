using System.Diagnostics;

namespace Tests.Window;

/// <summary>A test that starts an X server of its own, set up the way it needs; skipped, saying why, where Xvfb is
/// not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Executable == null) Skip = "Xvfb is not installed (apt-get install xvfb)";
    }

    /// <summary>The test moves and clicks the mouse through the xdotool command.</summary>
    public bool NeedsXdotool { get; set; }

    /// <summary>The test moves and presses the pointer itself through the XTEST extension (see <see cref="XTestPointer"/>).</summary>
    public bool NeedsXTest { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? (NeedsXdotool && !WindowFactAttribute.XdotoolAvailable ? "xdotool is not installed (apt-get install xdotool)"
            : NeedsXTest && !XTestPointer.Available ? "libXtst is not installed (apt-get install libxtst6)" : null);
        set => base.Skip = value;
    }

    private static string? Executable =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb with <paramref name="arguments"/> on a free display and returns once it accepts clients.</summary>
    public static Server Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Executable!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // the server picks a free display and writes its number to standard output once it is ready
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24", .. arguments])
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new Server(process, $":{number.Trim()}");
    }

    /// <summary>A running X server; stopped on dispose.</summary>
    public sealed class Server(Process process, string display) : IDisposable
    {
        public string Display { get; } = display;

        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
