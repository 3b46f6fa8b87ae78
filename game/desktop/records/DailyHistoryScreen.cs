/*
 * Build lays out a fixed grid of empty text cells once, keeps them in _rows and leaves the layer
 * inactive. Show then writes the current records into those same cells before pushing the screen
 * onto the desktop UI, and Hide pops it. The row index, counted in days before today, ties the two
 * together: Build has to run first, because Refresh writes by index and creates no cells.
 */
using System.Numerics;
using Engine.UI;
using Engine;
using Game.Content;
using Game.Desktop.Daily;

namespace Game.Desktop.Records;

/// <summary>The daily dungeon's last 30 days, opened from the RECORDS screen: for each day, newest first, the tries
/// played and won, the fastest win and the most kills. BACK or Escape returns to the records.</summary>
public sealed class DailyHistoryScreen : Component
{
    public const string NAME = "Daily History Screen";
    public const string BACK_BUTTON = "Daily History Back";

    private const string NONE = "-";
    /// <summary>
    /// Needs an even number of days: with 31 this would still be 15, and day 30 would land on top
    /// of day 15.
    /// </summary>
    private const int ROWS_PER_COLUMN = DailyRecords.DAYS / 2;
    private static readonly Vector2 CardSize = new(1040f, 560f);
    /// <summary>
    /// Offsets from the middle of a half, in the order of Headers: TIME at 90 lands at -165 in the
    /// left half and 345 in the right.
    /// </summary>
    private static readonly IReadOnlyList<float> Columns = [-205f, -70f, 10f, 90f, 170f];
    private static readonly IReadOnlyList<string> Headers = ["DAY", "PLAYED", "WON", "TIME", "KILLS"];
    private const float HALF_OFFSET = 255f;

    private readonly List<Text[]> _rows = new();

    public void Show()
    {
        // Cells change only here, so an open screen keeps its texts until it is shown again.
        Refresh();
        DesktopUI.Of(World)?.Push(GameObject, Hide);
    }

    public void Hide() => DesktopUI.Of(World)?.Pop(GameObject);

    /// <summary>The cells' texts of the day <paramref name="daysAgo"/> days before today; for tests.</summary>
    internal IReadOnlyList<string> Row(int daysAgo) => _rows[daysAgo].Select(t => t.Content).ToArray();

    private void Refresh()
    {
        var today = DailyDungeon.DateOf(World.Clock.UtcNow);
        var i = 0;
        // History yields exactly DAYS entries, one for each row Build made, so i stays within
        // _rows.
        foreach (var (date, r) in DailyRecords.Of(World).History(today))
        {
            // Same order as Headers. A day without a record is all dashes; two tries, no win and
            // five kills read 2, 0, -, 5.
            string[] cells =
            [
                i == 0 ? "TODAY" : date.ToString("ddd d MMM", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant(),
                r != null ? $"{r.Played}" : NONE,
                r != null ? $"{r.Won}" : NONE,
                r?.FastestWin is { } fastest ? RunRecords.FormatTime(fastest) : NONE,
                r != null ? $"{r.MostKills}" : NONE,
            ];
            for (var c = 0; c < cells.Length; c++) _rows[i][c].Content = cells[c];
            i++;
        }
    }

    /// <summary>Adds the screen, hidden, to the menu's <paramref name="canvas"/>.</summary>
    public static DailyHistoryScreen Build(World world, Transform canvas)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, canvas, CardSize, "DAILY: LAST 30 DAYS");
        var screen = layer.GameObject.AddComponent<DailyHistoryScreen>();
        var top = CardSize.Y / 2f - 112f;
        // two halves side by side, fifteen days each
        for (var half = 0; half < 2; half++)
        {
            var x = half == 0 ? -HALF_OFFSET : HALF_OFFSET;
            for (var c = 0; c < Headers.Count; c++) Cell(world, card, x, c, top, Headers[c], 18f, UIStyle.TitleColor);
            var rule = UIElements.Image(world, "Rule", card.Transform, new Vector2(x - 20f, top - 18f), new Vector2(460f, 2f), UIStyle.EdgeColor);
            rule.RaycastTarget = false;
        }
        for (var day = 0; day < DailyRecords.DAYS; day++)
        {
            var x = day < ROWS_PER_COLUMN ? -HALF_OFFSET : HALF_OFFSET;
            // The remainder restarts the rows at the top of the right half: day 17 is row 2 there,
            // at 168 - 40 - 44 = 84.
            var y = top - 40f - day % ROWS_PER_COLUMN * 22f;
            var row = new Text[Headers.Count];
            // The highlight can be set once, as row 0 is today at every refresh.
            for (var c = 0; c < Headers.Count; c++) row[c] = Cell(world, card, x, c, y, "", 18f, day == 0 ? UIStyle.TitleColor : UIStyle.BodyColor);
            screen._rows.Add(row);
        }
        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(0f, -CardSize.Y / 2f + 50f), "BACK", screen.Hide, small: true);
        layer.GameObject.SetActive(false);
        return screen;
    }

    private static Text Cell(World world, RectTransform card, float x, int column, float y, string content, float size, Engine.Rendering.Color color) =>
        OverlayLook.Label(world, $"Cell {column}", card.Transform, new Vector2(x + Columns[column], y), new Vector2(column == 0 ? 150f : 90f, 22f),
            content, column == 0 ? TextAlignment.Left : TextAlignment.Center, size, color);
}
