using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Engine;
using Game.Code;

namespace Game.Desktop.Records;

/// <summary>The records of one mode: runs played and won, the fastest win, the most kills in one run, the longest
/// streak of kills (Practice, which is never won) and the best score (Arcade).</summary>
public sealed class ModeRecord
{
    public int Played { get; internal set; }
    public int Won { get; internal set; }

    /// <summary>Seconds of play of the fastest win; none before the first win.</summary>
    public double? FastestWin { get; internal set; }

    public int MostKills { get; internal set; }
    public int LongestStreak { get; internal set; }
    public int BestScore { get; internal set; }

    /// <summary>The file name (in the watch folder of the data directory) of the run that set each record, by the
    /// record's name; a record without one has no recording to watch.</summary>
    public Dictionary<string, string> Clips { get; } = new(StringComparer.Ordinal);
}

/// <summary>What a decided run was, for the records.</summary>
public readonly record struct FinishedRun(string Mode, bool Won, double Seconds, int Kills, int Score, bool ClickToThrow = false)
{
    /// <summary>The runs thrown by pointing keep records of their own, apart from the flicked runs of their mode.</summary>
    public const string CLICK_TO_THROW_SUFFIX = " (click to throw)";

    /// <summary>The entry of the stored records this run counts in.</summary>
    public string RecordKey => ClickToThrow ? Mode + CLICK_TO_THROW_SUFFIX : Mode;
}

/// <summary>The records of every mode, kept under one key of the preferences store as JSON. Read tolerantly: a
/// record that cannot be read starts afresh with one warning, and nothing else in the store is touched.</summary>
public sealed class RunRecords
{
    public const string PREFS_KEY = "Records";

    public const string FASTEST_WIN = "fastest win";
    public const string MOST_KILLS = "most kills";
    public const string LONGEST_STREAK = "longest streak";
    public const string BEST_SCORE = "best score";

    private readonly World _world;
    private readonly Dictionary<string, ModeRecord> _modes = new(StringComparer.Ordinal);

    private RunRecords(World world)
    {
        _world = world;
        Load();
    }

    public static RunRecords Of(World world) => world.GetOrAddService(static w => new RunRecords(w));

    /// <summary>The record of <paramref name="mode"/>; all zero before its first run.</summary>
    public ModeRecord For(string mode) => _modes.TryGetValue(mode, out var r) ? r : _modes[mode] = new ModeRecord();

    /// <summary>Counts a decided run, stores the records and returns those it beat. A record is beaten only when there
    /// was one: a mode's first run, or its first win's time, sets the records without announcing them.</summary>
    public List<string> Add(FinishedRun run) => Add(run, out _);

    /// <summary>As <see cref="Add(FinishedRun)"/>; <paramref name="set"/> names every record the run now holds, its
    /// mode's first ones included.</summary>
    public List<string> Add(FinishedRun run, out List<string> set)
    {
        set = new List<string>();
        var record = For(run.RecordKey);
        var beaten = new List<string>();
        var practice = run.Mode == GameModes.PRACTICE_SCENE;
        var earlier = record.Played > 0;
        record.Played++;
        if (run.Won)
        {
            record.Won++;
            if (record.FastestWin is not { } fastest || run.Seconds < fastest)
            {
                if (record.FastestWin != null) beaten.Add(FASTEST_WIN);
                record.FastestWin = run.Seconds;
                set.Add(FASTEST_WIN);
            }
        }
        if (practice)
        {
            if (run.Kills > record.LongestStreak)
            {
                if (earlier) beaten.Add(LONGEST_STREAK);
                record.LongestStreak = run.Kills;
                set.Add(LONGEST_STREAK);
            }
        }
        else if (run.Kills > record.MostKills)
        {
            if (earlier) beaten.Add(MOST_KILLS);
            record.MostKills = run.Kills;
            set.Add(MOST_KILLS);
        }
        if (run.Score > record.BestScore)
        {
            if (earlier) beaten.Add(BEST_SCORE);
            record.BestScore = run.Score;
            set.Add(BEST_SCORE);
        }
        // a record set anew no longer shows the run that set it before
        foreach (var name in set) record.Clips.Remove(name);
        Save();
        return beaten;
    }

    /// <summary>Points the records <paramref name="names"/> of <paramref name="mode"/> at the recording
    /// <paramref name="file"/> and stores them.</summary>
    public void PointAt(string mode, IEnumerable<string> names, string file)
    {
        var record = For(mode);
        foreach (var name in names) record.Clips[name] = file;
        Save();
    }

    /// <summary>Every recording a record points to.</summary>
    public IEnumerable<string> ClipFiles => _modes.Values.SelectMany(r => r.Clips.Values);

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (mode, r) in _modes)
        {
            var node = new JsonObject { ["played"] = r.Played, ["won"] = r.Won, ["mostKills"] = r.MostKills };
            if (r.FastestWin is { } fastest) node["fastestWin"] = Math.Round(fastest, 3);
            if (r.LongestStreak > 0) node["longestStreak"] = r.LongestStreak;
            if (r.BestScore > 0) node["bestScore"] = r.BestScore;
            if (r.Clips.Count > 0)
            {
                var clips = new JsonObject();
                foreach (var (name, file) in r.Clips) clips[name] = file;
                node["clips"] = clips;
            }
            root[mode] = node;
        }
        _world.Preferences.SetString(PREFS_KEY, root.ToJsonString());
        _world.Preferences.Save();
    }

    private void Load()
    {
        if (StoredValues.String(_world, PREFS_KEY) is not { } text) return;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("it is not an object");
            foreach (var (mode, node) in root)
            {
                if (node is not JsonObject fields) throw new FormatException($"'{mode}' is not an object");
                var record = new ModeRecord
                {
                    Played = Count(fields, "played"),
                    Won = Count(fields, "won"),
                    MostKills = Count(fields, "mostKills"),
                    LongestStreak = Count(fields, "longestStreak"),
                    BestScore = Count(fields, "bestScore"),
                };
                if (fields["fastestWin"] is { } fastest)
                {
                    var seconds = fastest.GetValue<double>();
                    if (!double.IsFinite(seconds) || seconds <= 0) throw new FormatException($"'{mode}' has a fastest win of {seconds}");
                    record.FastestWin = seconds;
                }
                if (record.Won > record.Played) throw new FormatException($"'{mode}' has more wins than runs");
                if (fields["clips"] is { } clips)
                {
                    if (clips is not JsonObject named) throw new FormatException($"'{mode}' has clips that are not an object");
                    foreach (var (name, file) in named)
                    {
                        var fileName = file?.GetValue<string>() ?? throw new FormatException($"'{mode}' has no file for '{name}'");
                        // only a plain name inside the watch folder: a hand-edited path must not reach elsewhere
                        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName.StartsWith('.'))
                            throw new FormatException($"'{mode}' points '{name}' at '{fileName}'");
                        record.Clips[name] = fileName;
                    }
                }
                _modes[mode] = record;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _modes.Clear();
            _world.Log.Warning($"The stored records could not be read ({e.Message}); they start afresh.");
        }
    }

    /// <summary>A stored count of a record's fields: none stored is 0, a negative one is refused.</summary>
    internal static int Count(JsonObject fields, string name)
    {
        if (fields[name] is not { } node) return 0;
        var value = node.GetValue<int>();
        return value >= 0 ? value : throw new FormatException($"'{name}' is {value.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>"1:23.4" for a time in seconds.</summary>
    public static string FormatTime(double seconds)
    {
        var whole = TimeSpan.FromSeconds(Math.Round(seconds, 1));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)whole.TotalMinutes}:{whole.Seconds:00}.{whole.Milliseconds / 100}");
    }
}
