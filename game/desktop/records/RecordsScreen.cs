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
public sealed class RecordsScreen : Component
{
    public const string NAME = "Records Screen";
    public const string BACK_BUTTON = "Records Back";
    public const string HISTORY_BUTTON = "Daily History";
    public const string DAILY_ROW = "DAILY";
    /// <summary>The WATCH button of a mode's record is named this, the mode and the record ("Watch Classic most kills").</summary>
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
    private static readonly IReadOnlyList<float> Columns = [-390f, -180f, -60f, 90f, 250f, 400f];
    private static readonly IReadOnlyList<string> Headers = ["MODE", "PLAYED", "WON", "FASTEST WIN", "MOST KILLS", "BEST SCORE"];

    private readonly List<Text[]> _rows = new();
    private readonly List<(string Mode, string Record, Button Button, Text Value, float X)> _watch = new();
    internal DailyHistoryScreen? _history;
    internal Text? _problem;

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
            var shown = records.For(mode).Clips.TryGetValue(record, out var file)
                && RunClips.Of(World).Folder is { } folder && File.Exists(Path.Combine(folder, file));
            button.GameObject.SetActive(shown);
            // the value makes room for its button, and stays in the column's middle without one
            value.Rect.AnchoredPosition = new Vector2(shown ? x - 38f : x, value.Rect.AnchoredPosition.Y);
        }
        for (var i = 0; i < GameModes.Scenes.Count; i++)
        {
            var mode = GameModes.Scenes[i];
            var r = records.For(mode);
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
        var today = DailyRecords.Of(World).For(Daily.DailyDungeon.DateOf(World.Clock.UtcNow));
        string[] daily =
        [
            DAILY_ROW + " TODAY",
            $"{today?.Played ?? 0}",
            $"{today?.Won ?? 0}",
            today?.FastestWin is { } best ? RunRecords.FormatTime(best) : NONE,
            today != null ? $"{today.MostKills}" : NONE,
            NONE,
        ];
        for (var c = 0; c < daily.Length; c++) _rows[^1][c].Content = daily[c];
    }

    private void ShowHistory() => _history?.Show();

    /// <summary>Adds the screen, hidden, to the menu's <paramref name="canvas"/>.</summary>
    public static RecordsScreen Build(World world, Transform canvas)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, canvas, CardSize, "RECORDS");
        var screen = layer.GameObject.AddComponent<RecordsScreen>();
        var y = CardSize.Y / 2f - 130f;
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
            if (i < GameModes.Scenes.Count) AddWatchButtons(world, screen, card, GameModes.Scenes[i], row, y);
            y -= 52f;
        }
        var bottom = -CardSize.Y / 2f + 58f;
        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(-110f, bottom), "BACK", screen.Hide, small: true);
        var history = UIStyle.Button(world, HISTORY_BUTTON, card.Transform, new Vector2(110f, bottom), "LAST 30 DAYS", screen.ShowHistory, small: true);
        history.Rect.SizeDelta = new Vector2(200f, UIStyle.SmallButtonSize.Y);
        screen._history = DailyHistoryScreen.Build(world, canvas);
        screen._problem = OverlayLook.Label(world, "Watch Problem", card.Transform, new Vector2(0f, bottom + 48f), new Vector2(CardSize.X - 60f, 30f),
            "", TextAlignment.Center, 20f, UIStyle.TitleColor);
        layer.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<RecordsOnReturn>()._screen = screen;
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
            var button = UIStyle.Button(world, WATCH_PREFIX + mode + " " + record, card.Transform, new Vector2(Columns[c] + 52f, y), "WATCH",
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
