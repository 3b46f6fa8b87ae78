/*
 * Runs HeardSoundProgram as a child process on a private X display and sound server, records that
 * server's output and compares it with the times the child prints. Both processes read the same
 * Stopwatch clock, so a printed time minus the recording's start is a position in the samples,
 * where Level measures the loudness. One test expects sound at the throw and the hit and silence
 * after muting; the other expects silence up to the mute. Recording has to start before the child
 * and stop after it exits, so that it covers the whole run.
 */
using System.Diagnostics;
using System.Globalization;
using Tests.Modules;
using Tests.Window;

namespace Tests.Audio;

/// <summary>The game's sound, heard: the real game in a window plays on a sound server of the test's own, whose output
/// is recorded and measured.</summary>
[Collection(TestCollections.WindowLaneA)]
public class HeardSoundTests
{
    // a sound plays at a level of about 0.05 and more; the silent output records exact zeros
    private const double Heard = 0.01;
    /// <summary>
    /// A level between the two limits, such as 0.005, fails both kinds of check: it counts neither
    /// as heard nor as silent.
    /// </summary>
    private const double Silent = 0.001;

    // where a sound asked for at T is looked for: the output and the recording each buffer a little
    private static readonly (double From, double To) Moment = (-0.05, 0.4);

    [SoundFact]
    public void A_throw_and_a_hit_are_heard_and_after_M_nothing_is()
    {
        using var display = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var sound = new SoundServer();
        using var data = new TempDirectory();
        using var recording = sound.Record();

        var (code, output, errors) = Child(display.Display, sound.Environment, data.Path);
        var samples = recording.Stop();

        Assert.True(code == 0, $"the game exited {code}:\n{errors}\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A time printed as 105.2 with the recording started at 100.0 s becomes 5.2 s into the
        // samples.
        double Seconds(string t) => double.Parse(t, CultureInfo.InvariantCulture) - recording.Started / (double)Stopwatch.Frequency;
        var sounds = lines.Where(l => l.StartsWith("sound ", StringComparison.Ordinal)).Select(l => l.Split(' ')).Select(p => (Name: p[1], At: Seconds(p[2]))).ToList();
        // Single throws unless the child printed exactly one mute, so a key press that never
        // reached the game fails here.
        var muted = lines.Where(l => l.StartsWith("muted ", StringComparison.Ordinal)).Select(l => Seconds(l.Split(' ')[1])).Single();
        var silentThrows = lines.Count(l => l.StartsWith("silent throw ", StringComparison.Ordinal));

        foreach (var name in (string[])["throw", "hit"])
        {
            // The first sound of each name is measured: one at 5.2 s is looked for between 5.15
            // and 5.6 s.
            var at = sounds.First(s => s.Name == name).At;
            var level = Level(samples, at + Moment.From, at + Moment.To);
            Assert.True(level > Heard, $"the {name} at {at:F2} s was not heard: level {level:F4} (the recording holds {samples.Length / (double)SoundServer.Recording.Rate:F1} s)\n{errors}\n{output}");
        }
        Assert.True(silentThrows > 0, "nothing was thrown while muted, so the silence proves nothing");
        // Starts 0.4 s after the mute, so that sound already buffered can drain. The child plays
        // on for over 3 s once muted, which keeps this range from being empty; Level would give 0
        // for an empty one.
        var after = Level(samples, muted + Moment.To, samples.Length / (double)SoundServer.Recording.Rate - 0.1);
        Assert.True(after < Silent, $"after M the output still sounded: level {after:F4}");
    }

    [SoundFact]
    public void With_the_effects_volume_set_to_nothing_in_the_settings_a_throw_and_a_hit_are_not_heard()
    {
        using var display = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var sound = new SoundServer();
        using var data = new TempDirectory();
        var key = global::Game.Desktop.DesktopSettings.EFFECTS_VOLUME_KEY;
        // Has to be written before the child starts, since the game takes its volume from this
        // data directory.
        File.WriteAllText(Path.Combine(data.Path, global::Engine.Storage.Preferences.FileName),
            "{\"strings\": {}, \"ints\": {}, \"floats\": {\"" + key + "\": 0}}");
        using var recording = sound.Record();

        var (code, output, errors) = Child(display.Display, sound.Environment, data.Path);
        var samples = recording.Stop();

        Assert.True(code == 0, $"the game exited {code}:\n{errors}\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var muted = lines.Where(l => l.StartsWith("muted ", StringComparison.Ordinal)).Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture)
            - recording.Started / (double)Stopwatch.Frequency).Single();
        // The child prints a sound when the game plays it, whatever the volume, so this shows
        // there was something to silence.
        Assert.Contains(lines, l => l.StartsWith("sound throw ", StringComparison.Ordinal));
        var before = Level(samples, 0.5, muted);
        Assert.True(before < Silent, $"at effects volume 0 the run still sounded: level {before:F4}");
    }

    /// <summary>The loudness (root mean square) of the recording between two moments, in seconds from its start.</summary>
    private static double Level(float[] samples, double from, double to)
    {
        // Clamped to the recording, so a negative start becomes sample 0. At 22050 samples a
        // second, 1 to 1.5 s is samples 22050 up to, but not including, 33075.
        var (a, b) = ((int)Math.Max(0, from * SoundServer.Recording.Rate), (int)Math.Min(samples.Length, to * SoundServer.Recording.Rate));
        // Avoids dividing by zero; the 0 passes a silence check and fails a heard one.
        if (b <= a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += samples[i] * samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    private static (int Code, string Output, string Errors) Child(string display, IReadOnlyDictionary<string, string> environment, string data)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        foreach (var a in (string[])[typeof(HeardSoundProgram).Assembly.Location, HeardSoundProgram.Argument, data]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        // Both streams are drained while the child runs, since a full pipe would block it until
        // the timeout.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game with sound did not finish within 90 s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A test that needs a sound server, an X server and xdotool of its own; skipped, saying why, without them.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        // The first missing piece found gives the skip reason: the sound tools, then what
        // XvfbFactAttribute needs, then xdotool on the PATH. With null the test runs.
        var missing = SoundServer.Missing ?? new XvfbFactAttribute().Skip
            ?? ((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(System.IO.Path.Combine(d, "xdotool"))) ? null : "xdotool is not installed (apt-get install xdotool)");
        if (missing != null) Skip = missing;
    }
}
