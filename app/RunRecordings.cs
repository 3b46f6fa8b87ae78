using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Replay;

namespace CorridorBlades;

/// <summary>The executable's recordings: every run is written to runs/ of the data directory (the newest kept) and,
/// with --record, to the file asked for; --replay loads one and checks that this game can reproduce it.</summary>
public static class RunRecordings
{
    public const string RunsFolder = "runs";
    public const string Extension = ".replay";

    /// <summary>Recordings kept in runs/, the one being written included.</summary>
    public const int Kept = 10;

    /// <summary>Starts recording the run about to be played in <paramref name="world"/> from <paramref name="scene"/>;
    /// none, after a one-line error, when the file --record asked for cannot be made. A runs/ file that cannot be made
    /// is one warning and no more.</summary>
    public static Recorder? Start(World world, CommandLine options, string scene, string dataDirectory, TextWriter errors)
    {
        var header = new RecordingHeader
        {
            GameVersion = world.Application.Version,
            SettingsDigest = SettingsDigest.Of(world.Settings.Directory),
            Seed = world.Seed,
            Scene = scene,
            ClockStartTicks = world.Clock.UtcNow.Ticks,
            Autoplayed = options.Autoplay,
            ReducedMotion = Game.Desktop.DesktopSettings.Of(world).ReducedMotion,
            ClickToThrow = Game.Code.Gameplay.ThrowControls.Of(world).ClickToThrow,
            Keys = Game.Code.KeyBindings.Of(world).Changed,
        };
        var outputs = new List<(string, Stream)>();
        if (options.Record is { } path)
        {
            var fullPath = Path.GetFullPath(path);
            try
            {
                // never blocks: a named pipe put there after the command line was checked is refused here
                outputs.Add((fullPath, Engine.Storage.StoredFile.CreateForWriting(fullPath)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{MessageStyle.ErrorPrefix}cannot record to '{fullPath}': {e.Message}");
                return null;
            }
        }
        // a data directory the game may only read was said once at the start: this run is not kept there either
        string? kept = null;
        if (!world.Application.DataDirectoryReadOnly)
        {
            if (OpenInRuns(dataDirectory, out var problem) is { } run)
            {
                outputs.Add(run);
                kept = run.Item1;
            }
            else world.Log.Warning($"cannot keep this run in '{Path.Combine(dataDirectory, RunsFolder)}': {problem}; the game goes on without it");
        }
        var writer = new RecordingWriter(header, outputs, world.Log.Warning);
        if (kept != null)
        {
            // the older recordings make room only for one that could be begun: on a full disk an empty file must not
            // push a good one out, launch after launch
            if (writer.IsWritingTo(kept)) Prune(Path.GetDirectoryName(kept)!, kept);
            else TryDelete(kept);
        }
        return new Recorder(world, writer);
    }

    /// <summary>The recording at <paramref name="path"/>, read and checked from end to end; none after a one-line error
    /// when it cannot be played (unreadable, not a recording, damaged). A recording cut short loads.</summary>
    public static Recording? Load(string path, TextWriter errors)
    {
        try
        {
            return Recording.Load(path);
        }
        catch (RecordingFormatException e)
        {
            errors.WriteLine($"{MessageStyle.ErrorPrefix}cannot replay '{Path.GetFullPath(path)}': {e.Message}");
            return null;
        }
    }

    /// <summary>Whether <paramref name="world"/>'s game can reproduce <paramref name="recording"/>: the same version and
    /// the same settings. A difference is one line: an error, or with <paramref name="anyway"/> a warning.</summary>
    public static bool Compatible(World world, Recording recording, string path, bool anyway, TextWriter errors)
    {
        var header = recording.Header;
        var settings = SettingsDigest.Of(world.Settings.Directory);
        var differences = new List<string>();
        if (header.GameVersion != world.Application.Version)
            differences.Add($"it was made by version {header.GameVersion}, this is version {world.Application.Version}");
        if (header.SettingsDigest != settings)
            differences.Add($"it was made on other settings (digest {Hex(header.SettingsDigest)}, these are {Hex(settings)})");
        if (differences.Count == 0) return true;
        var difference = string.Join("; ", differences);
        if (!anyway)
        {
            errors.WriteLine($"{MessageStyle.ErrorPrefix}cannot replay '{Path.GetFullPath(path)}': {difference} (--replay-anyway plays it regardless)");
            return false;
        }
        errors.WriteLine($"{MessageStyle.WarningPrefix}'{Path.GetFullPath(path)}': {difference}; playing it regardless");
        return true;
    }

    /// <summary>After a replay: one line for a recording cut short, one for the first frame that diverged.</summary>
    public static void Report(Replayer replayer, TextWriter errors)
    {
        if (replayer.Recording.CutShort is { } cut && replayer.Ended) errors.WriteLine($"{MessageStyle.WarningPrefix}{cut}; the replay ended there");
        if (replayer.DivergedAt is { } frame)
            errors.WriteLine($"{MessageStyle.WarningPrefix}the replay diverged from the recording at frame {frame} ({replayer.DivergedIn})");
    }

    private static string Hex(ulong digest) => digest.ToString("x16", CultureInfo.InvariantCulture);

    private static (string, Stream)? OpenInRuns(string dataDirectory, out string problem)
    {
        problem = "";
        var folder = Path.Combine(dataDirectory, RunsFolder);
        try
        {
            Directory.CreateDirectory(folder);
            // named by the real time, so the names sort oldest first; two runs in one millisecond are numbered
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
            for (var attempt = 0; ; attempt++)
            {
                var path = Path.Combine(folder, $"run-{stamp}-{attempt:D2}{Extension}");
                try
                {
                    var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                    return (path, stream);
                }
                catch (IOException) when (attempt < 99 && File.Exists(path)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = DataDirectory.LinkProblem(folder) ?? NotAFolder(folder) ?? e.Message;
            return null;
        }
    }

    /// <summary>What stands in the place of the folder, in words (the system says only "already exists").</summary>
    private static string? NotAFolder(string folder)
    {
        if (Directory.Exists(folder) || !Path.Exists(folder)) return null;
        return $"'{folder}' is {Engine.Storage.StoredFile.NotRegular(folder) ?? "a file"}, not a folder";
    }

    /// <summary>Removes the oldest recordings of <paramref name="folder"/> beyond <see cref="Kept"/>; one that cannot be
    /// removed stays (the next run tries again).</summary>
    private static void Prune(string folder, string current)
    {
        var runs = Directory.GetFiles(folder, "run-*" + Extension)
            .Where(f => f != current)
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(Kept - 1);
        foreach (var old in runs) TryDelete(old);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // one that cannot be removed stays; the next run tries again
        }
    }
}
