using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Desktop.Daily;
using Game.Setup;

namespace Game.Desktop.Records;

/// <summary>Counts the run in the mode's records once it is decided, and announces a record it beat on the win or
/// lose screen (the daily's in the day's own record). The run's time is game time, so a pause does not count against it. A demo run (the built-in
/// player's, a replay's) counts for no one.</summary>
public sealed class RecordsKeeper : Component
{
    internal Text? _winAnnouncement;
    internal Text? _loseAnnouncement;
    internal GameObject? _winWatch;
    internal GameObject? _loseWatch;
    private string? _justPlayed;
    private double _startedAt;
    private bool _counted;

    protected override void Awake()
    {
        if (World.GetService<DemoRun>() != null) Enabled = false;
        else this.ListenWhileEnabled<OnGameOver>(OnGameOver);
    }

    protected override void Start() => _startedAt = World.Time.GameTimeAsDouble;

    private void OnGameOver(OnGameOver e)
    {
        if (_counted) return;
        _counted = true;
        var run = new FinishedRun(World.Scenes.ActiveSceneName, e.IsWin, World.Time.GameTimeAsDouble - _startedAt,
            RunStatistics.Of(World).Kills, ArcadeScore.Of(World), ThrowControls.Of(World).ClickToThrow);
        // the daily keeps records of its own, one a day, apart from the mode it is played in
        var set = new List<string>();
        // a daily thrown by pointing counts apart from the day's flicked tries, as any run thrown so
        var daily = run.ClickToThrow ? null : World.FindFirst<DailyRun>();
        var beaten = daily != null ? DailyRecords.Of(World).Add(daily.Date, run) : RunRecords.Of(World).Add(run, out set);
        _justPlayed = Watch.RunClips.Of(World).Keep(run.RecordKey, set, pointRecords: daily == null);
        var announcement = e.IsWin ? _winAnnouncement : _loseAnnouncement;
        (e.IsWin ? _winWatch : _loseWatch)?.SetActive(_justPlayed != null);
        if (announcement != null && beaten.Count > 0) announcement.Content = Announce(beaten, run);
    }

    /// <summary>The win or lose screen's WATCH: plays the run just played, or says on the screen why it cannot.</summary>
    public void WatchJustPlayed()
    {
        if (_justPlayed == null) return;
        var problem = Watch.WatchRequest.Ask(World, _justPlayed, backToRecords: false);
        if (problem == null) return;
        foreach (var line in new[] { _winAnnouncement, _loseAnnouncement })
            if (line != null) line.Content = problem;
    }

    private static string Announce(List<string> beaten, FinishedRun run)
    {
        var parts = beaten.Select(name => name switch
        {
            RunRecords.FASTEST_WIN => $"fastest win {RunRecords.FormatTime(run.Seconds)}",
            RunRecords.BEST_SCORE => $"best score {run.Score}",
            _ => $"{name} {run.Kills}",
        });
        return "NEW RECORD: " + string.Join(", ", parts);
    }
}
