using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json;
using Engine;
using Game.Desktop.Daily;

namespace Game.Desktop.Records;

/// <summary>The record of one day's daily dungeon: tries played and won, the fastest win, the most kills.</summary>
public sealed class DailyRecord
{
    public int Played { get; internal set; }
    public int Won { get; internal set; }
    public double? FastestWin { get; internal set; }
    public int MostKills { get; internal set; }
}

/// <summary>The daily dungeon's records, one a day for the last <see cref="DAYS"/> days, kept under one key of the
/// preferences store as JSON. Read as tolerantly as the modes' records: a damaged entry starts afresh with one
/// warning.</summary>
public sealed class DailyRecords
{
    public const string PREFS_KEY = "Daily";

    /// <summary>Days of history kept and shown, today included.</summary>
    public const int DAYS = 30;

    private readonly World _world;
    private readonly SortedDictionary<DateOnly, DailyRecord> _days = new();

    private DailyRecords(World world)
    {
        _world = world;
        Load();
    }

    public static DailyRecords Of(World world) => world.GetOrAddService(static w => new DailyRecords(w));

    /// <summary>The record of <paramref name="date"/>; none before that day's first try.</summary>
    public DailyRecord? For(DateOnly date) => _days.GetValueOrDefault(date);

    /// <summary>The <see cref="DAYS"/> days up to <paramref name="today"/>, newest first, each with its record or none.</summary>
    public IEnumerable<(DateOnly Date, DailyRecord? Record)> History(DateOnly today)
    {
        for (var i = 0; i < DAYS; i++)
        {
            var date = today.AddDays(-i);
            yield return (date, For(date));
        }
    }

    /// <summary>Counts a decided try at the daily of <paramref name="date"/>, stores the records and returns those it
    /// beat (as <see cref="RunRecords.Add(FinishedRun)"/> names them); the day's first try beats none.</summary>
    public List<string> Add(DateOnly date, FinishedRun run)
    {
        var beaten = new List<string>();
        var earlier = _days.TryGetValue(date, out var record);
        record ??= _days[date] = new DailyRecord();
        record.Played++;
        if (run.Won)
        {
            record.Won++;
            if (record.FastestWin is not { } fastest || run.Seconds < fastest)
            {
                if (record.FastestWin != null) beaten.Add(RunRecords.FASTEST_WIN);
                record.FastestWin = run.Seconds;
            }
        }
        if (run.Kills > record.MostKills)
        {
            if (earlier) beaten.Add(RunRecords.MOST_KILLS);
            record.MostKills = run.Kills;
        }
        Forget(before: date.AddDays(1 - DAYS));
        Save();
        return beaten;
    }

    private void Forget(DateOnly before)
    {
        foreach (var old in _days.Keys.Where(d => d < before).ToList()) _days.Remove(old);
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (date, r) in _days)
        {
            var node = new JsonObject { ["played"] = r.Played, ["won"] = r.Won, ["mostKills"] = r.MostKills };
            if (r.FastestWin is { } fastest) node["fastestWin"] = Math.Round(fastest, 3);
            root[DailyDungeon.Name(date)] = node;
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
            foreach (var (name, node) in root)
            {
                if (!DateOnly.TryParseExact(name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    throw new FormatException($"'{name}' is not a date");
                if (node is not JsonObject fields) throw new FormatException($"'{name}' is not an object");
                var record = new DailyRecord
                {
                    Played = RunRecords.Count(fields, "played"),
                    Won = RunRecords.Count(fields, "won"),
                    MostKills = RunRecords.Count(fields, "mostKills"),
                };
                if (fields["fastestWin"] is { } fastest)
                {
                    var seconds = fastest.GetValue<double>();
                    if (!double.IsFinite(seconds) || seconds <= 0) throw new FormatException($"'{name}' has a fastest win of {seconds}");
                    record.FastestWin = seconds;
                }
                if (record.Won > record.Played) throw new FormatException($"'{name}' has more wins than tries");
                _days[date] = record;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _days.Clear();
            _world.Log.Warning($"The stored daily records could not be read ({e.Message}); they start afresh.");
        }
    }
}
