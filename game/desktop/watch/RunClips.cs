using Engine.Maths;
using Engine.Replay;
using Engine;
using Game.Desktop.Records;

namespace Game.Desktop.Watch;

/// <summary>The recordings of single runs that the records keep: each run of a mode is taken as a clip of the
/// session's recording from its first frame, and once it is decided it is kept as the run just played
/// (<see cref="LAST_FILE"/>) and, for each record it set, as that record's run. A recording no record points to is
/// removed. They live in <see cref="FOLDER"/> of the data directory.</summary>
/// <remarks>A clip replays in a fresh world, so every run starts its gameplay random source from a seed of its own
/// (<see cref="StartRun"/>), which the clip's header carries.</remarks>
public sealed class RunClips
{
    public const string FOLDER = "watch";
    public const string LAST_FILE = "last.replay";
    public const string EXTENSION = ".replay";

    private readonly World _world;

    private RunClips(World world) => _world = world;

    public static RunClips Of(World world) => world.GetOrAddService(static w => new RunClips(w));

    /// <summary>The folder of the kept recordings; none without a data directory to keep them in.</summary>
    public string? Folder => _world.Application.DataDirectory is { Length: > 0 } data ? Path.Combine(data, FOLDER) : null;

    /// <summary>The run just played, if one was kept.</summary>
    public string? Last => Folder is { } folder && File.Exists(Path.Combine(folder, LAST_FILE)) ? Path.Combine(folder, LAST_FILE) : null;

    /// <summary>Called as a mode's scene is built, before anything in it draws: gives the run a seed of its own and
    /// starts its clip. A world that has drawn nothing yet (launched straight into the mode) keeps its own seed, so a
    /// run launched that way plays as it always did.</summary>
    public void StartRun(string scene)
    {
        var seed = _world.Seed;
        if (_world.Random is RandomSource random && random.StateDigest != new RandomSource(_world.Seed).StateDigest)
        {
            seed = random.Range(int.MinValue, int.MaxValue);
            random.Reseed(seed);
        }
        if (_world.GetService<Recorder>() is not { } recorder || _world.GetService<Setup.DemoRun>() != null) return;
        recorder.StartClip(new RecordingHeader
        {
            GameVersion = _world.Application.Version,
            SettingsDigest = SettingsDigest.Of(_world.Settings.Directory),
            Seed = seed,
            Scene = scene,
            ClockStartTicks = _world.Clock.UtcNow.Ticks,
            ReducedMotion = DesktopSettings.Of(_world).ReducedMotion,
            ClickToThrow = Game.Code.Gameplay.ThrowControls.Of(_world).ClickToThrow,
            Keys = Game.Code.KeyBindings.Of(_world).Changed,
        });
    }

    /// <summary>Ends the clip of the run just decided and keeps it as the run just played and as the run of each of
    /// <paramref name="records"/> of <paramref name="mode"/> (none for the daily, whose records keep no runs). Returns
    /// the file of the run just played, or none when it could not be kept.</summary>
    public string? Keep(string mode, IReadOnlyCollection<string> records, bool pointRecords)
    {
        if (_world.GetService<Recorder>()?.FinishClip() is not { } clip || Folder is not { } folder || _world.Application.DataDirectoryReadOnly) return null;
        var stamp = _world.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = Write(folder, LAST_FILE, clip);
        if (pointRecords && records.Count > 0)
        {
            var name = $"{FileSafe(mode)}-{stamp}-{_world.Time.FrameCount}{EXTENSION}";
            if (kept && Write(folder, name, clip)) RunRecords.Of(_world).PointAt(mode, records, name);
        }
        Prune();
        return kept ? Path.Combine(folder, LAST_FILE) : null;
    }

    /// <summary>Removes every recording of the folder that neither a record nor <see cref="LAST_FILE"/> names; one that
    /// cannot be removed stays for the next time.</summary>
    public void Prune()
    {
        if (Folder is not { } folder || !Directory.Exists(folder)) return;
        var wanted = new HashSet<string>(RunRecords.Of(_world).ClipFiles, StringComparer.Ordinal) { LAST_FILE };
        foreach (var file in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (wanted.Contains(name) || !(name.EndsWith(EXTENSION, StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a new file and moves it into place, so that a full disk leaves the
    /// old recording whole; a failure is one warning and the game goes on.</summary>
    private bool Write(string folder, string name, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Engine.Storage.StoredFile.Replace(Path.Combine(folder, name), bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"cannot keep the recording of this run in '{folder}': {e.Message}; the game goes on without it");
            return false;
        }
    }

    /// <summary>A record entry's name as a file name: lower case, a dash for each space or bracket.</summary>
    private static string FileSafe(string mode) =>
        string.Concat(mode.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-')).Trim('-').Replace("--", "-", StringComparison.Ordinal);
}
