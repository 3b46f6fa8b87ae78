using System.Numerics;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Content;
using Game.Desktop.Watch;
using Game.Setup;

namespace Game.Desktop.Records;

/// <summary>The RECORDS screen of the menu: for every mode the runs played and won, the fastest win, the most kills
/// (Practice: the longest streak) and Arcade's best score; under them today's daily dungeon, whose last 30 days
/// LAST 30 DAYS lists. A record whose run was kept has a WATCH button beside it, which plays that run. BACK or Escape
/// closes it.</summary>
/// <remarks>The runs thrown by clicking count apart from the flicked ones; CLICK TO THROW opens the same table of
/// their records, built as a screen of its own over this one.</remarks>
public sealed class RecordsScreen : Component
{
    public const string NAME = "Records Screen";
    public const string CLICK_TO_THROW_NAME = "Click To Throw Records Screen";
    public const string BACK_BUTTON = "Records Back";
    public const string HISTORY_BUTTON = "Daily History";
    public const string CLICK_TO_THROW_BUTTON = "Records Click To Throw";
    public const string CLICK_TO_THROW_BACK_BUTTON = "Click To Throw Records Back";
    public const string DAILY_ROW = "DAILY";
    public const string CLICK_TO_THROW_HEADING = "RECORDS: CLICK TO THROW";
    public const string CLICK_TO_THROW_NOTE = "Runs played with click to throw, kept apart from flicked runs";
    public const string ALL_DAYS_ROW = "DAILY, ALL DAYS";
    /// <summary>The WATCH button of a mode's record is named this, the mode's entry and the record ("Watch Classic most
    /// kills", "Watch Classic (click to throw) most kills").</summary>
    public const string WATCH_PREFIX = "Watch ";

    /// <summary>The columns whose records keep their runs, each with the record's name for a mode.</summary>
    private static string? RecordOfColumn(int column, string mode) => column switch
    {
        3 => mode == GameModes.PRACTICE_SCENE ? null : RunRecords.FASTEST_WIN,
        4 => mode == GameModes.PRACTICE_SCENE ? RunRecords.LONGEST_STREAK : RunRecords.MOST_KILLS,
        5 => mode == GameModes.ARCADE_SCENE ? RunRecords.BEST_SCORE : null,
        _ => null,
    };

    private const string NONE = "-";
    private static readonly Vector2 CardSize = new(1040f, 560f);
    private static readonly IReadOnlyList<float> Columns = [-390f, -180f, -60f, 90f, 250f, 415f];
    private static readonly IReadOnlyList<string> Headers = ["MODE", "PLAYED", "WON", "FASTEST WIN", "MOST KILLS", "BEST SCORE"];

    private readonly List<Text[]> _rows = new();
    private readonly List<(string Mode, string Record, Button Button, Text Value, float X)> _watch = new();
    internal DailyHistoryScreen? _history;
    internal RecordsScreen? _clickToThrow;
    private RectTransform? _card;
    internal Text? _problem;
    // this screen shows the records of the runs thrown by clicking
    private bool _clicked;

    /// <summary>The screen of the records of the runs thrown by clicking; none on that screen itself.</summary>
    public RecordsScreen? ClickToThrowScreen => _clickToThrow;

    /// <summary>The stored records' entry of <paramref name="mode"/> on this screen.</summary>
    private string KeyOf(string mode) => _clicked ? mode + FinishedRun.CLICK_TO_THROW_SUFFIX : mode;

    public void Show()
    {
        Refresh();
        DesktopUI.Of(World)?.Push(GameObject, Hide);
    }

    public void Hide() => DesktopUI.Of(World)?.Pop(GameObject);

    /// <summary>The cells' texts of a mode's row, in column order; for tests.</summary>
    internal IReadOnlyList<string> Row(int mode) => _rows[mode].Select(t => t.Content).ToArray();

    /// <summary>Plays the kept run of <paramref name="record"/> of <paramref name="mode"/>; a run this game cannot
    /// replay says why in one line instead.</summary>
    public void Watch(string mode, string record)
    {
        mode = KeyOf(mode);
        if (!RunRecords.Of(World).For(mode).Clips.TryGetValue(record, out var file) || RunClips.Of(World).Folder is not { } folder) return;
        var problem = WatchRequest.Ask(World, Path.Combine(folder, file), backToRecords: true);
        if (_problem != null) _problem.Content = problem ?? "";
    }

    /// <summary>The line that says why a run cannot be watched; empty while there is none.</summary>
    internal string Problem => _problem?.Content ?? "";

    private void Refresh()
    {
        if (_problem != null) _problem.Content = "";
        var records = RunRecords.Of(World);
        foreach (var (mode, record, button, value, x) in _watch)
        {
            var shown = records.For(KeyOf(mode)).Clips.TryGetValue(record, out var file)
                && RunClips.Of(World).Folder is { } folder && File.Exists(Path.Combine(folder, file));
            button.GameObject.SetActive(shown);
            // the value makes room for its button, and stays in the column's middle without one; a streak's longer
            // words end just before the button, reaching into the empty column beside
            var streak = record == RunRecords.LONGEST_STREAK && shown;
            value.Alignment = streak ? TextAlignment.Right : TextAlignment.Center;
            value.Rect.SizeDelta = new Vector2(streak ? 160f : 110f, value.Rect.SizeDelta.Y);
            value.Rect.AnchoredPosition = new Vector2(streak ? x + 2f - 80f : shown ? x - 38f : x, value.Rect.AnchoredPosition.Y);
        }
        for (var i = 0; i < GameModes.Scenes.Count; i++)
        {
            var mode = GameModes.Scenes[i];
            var r = records.For(KeyOf(mode));
            var practice = mode == GameModes.PRACTICE_SCENE;
            string[] cells =
            [
                GameModes.Labels[i].ToUpperInvariant(),
                $"{r.Played}",
                practice ? NONE : $"{r.Won}",
                r.FastestWin is { } fastest ? RunRecords.FormatTime(fastest) : NONE,
                practice ? (r.Played > 0 ? $"{r.LongestStreak} in a row" : NONE) : (r.Played > 0 ? $"{r.MostKills}" : NONE),
                mode == GameModes.ARCADE_SCENE && r.Played > 0 ? $"{r.BestScore}" : NONE,
            ];
            for (var c = 0; c < cells.Length; c++) _rows[i][c].Content = cells[c];
        }
        // a daily thrown by clicking counts in one entry for all days, not in the day's own record
        var daily = _clicked ? DailyCells(records.For(KeyOf(GameModes.DAILY_SCENE))) : DailyCells(DailyRecords.Of(World).For(Daily.DailyDungeon.DateOf(World.Clock.UtcNow)));
        for (var c = 0; c < daily.Length; c++) _rows[^1][c].Content = daily[c];
    }

    private string[] DailyCells(DailyRecord? today) =>
        DailyCells(DAILY_ROW + " TODAY", today?.Played ?? 0, today?.Won ?? 0, today?.FastestWin, today?.MostKills);

    private string[] DailyCells(ModeRecord all) =>
        DailyCells(ALL_DAYS_ROW, all.Played, all.Won, all.FastestWin, all.Played > 0 ? all.MostKills : null);

    private static string[] DailyCells(string label, int played, int won, double? fastest, int? kills) =>
    [
        label,
        $"{played}",
        $"{won}",
        fastest is { } best ? RunRecords.FormatTime(best) : NONE,
        kills is { } most ? $"{most}" : NONE,
        NONE,
    ];

    private void ShowHistory() => _history?.Show();

    protected override void Update()
    {
        // the card of a screen opened over this one stands alone, with no rows of this one showing through it
        if (_card != null) _card.GameObject.SetActive(_history?.GameObject.ActiveSelf != true && _clickToThrow?.GameObject.ActiveSelf != true);
    }

    private void ShowClickToThrow() => _clickToThrow?.Show();

    /// <summary>Adds the screen, hidden, to the menu's <paramref name="canvas"/>.</summary>
    public static RecordsScreen Build(World world, Transform canvas)
    {
        var screen = Build(world, canvas, clicked: false);
        screen._clickToThrow = Build(world, canvas, clicked: true);
        canvas.GameObject.AddComponent<RecordsOnReturn>()._screen = screen;
        return screen;
    }

    private static RecordsScreen Build(World world, Transform canvas, bool clicked)
    {
        var (layer, card) = OverlayLook.Screen(world, clicked ? CLICK_TO_THROW_NAME : NAME, canvas, CardSize, clicked ? CLICK_TO_THROW_HEADING : "RECORDS");
        var screen = layer.GameObject.AddComponent<RecordsScreen>();
        screen._clicked = clicked;
        screen._card = card;
        var y = CardSize.Y / 2f - 130f;
        if (clicked)
            OverlayLook.Label(world, "Note", card.Transform, new Vector2(0f, y + 36f), new Vector2(CardSize.X - 80f, 26f), CLICK_TO_THROW_NOTE,
                TextAlignment.Center, 20f, OverlayLook.QuietText).RaycastTarget = false;
        for (var c = 0; c < Headers.Count; c++)
            Cell(world, card, c, y, Headers[c], 20f, UIStyle.TitleColor);
        y -= 24f;
        var rule = UIElements.Image(world, "Rule", card.Transform, new Vector2(0f, y), new Vector2(CardSize.X - 80f, 2f), UIStyle.EdgeColor);
        rule.RaycastTarget = false;
        y -= 44f;
        // the modes' rows, then the daily's
        for (var i = 0; i <= GameModes.Scenes.Count; i++)
        {
            var row = new Text[Headers.Count];
            for (var c = 0; c < Headers.Count; c++) row[c] = Cell(world, card, c, y, "", UIStyle.BODY_SIZE, UIStyle.BodyColor);
            screen._rows.Add(row);
            // the daily's own records keep no runs; its runs thrown by clicking count as a mode's do
            if (i < GameModes.Scenes.Count) AddWatchButtons(world, screen, card, GameModes.Scenes[i], row, y);
            else if (clicked) AddWatchButtons(world, screen, card, GameModes.DAILY_SCENE, row, y);
            y -= 52f;
        }
        var bottom = -CardSize.Y / 2f + 58f;
        if (clicked) UIStyle.Button(world, CLICK_TO_THROW_BACK_BUTTON, card.Transform, new Vector2(0f, bottom), "BACK", screen.Hide, small: true);
        else
        {
            UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(-250f, bottom), "BACK", screen.Hide, small: true);
            var history = UIStyle.Button(world, HISTORY_BUTTON, card.Transform, new Vector2(0f, bottom), "LAST 30 DAYS", screen.ShowHistory, small: true);
            history.Rect.SizeDelta = new Vector2(220f, UIStyle.SmallButtonSize.Y);
            var others = UIStyle.Button(world, CLICK_TO_THROW_BUTTON, card.Transform, new Vector2(250f, bottom), "CLICK TO THROW",
                screen.ShowClickToThrow, small: true);
            others.Rect.SizeDelta = new Vector2(220f, UIStyle.SmallButtonSize.Y);
            screen._history = DailyHistoryScreen.Build(world, canvas);
        }
        screen._problem = OverlayLook.Label(world, "Watch Problem", card.Transform, new Vector2(0f, bottom + 48f), new Vector2(CardSize.X - 60f, 30f),
            "", TextAlignment.Center, 20f, UIStyle.TitleColor);
        layer.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>A small WATCH button beside each record of the row that keeps its run, shown only while the record
    /// has a run to watch.</summary>
    private static void AddWatchButtons(World world, RecordsScreen screen, RectTransform card, string mode, Text[] row, float y)
    {
        for (var c = 0; c < Headers.Count; c++)
        {
            if (RecordOfColumn(c, mode) is not { } record) continue;
            var name = record;
            var size = new Vector2(76f, 30f);
            row[c].Rect.SizeDelta = new Vector2(110f, 40f);
            var button = UIStyle.Button(world, WATCH_PREFIX + screen.KeyOf(mode) + " " + record, card.Transform, new Vector2(Columns[c] + 52f, y), "WATCH",
                () => screen.Watch(mode, name), small: true);
            button.Rect.SizeDelta = size;
            button.GetComponentInChildren<Text>()!.FontSize = 17f;
            screen._watch.Add((mode, record, button, row[c], Columns[c]));
        }
    }

    private static Text Cell(World world, RectTransform card, int column, float y, string content, float size, Engine.Rendering.Color color) =>
        OverlayLook.Label(world, $"Cell {column}", card.Transform, new Vector2(Columns[column], y), new Vector2(column == 0 ? 200f : 170f, 40f),
            content, column == 0 ? TextAlignment.Left : TextAlignment.Center, size, color);
}
