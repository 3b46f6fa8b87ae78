using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// <summary>Stands in for a game mode's scene until the mode is built: it names the mode and offers the way back to
/// the menu (the "Back" button or Escape).</summary>
public static class ModePlaceholderBuilder
{
    public const string BACK_BUTTON = "Back";

    public static void Build(World world, string mode)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.7f, -5f);

        var canvas = UIElements.Canvas(world, mode);
        canvas.GameObject.AddComponent<BackToMenuKey>();
        UIElements.Text(world, "Mode", canvas.Transform, new Vector2(0f, 60f), new Vector2(900f, 90f), mode.ToUpperInvariant(),
            fontSize: 72f, color: new Color(1f, 0.82f, 0.45f));
        UIElements.Text(world, "Hint", canvas.Transform, new Vector2(0f, -20f), new Vector2(900f, 40f),
            "This dungeon is still being dug. Press Escape to go back.", fontSize: 26f);
        UIElements.Button(world, BACK_BUTTON, canvas.Transform, new Vector2(0f, 80f), new Vector2(240f, 70f), "BACK",
            () => world.Scenes.Load(GameSetup.MainMenuScene), anchor: new Vector2(0.5f, 0f));
    }
}
