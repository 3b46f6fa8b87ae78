using System.Diagnostics;

namespace Tests.Audio;

/// <summary>A PulseAudio server of the test's own with one virtual output (a null sink) whose sound can be recorded.</summary>
/// <remarks>It runs in a folder of its own, so it neither needs nor disturbs the machine's sound; a client finds it
/// through the PULSE_SERVER variable in <see cref="Environment"/>.</remarks>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "game_output";

    private readonly string _directory = Directory.CreateTempSubdirectory("cb-sound-").FullName;
    private readonly Process _server;

    /// <summary>Why no server can be started here, or none.</summary>
    public static string? Missing =>
        Installed("pulseaudio") && Installed("parec") && Installed("pacat") ? null : "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils)";

    public SoundServer()
    {
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["-n", "--daemonize=no", "--log-level=info", "--log-target=stderr", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
                     $"--load=module-null-sink sink_name={Sink}", $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1"])
            start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = _directory;
        start.Environment["HOME"] = _directory;
        _server = Process.Start(start)!;
        _ = _server.StandardOutput.ReadToEndAsync();
        // the server says when it is ready for clients; it ends (and its log with it) if it cannot start
        var log = new List<string>();
        while (_server.StandardError.ReadLine() is { } line)
        {
            log.Add(line);
            if (line.Contains("Daemon startup complete", StringComparison.Ordinal)) break;
        }
        if (_server.HasExited || !log.Any(l => l.Contains("Daemon startup complete", StringComparison.Ordinal)))
            throw new InvalidOperationException("the sound server did not start:\n" + string.Join("\n", log.TakeLast(10)));
        _ = _server.StandardError.ReadToEndAsync();
        // an output with nothing playing stands still, and so would its recording's clock: zeros keep it running
        _silence = Client("pacat", "--playback", "--raw", $"--device={Sink}", "/dev/zero");
    }

    private readonly Process _silence;

    private Process Client(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command, arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in Environment) start.Environment[k] = v;
        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    private string Socket => Path.Combine(_directory, "native");

    /// <summary>The variables a client needs to play on this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Socket };

    /// <summary>Starts recording what the output plays: 16-bit mono at <see cref="Recording.Rate"/> samples a second.</summary>
    public Recording Record() => new(Environment);

    private static bool Installed(string command) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, command)));

    public void Dispose()
    {
        if (!_silence.HasExited) _silence.Kill();
        _silence.Dispose();
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>The output's sound from the moment the recording started, read as it arrives.</summary>
    public sealed class Recording : IDisposable
    {
        public const int Rate = 22050;

        private readonly Process _parec;
        private readonly MemoryStream _bytes = new();
        private readonly Task _reading;

        internal Recording(IReadOnlyDictionary<string, string> environment)
        {
            var start = new ProcessStartInfo("parec", ["-d", Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=10"])
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            foreach (var (k, v) in environment) start.Environment[k] = v;
            _parec = Process.Start(start)!;
            _ = _parec.StandardError.ReadToEndAsync();
            // The output's clock runs once something plays on it (the server's zeros); the first block that arrives
            // pins where the recording stands on the clock every process shares, whatever it took to connect.
            var stream = _parec.StandardOutput.BaseStream;
            var first = new byte[4096];
            var read = stream.Read(first, 0, first.Length);
            if (read <= 0) throw new InvalidOperationException("the recording delivered no sound");
            Started = Stopwatch.GetTimestamp() - (long)(read / 2.0 / Rate * Stopwatch.Frequency);
            _bytes.Write(first, 0, read);
            _reading = stream.CopyToAsync(_bytes);
        }

        /// <summary>When the first sample was recorded, on the <see cref="Stopwatch"/> clock every process shares.</summary>
        public long Started { get; }

        /// <summary>Stops the recording and gives its samples, each -1 to 1.</summary>
        public float[] Stop()
        {
            if (!_parec.HasExited) _parec.Kill();
            _parec.WaitForExit();
            _reading.Wait(TimeSpan.FromSeconds(5));
            var raw = _bytes.ToArray();
            var samples = new float[raw.Length / 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
            return samples;
        }

        public void Dispose()
        {
            if (!_parec.HasExited) _parec.Kill();
            _parec.Dispose();
        }
    }
}
