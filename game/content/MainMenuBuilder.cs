using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay.Player;
using Game.Code.Utilities;

namespace Game.Content;

/// <summary>The "MainMenu" scene: the title and the four mode buttons over the dungeon gate, with the process-wide
/// scene manager and wallet on their own root objects.</summary>
public static class MainMenuBuilder
{
    public const string TITLE = "CORRIDOR BLADES";

    private static readonly Color TitleColor = new(1f, 0.82f, 0.45f);
    private static readonly Color ButtonColor = new(0.22f, 0.13f, 0.09f, 0.9f);

    /// <summary>Button labels and object names, in the order of <see cref="GameSetup.ModeScenes"/>.</summary>
    public static IReadOnlyList<string> ButtonNames { get; } = ["Classic", "Outsmart", "Arcade", "Practice"];

    public static void Build(World world)
    {
        var scenes = world.CreateObject("ScenesManager").AddComponent<ScenesManager>();
        scenes.ClassicScene = GameSetup.ClassicScene;
        scenes.OutSmartScene = GameSetup.OutsmartScene;
        scenes.ArcadeScene = GameSetup.ArcadeScene;
        scenes.PracticeScene = GameSetup.PracticeScene;

        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();

        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = DungeonGateBackdrop.CameraPosition;
        camera.Transform.LookAt(DungeonGateBackdrop.CameraLookAt);
        DungeonGateBackdrop.Build(world);

        var canvas = UIElements.Canvas(world, "Menu Canvas");
        var menu = canvas.GameObject.AddComponent<MainMenu>();
        var title = UIElements.Text(world, "Title", canvas.Transform, new Vector2(0f, -95f), new Vector2(1000f, 110f), TITLE,
            fontSize: 84f, color: TitleColor, anchor: new Vector2(0.5f, 1f));
        var glow = title.GameObject.AddComponent<ScaleLoop>();
        glow.SizeOffset = new Vector3(0.03f, 0.03f, 0f);
        glow.Duration = 1.6f;

        PrivacyMenuEntry.Build(world, canvas.Transform);
        Action[] actions = [menu.GoClassicMode, menu.GoOutsmart, menu.GoArcade, menu.GoPractice];
        for (var i = 0; i < actions.Length; i++)
        {
            var x = (i - 1.5f) * 290f;
            var button = UIElements.Button(world, ButtonNames[i], canvas.Transform, new Vector2(x, 110f), new Vector2(260f, 76f),
                ButtonNames[i].ToUpperInvariant(), actions[i], anchor: new Vector2(0.5f, 0f));
            button.GetComponent<Image>()!.Color = ButtonColor;
        }
    }
}
