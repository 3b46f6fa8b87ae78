using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.UI;
using Game.Code.Gameplay;
using Game.Components;
using Game.Desktop.Records;
using Game.Desktop;

namespace Game.Content.Dungeon;

/// <summary>The run's overlay: the progress bar at the top, the hit blink, and the win and lose screens with their
/// "Restart" and "Menu" buttons, and a back button to leave the run.</summary>
public static class RunUI
{
    /// <summary>Name of the button that leaves the run for the menu.</summary>
    public const string BACK_BUTTON = "Back";
    public const float BAR_WIDTH = 480f;
    private const float BAR_HEIGHT = 18f;

    /// <summary>The full-screen overlay the camera manager blinks on a hit.</summary>
    public static CanvasGroup BuildHitOverlay(World world, Transform canvas)
    {
        var overlay = UIElements.Image(world, "Hit Overlay", canvas, Vector2.Zero, Vector2.Zero, new Color(0.8f, 0f, 0f, 0.45f));
        overlay.Rect.Stretch();
        overlay.RaycastTarget = false;
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>The run's UI; practice, which has no level to walk, goes without the progress bar.</summary>
    public static UIManager Build(World world, Transform canvas, Action restart, Action backToMenu, bool progressBar = true)
    {
        var ui = canvas.GameObject.AddComponent<UIManager>();
        var layout = HudBuilder.Layout(canvas);
        if (progressBar)
        {
            ui._completenessImage = BuildProgressBar(world, canvas);
            layout._progressBar = ui._completenessImage.Rect.ParentRect;
        }

        // the way out in the middle of a run pauses it first; after the run it leaves
        PauseMenu? pause = null;
        layout._back = UIElements.Button(world, BACK_BUTTON, canvas, new Vector2(90f, -40f), new Vector2(140f, 48f), "BACK",
            () => pause?.Back(), anchor: new Vector2(0f, 1f)).GetComponent<RectTransform>();

        var records = canvas.GameObject.AddComponent<RecordsKeeper>();
        (ui._winScreen, records._winAnnouncement, records._winWatch) = BuildScreen(world, canvas, "Win Screen", "You escaped the dungeon!", new Color(0.05f, 0.12f, 0.05f, 0.85f), restart, backToMenu, records.WatchJustPlayed);
        (ui._loseScreen, records._loseAnnouncement, records._loseWatch) = BuildScreen(world, canvas, "Lose Screen", "You died", new Color(0.15f, 0.02f, 0.02f, 0.85f), restart, backToMenu, records.WatchJustPlayed);
        // built after the run's screens, so that it is drawn over them
        pause = PauseMenu.Build(world, canvas, restart, backToMenu);
        return ui;
    }

    private static Image BuildProgressBar(World world, Transform canvas)
    {
        var top = new Vector2(0.5f, 1f);
        // a gold rim round a lighter track, so the part still to walk reads against the dark corridor
        var back = UIElements.Image(world, "Progress Bar", canvas, new Vector2(0f, -40f), new Vector2(BAR_WIDTH + 8f, BAR_HEIGHT + 8f),
            new Color(0.78f, 0.6f, 0.32f, 0.95f), top);
        back.RaycastTarget = false;
        var track = UIElements.Image(world, "Track", back.Transform, Vector2.Zero, new Vector2(BAR_WIDTH + 2f, BAR_HEIGHT + 2f),
            new Color(0.2f, 0.14f, 0.1f, 0.95f));
        track.RaycastTarget = false;
        var fill = UIElements.Image(world, "Progress", back.Transform, Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT),
            new Color(0.95f, 0.7f, 0.2f));
        fill.RaycastTarget = false;
        // grows to the right from the bar's left edge
        fill.Rect.AnchorMin = fill.Rect.AnchorMax = new Vector2(0f, 0.5f);
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        fill.Rect.AnchoredPosition = new Vector2(4f, 0f);
        return fill;
    }

    public const string WATCH_BUTTON = "Watch";

    /// <summary>A win or lose screen, the line on it that announces a new record (empty unless one was set), and its
    /// WATCH button (hidden until the run just played was kept).</summary>
    private static (GameObject Screen, Text Record, GameObject Watch) BuildScreen(World world, Transform canvas, string name, string title, Color tint,
        Action restart, Action backToMenu, Action watch)
    {
        var panel = UIElements.Image(world, name, canvas, Vector2.Zero, Vector2.Zero, tint);
        panel.Rect.Stretch();
        var frame = ScreenFrame.Create(world, "Frame", panel.Transform, new Vector2(960f, 640f), new Vector2(640f, 960f));
        var heading = UIStyle.Heading(world, "Title", frame.Transform, Vector2.Zero, new Vector2(900f, 80f), title);
        var restartButton = UIStyle.Button(world, "Restart", frame.Transform, Vector2.Zero, "RESTART", restart).Rect;
        var menu = UIStyle.Button(world, "BackToMenu", frame.Transform, Vector2.Zero, "MENU", backToMenu).Rect;
        var record = UIElements.Text(world, "Record", frame.Transform, Vector2.Zero, new Vector2(900f, 40f), "", UIStyle.BODY_SIZE,
            UIStyle.TitleColor);
        var watchButton = UIStyle.Button(world, WATCH_BUTTON, frame.Transform, Vector2.Zero, "WATCH", watch, small: true);
        watchButton.GameObject.SetActive(false);
        frame.Arranged += portrait =>
        {
            // side by side in a wide window, one above the other in a tall one
            heading.Rect.AnchoredPosition = new Vector2(0f, portrait ? 180f : 100f);
            heading.Rect.SizeDelta = new Vector2(portrait ? 620f : 900f, 80f);
            heading.FontSize = UIStyle.HEADING_SIZE * (portrait ? 0.7f : 1f);
            record.Rect.AnchoredPosition = new Vector2(0f, portrait ? 100f : 40f);
            record.Rect.SizeDelta = new Vector2(portrait ? 620f : 900f, 40f);
            restartButton.AnchoredPosition = portrait ? new Vector2(0f, -10f) : new Vector2(-150f, -40f);
            menu.AnchoredPosition = portrait ? new Vector2(0f, -130f) : new Vector2(150f, -40f);
            watchButton.Rect.AnchoredPosition = portrait ? new Vector2(0f, -240f) : new Vector2(0f, -150f);
        };
        frame.Fit();
        panel.GameObject.SetActive(false);
        return (panel.GameObject, record, watchButton.GameObject);
    }
}
