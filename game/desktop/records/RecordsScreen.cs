using System.Numerics;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Content;
using Game.Setup;

namespace Game.Desktop.Records;

/// <summary>The RECORDS screen of the menu: for every mode the runs played and won, the fastest win, the most kills
/// (Practice: the longest streak) and Arcade's best score. BACK or Escape closes it.</summary>
public sealed class RecordsScreen : Component
{
    public const string NAME = "Records Screen";
    public const string BACK_BUTTON = "Records Back";

    private const string NONE = "-";
    private static readonly Vector2 CardSize = new(1040f, 560f);
    private static readonly IReadOnlyList<float> Columns = [-390f, -180f, -60f, 90f, 250f, 400f];
    private static readonly IReadOnlyList<string> Headers = ["MODE", "PLAYED", "WON", "FASTEST WIN", "MOST KILLS", "BEST SCORE"];

    private readonly List<Text[]> _rows = new();

    public void Show()
    {
        Refresh();
        DesktopUI.Of(World)?.Push(GameObject, Hide);
    }

    public void Hide() => DesktopUI.Of(World)?.Pop(GameObject);

    /// <summary>The cells' texts of a mode's row, in column order; for tests.</summary>
    internal IReadOnlyList<string> Row(int mode) => _rows[mode].Select(t => t.Content).ToArray();

    private void Refresh()
    {
        var records = RunRecords.Of(World);
        for (var i = 0; i < GameModes.Scenes.Count; i++)
        {
            var mode = GameModes.Scenes[i];
            var r = records.For(mode);
            var practice = mode == GameModes.PracticeScene;
            string[] cells =
            [
                GameModes.Labels[i].ToUpperInvariant(),
                $"{r.Played}",
                practice ? NONE : $"{r.Won}",
                r.FastestWin is { } fastest ? RunRecords.FormatTime(fastest) : NONE,
                practice ? (r.Played > 0 ? $"{r.LongestStreak} in a row" : NONE) : (r.Played > 0 ? $"{r.MostKills}" : NONE),
                mode == GameModes.ArcadeScene && r.Played > 0 ? $"{r.BestScore}" : NONE,
            ];
            for (var c = 0; c < cells.Length; c++) _rows[i][c].Content = cells[c];
        }
    }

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
        foreach (var _ in GameModes.Scenes)
        {
            var row = new Text[Headers.Count];
            for (var c = 0; c < Headers.Count; c++) row[c] = Cell(world, card, c, y, "", UIStyle.BODY_SIZE, UIStyle.BodyColor);
            screen._rows.Add(row);
            y -= 56f;
        }
        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(0f, -CardSize.Y / 2f + 58f), "BACK", screen.Hide, small: true);
        layer.GameObject.SetActive(false);
        return screen;
    }

    private static Text Cell(World world, RectTransform card, int column, float y, string content, float size, Engine.Rendering.Color color) =>
        OverlayLook.Label(world, $"Cell {column}", card.Transform, new Vector2(Columns[column], y), new Vector2(column == 0 ? 200f : 170f, 40f),
            content, column == 0 ? TextAlignment.Left : TextAlignment.Center, size, color);
}
