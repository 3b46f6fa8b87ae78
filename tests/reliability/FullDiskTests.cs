using System.Diagnostics;
using CorridorBlades;
using Engine.Storage;
using Tests.App;
using Tests.Modules;
using Xunit.Abstractions;

namespace Tests.Reliability;

/// <summary>The executable on a data directory whose disk is full: a small tmpfs mounted in a mount namespace of the
/// game's own (<c>unshare</c>), holding the files of an earlier launch, filled before the game starts, or filled but
/// for a few pages so that the disk runs out while the game plays.</summary>
[Collection("child processes: FullDiskTests")]
public sealed class FullDiskTests(ITestOutputHelper output)
{
    /// <summary>Skipped where no private mount namespace can be made (no unshare, or user namespaces forbidden).</summary>
    private sealed class MountNamespaceTheoryAttribute : TheoryAttribute
    {
        public MountNamespaceTheoryAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "a private mount namespace needs Linux";
            else if (Unshare("true").ExitCode != 0) Skip = "unshare -rm cannot make a private mount namespace here";
        }
    }

    private static (int ExitCode, string Output, string Errors) Unshare(string script) => Run("unshare", "-rm", "sh", "-c", script);

    private static (int ExitCode, string Output, string Errors) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            var printed = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game on a full disk did not end within 120 s");
            }
            return (process.ExitCode, printed.Result, errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "", e.Message);
        }
    }

    private static string Quoted(string s) => "'" + s.Replace("'", "'\\''") + "'";

    [MountNamespaceTheory]
    // full before the game starts
    [InlineData(0)]
    // two and eight free pages: the log, the recording or the preferences take them, and the disk runs out in the run
    [InlineData(8)]
    [InlineData(32)]
    public void A_full_disk_is_one_warning_per_writer_the_run_plays_to_its_end_and_nothing_stored_is_damaged(int freeKiB)
    {
        using var dir = new TempDirectory();
        var earlier = Path.Combine(dir.Path, "earlier");
        var mount = Path.Combine(dir.Path, "disk");
        var after = Path.Combine(dir.Path, "after");
        Directory.CreateDirectory(mount);
        Directory.CreateDirectory(after);
        var game = $"{Quoted(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")} {Quoted(typeof(GameRunner).Assembly.Location)}";

        // an earlier launch leaves preferences (the sound muted), a log and a recording
        var first = AppProcess.Run(["--headless", "--scene", "Practice", "--frames", "30", "--seed", "3", "--data-dir", earlier]);
        Assert.True(first.ExitCode == 0, first.Errors);
        // and nine older ones: the runs/ folder is full, so a new recording would push the oldest out
        var recorded = Assert.Single(Directory.GetFiles(Path.Combine(earlier, RunRecordings.RunsFolder)));
        for (var n = 0; n < RunRecordings.Kept - 1; n++)
            File.Copy(recorded, Path.Combine(earlier, RunRecordings.RunsFolder, $"run-20000101T000000.000Z-{n:D2}{RunRecordings.Extension}"));
        var stored = Directory.EnumerateFiles(earlier, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != DataDirectoryLock.FileName)
            .ToDictionary(f => Path.GetRelativePath(earlier, f), File.ReadAllBytes);
        Assert.Contains(Preferences.FileName, stored.Keys);

        var data = Path.Combine(mount, "data");
        var script = string.Join(" && ",
            $"mount -t tmpfs -o size=512k tmpfs {Quoted(mount)}",
            $"cp -a {Quoted(earlier)} {Quoted(data)}",
            $"dd if=/dev/zero of={Quoted(mount)}/spare bs=1k count={Math.Max(freeKiB, 1)} 2>/dev/null",
            $"{{ dd if=/dev/zero of={Quoted(mount)}/fill bs=4k 2>/dev/null || true; }}",
            freeKiB == 0 ? "true" : $"rm {Quoted(mount)}/spare",
            $"{{ {game} --headless --scene Classic --autoplay --until-gameover --seed 4 --data-dir {Quoted(data)}; echo \"exit=$?\"; }}",
            $"rm -f {Quoted(data)}/{DataDirectoryLock.FileName} && cp -a {Quoted(data)}/. {Quoted(after)}");
        var (code, printed, errors) = Unshare(script);
        output.WriteLine($"{freeKiB} KiB free:\n{errors}");

        Assert.True(code == 0, $"the namespace script failed ({code}): {errors}");
        Assert.DoesNotContain("Unhandled", errors);
        Assert.DoesNotContain("<color", errors);
        Assert.Matches(@"^scene=Classic frames=\d+ result=(win|lose) ", printed);
        Assert.Contains("exit=0", printed);
        // one warning each, however many lines, saves and frames the full disk refused
        Assert.True(Count(errors, "cannot write the log file") <= 1, errors);
        Assert.True(Count(errors, "cannot write the recording") <= 1, errors);
        Assert.True(Count(errors, "kept in memory and saved again") <= 1, errors);
        Assert.True(Count(errors, "since the last save are lost") <= 1, errors);
        if (freeKiB == 0)
        {
            Assert.Equal(1, Count(errors, "cannot write the log file"));
            // the run's records could not be kept: said at quit
            Assert.Equal(1, Count(errors, "since the last save are lost"));
        }
        // every line on standard error speaks in the command line's voice
        Assert.All(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.Matches("^(warning|error): ", line));

        // what the earlier launches stored is all there: the preferences as they were or saved whole, the old log
        // kept as ".1", the old recordings untouched; only a recording this run could begin pushes out the oldest
        var runs = Directory.GetFiles(Path.Combine(after, RunRecordings.RunsFolder)).Select(Path.GetFileName).ToList();
        var begun = runs.Count(r => !stored.ContainsKey(Path.Combine(RunRecordings.RunsFolder, r!)));
        if (freeKiB == 0) Assert.Equal(0, begun);
        Assert.True(runs.Count == RunRecordings.Kept, $"runs/ holds {runs.Count} recordings");
        var pushedOut = Path.Combine(RunRecordings.RunsFolder, $"run-20000101T000000.000Z-00{RunRecordings.Extension}");
        foreach (var (name, bytes) in stored)
        {
            var now = Path.Combine(after, name == "log.txt" ? "log.txt.1" : name);
            if (begun == 1 && name == pushedOut) continue;
            Assert.True(File.Exists(now), $"{name} is gone");
            if (name == Preferences.FileName) continue;
            var content = File.ReadAllBytes(now);
            // the analytics files are appended to: what they held stays at their start
            var appended = name.EndsWith(".jsonl", StringComparison.Ordinal);
            Assert.True(appended ? content.AsSpan().StartsWith(bytes) : content.AsSpan().SequenceEqual(bytes), $"{name} changed");
        }
        var sink = new global::Engine.Logging.MemoryLogSink();
        var prefs = Preferences.Open(Path.Combine(after, Preferences.FileName), new global::Engine.Logging.Log(sink), new global::Engine.Hosting.VirtualClock(), readOnly: true);
        Assert.Empty(sink.Entries);
        using (var before = System.Text.Json.JsonDocument.Parse(stored[Preferences.FileName]))
            foreach (var section in before.RootElement.EnumerateObject())
                foreach (var entry in section.Value.EnumerateObject())
                    Assert.True(prefs.HasKey(entry.Name), $"the stored preference {entry.Name} is gone");
        Assert.Empty(Directory.GetFiles(after, "*.unreadable-*"));
        // no empty recording took the place of a good one
        Assert.All(Directory.GetFiles(Path.Combine(after, RunRecordings.RunsFolder)), f => Assert.True(new FileInfo(f).Length > 0, $"{f} is empty"));
        Assert.False(File.Exists(Path.Combine(after, Preferences.FileName + ".tmp")));
    }

    [Tests.Window.XvfbFact]
    public void A_screenshot_that_does_not_fit_on_the_disk_is_one_line_and_the_one_already_there_stays_whole()
    {
        if (Unshare("true").ExitCode != 0) return; // no private mount namespace here
        using var server = Tests.Window.XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var dir = new TempDirectory();
        var mount = Path.Combine(dir.Path, "disk");
        var after = Path.Combine(dir.Path, "after");
        Directory.CreateDirectory(mount);
        Directory.CreateDirectory(after);
        var earlier = Path.Combine(dir.Path, "earlier.png");
        File.WriteAllBytes(earlier, Enumerable.Range(0, 20_000).Select(i => (byte)i).ToArray());
        var game = $"{Quoted(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")} {Quoted(typeof(GameRunner).Assembly.Location)}";
        var shot = Path.Combine(mount, "shot.png");

        var script = string.Join(" && ",
            $"mount -t tmpfs -o size=512k tmpfs {Quoted(mount)}",
            $"cp {Quoted(earlier)} {Quoted(shot)}",
            $"{{ dd if=/dev/zero of={Quoted(mount)}/fill bs=4k 2>/dev/null || true; }}",
            $"{{ DISPLAY={server.Display} {game} --mute --frames 30 --screenshot {Quoted(shot)} --data-dir {Quoted(Path.Combine(dir.Path, "data"))}; echo \"exit=$?\"; }}",
            $"cp -a {Quoted(mount)}/. {Quoted(after)} && rm {Quoted(after)}/fill");
        var (code, printed, errors) = Unshare(script);
        output.WriteLine(errors);

        Assert.True(code == 0, $"the namespace script failed ({code}): {errors}");
        Assert.Contains($"exit={(global::Engine.Window.WindowHost.ScreenshotFailedExitCode)}", printed);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.StartsWith($"error: cannot save screenshot to '{shot}': ", line);
        Assert.Equal(File.ReadAllBytes(earlier), File.ReadAllBytes(Path.Combine(after, "shot.png")));
        // nothing half-written is left beside it
        Assert.Equal(["shot.png"], Directory.GetFiles(after).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(">/dev/full", "--headless --scene Classic --autoplay --until-gameover --seed 4", 0)]
    [InlineData("2>/dev/full", "--headless --frames 30 --screenshot shot.png", 0)]
    [InlineData(">/dev/full 2>/dev/full", "--frames 0", 2)]
    public void Standard_output_and_error_on_a_full_device_lose_their_lines_and_nothing_else(string redirect, string arguments, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        var game = $"{Quoted(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")} {Quoted(typeof(GameRunner).Assembly.Location)}";
        var (_, printed, errors) = Run("sh", "-c",
            $"cd {Quoted(dir.Path)} && {game} {arguments} --data-dir {Quoted(Path.Combine(dir.Path, "data"))} {redirect}; echo \"exit=$?\"");

        Assert.Contains($"exit={exitCode}", printed);
        Assert.DoesNotContain("Unhandled", printed + errors);
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
