/*
 * Builds the main menu's scene objects in one pass and lays the menu out again for whichever
 * orientation the frame reports. Build creates the scene manager, wallet, camera and backdrop
 * first, then a canvas whose frame holds the title and buttons. Those start at zero or at a
 * default place, and Arrange gives them their positions. The frame's Arranged event is the link
 * between the two: its handler captures the created rectangles and passes them to Arrange with the
 * portrait flag.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Utilities;
using Game.Code;
using Game.Components;
using Game.Desktop.Records;
using Game.Desktop;
using Game.Setup;

namespace Game.Content;

/// <summary>The "MainMenu" scene: the title, the four mode buttons, the daily dungeon's and a "Quit" button over the dungeon gate, with the
/// process-wide scene manager and wallet on their own root objects. The menu sits in a <see cref="ScreenFrame"/>: a
/// row of buttons in a landscape window, a column in a portrait one, scaled to fit either.</summary>
public static class MainMenuBuilder
{
    public const string TITLE = "CORRIDOR BLADES";
    public const string QUIT_BUTTON = "Quit";
    public const string SETTINGS_BUTTON = "Settings";
    public const string RECORDS_BUTTON = "Records";
    public const string DAILY_BUTTON = "Daily";

    /// <summary>
    /// Arrange computes its positions from these same sizes, so changing one moves the corner
    /// entries and shifts the title and rows with the frame's edges.
    /// </summary>
    public static readonly Vector2 LandscapeFrame = new(1280f, 720f);
    public static readonly Vector2 PortraitFrame = new(720f, 1280f);

    /// <summary>Button labels and object names, in the order of <see cref="GameModes.Scenes"/>.</summary>
    public static IReadOnlyList<string> ButtonNames => GameModes.Labels;

    public static void Build(World world)
    {
        // The manager gets its four mode scene names here; the daily scene is not among them, so
        // its button passes the name to LoadScene itself.
        var scenes = world.CreateObject("ScenesManager").AddComponent<ScenesManager>();
        scenes.ClassicScene = GameModes.CLASSIC_SCENE;
        scenes.OutSmartScene = GameModes.OUTSMART_SCENE;
        scenes.ArcadeScene = GameModes.ARCADE_SCENE;
        scenes.PracticeScene = GameModes.PRACTICE_SCENE;

        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();

        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = DungeonGateBackdrop.CameraPosition;
        camera.Transform.LookAt(DungeonGateBackdrop.CameraLookAt);
        DungeonGateBackdrop.Build(world);

        var canvas = UIElements.Canvas(world, "Menu Canvas");
        var menu = canvas.GameObject.AddComponent<MainMenu>();
        canvas.GameObject.AddComponent<QuitOnEscape>();
        var frame = ScreenFrame.Create(world, "Menu Frame", canvas.Transform, LandscapeFrame, PortraitFrame);

        var title = UIStyle.Title(world, "Title", frame.Transform, Vector2.Zero, new Vector2(1100f, 110f), TITLE);
        var glow = title.GameObject.AddComponent<ScaleLoop>();
        glow.SizeOffset = new Vector3(0.03f, 0.03f, 0f);
        glow.Duration = 1.6f;

        // Paired by index with ButtonNames, so the order must match GameModes.Labels. An action
        // without a label would fail on the index, and a label without an action would get no
        // button.
        Action[] actions = [menu.GoClassicMode, menu.GoOutsmart, menu.GoArcade, menu.GoPractice];
        var modes = new RectTransform[actions.Length];
        for (var i = 0; i < actions.Length; i++)
            modes[i] = UIStyle.Button(world, ButtonNames[i], frame.Transform, Vector2.Zero, ButtonNames[i].ToUpperInvariant(), actions[i]).Rect;
        // the day's dungeon, above the modes it is not one of
        var daily = UIStyle.Button(world, DAILY_BUTTON, frame.Transform, Vector2.Zero, "DAILY",
            () => ScenesManager.Of(world)?.LoadScene(GameModes.DAILY_SCENE)).Rect;
        var quit = UIStyle.Button(world, QUIT_BUTTON, frame.Transform, Vector2.Zero, "QUIT", world.Application.Quit, small: true).Rect;
        // The entry must carry a RectTransform, because Arrange positions it without a null check.
        var privacy = PrivacyMenuEntry.Build(world, frame.Transform).GetComponent<RectTransform>()!;
        var settings = UIStyle.Button(world, SETTINGS_BUTTON, frame.Transform, Vector2.Zero, "SETTINGS",
            () => DesktopUI.Of(world)?.ShowSettings(), small: true).Rect;
        // Parented to the canvas, not the frame, so Arrange does not move it. It is built before
        // its button because the button binds to its Show method.
        var records = RecordsScreen.Build(world, canvas.Transform);
        var recordsButton = UIStyle.Button(world, RECORDS_BUTTON, frame.Transform, Vector2.Zero, "RECORDS", records.Show, small: true).Rect;

        // Subscribed before Fit is called, so that an arrangement raised during that call already
        // reaches the menu.
        frame.Arranged += portrait => Arrange(portrait, title.Rect, modes, daily, quit, privacy, settings, recordsButton);
        frame.Fit();
    }

    // frame units, origin at the frame's centre; the small entries sit in the bottom corners
    private static void Arrange(bool portrait, RectTransform title, RectTransform[] modes, RectTransform daily, RectTransform quit, RectTransform privacy,
        RectTransform settings, RectTransform records)
    {
        var half = (portrait ? PortraitFrame : LandscapeFrame) / 2f;
        var small = UIStyle.SmallButtonSize;
        // Centre height of the bottom row: half a button above a 24-unit margin from the frame's
        // lower edge.
        var bottom = -half.Y + 24f + small.Y / 2f;
        quit.AnchoredPosition = new Vector2(half.X - 24f - small.X / 2f, bottom);
        privacy.AnchoredPosition = new Vector2(-half.X + 24f + small.X / 2f, bottom);
        // beside the corners' entries; in a portrait frame the four fill the bottom row
        var inner = portrait ? 86f : half.X - 24f - small.X * 1.5f - 16f;
        settings.AnchoredPosition = new Vector2(inner, bottom);
        records.AnchoredPosition = new Vector2(-inner, bottom);
        // Both layouts set the same sizes, positions and font sizes, so nothing from one
        // orientation lingers after a switch to the other.
        if (portrait)
        {
            title.AnchoredPosition = new Vector2(0f, half.Y - 190f);
            title.SizeDelta = new Vector2(680f, 110f);
            title.GetComponent<Text>()!.FontSize = UIStyle.TITLE_SIZE * 0.75f;
            for (var i = 0; i < modes.Length; i++)
            {
                modes[i].SizeDelta = UIStyle.ButtonSize * 1.5f;
                // Rows step down by 150 from -40, so four modes sit at -40, -190, -340 and -490;
                // the daily button at 110 continues the same spacing upward.
                modes[i].AnchoredPosition = new Vector2(0f, -40f - i * 150f);
                modes[i].GetComponentInChildren<Text>()!.FontSize = UIStyle.BUTTON_LABEL_SIZE * 1.4f;
            }
            daily.SizeDelta = UIStyle.ButtonSize * 1.5f;
            daily.AnchoredPosition = new Vector2(0f, 110f);
            daily.GetComponentInChildren<Text>()!.FontSize = UIStyle.BUTTON_LABEL_SIZE * 1.4f;
            return;
        }
        title.AnchoredPosition = new Vector2(0f, half.Y - 95f);
        title.SizeDelta = new Vector2(1100f, 110f);
        title.GetComponent<Text>()!.FontSize = UIStyle.TITLE_SIZE;
        for (var i = 0; i < modes.Length; i++)
        {
            modes[i].SizeDelta = UIStyle.ButtonSize;
            // Subtracting 1.5 centres exactly four buttons: x is -435, -145, 145 and 435, at y =
            // -360 + 140 = -220. Another mode count needs another offset.
            modes[i].AnchoredPosition = new Vector2((i - 1.5f) * 290f, -half.Y + 140f);
            modes[i].GetComponentInChildren<Text>()!.FontSize = UIStyle.BUTTON_LABEL_SIZE;
        }
        daily.SizeDelta = UIStyle.ButtonSize;
        // One row above the modes: 100 units higher, at y = -120.
        daily.AnchoredPosition = new Vector2(0f, -half.Y + 140f + 100f);
        daily.GetComponentInChildren<Text>()!.FontSize = UIStyle.BUTTON_LABEL_SIZE;
    }
}
