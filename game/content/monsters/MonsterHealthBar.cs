using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Utilities;

namespace Game.Content.Monsters;

/// <summary>The health bar over a monster: a holder beneath the monster's root, a world-space canvas above the
/// monster's head that turns to the camera, and the slider that shows the hit points. With clearer sight on, a light
/// frame and a notch at each quarter make the hit points left read by length and notches, not by colour alone.</summary>
public static class MonsterHealthBar
{
    /// <summary>World units between the monster's highest part and the bar's centre.</summary>
    public const float GAP = 0.35f;

    // canvas units of the bar at a man-sized monster, drawn at one hundredth of a world unit each
    private const float UNITS_TO_WORLD = 0.01f;
    private static readonly Vector2 Size = new(80f, 10f);
    private static readonly Color Back = new(0.08f, 0.05f, 0.05f, 0.85f);
    private static readonly Color Fill = new(0.85f, 0.14f, 0.1f);

    public static MonsterHealthUI Build(Transform root, float top, float scale)
    {
        var world = root.GameObject.World;
        var holder = world.CreateObject("Health Bar Holder", root);
        var canvas = UIElements.Canvas(world, "Health Bar", CanvasRenderMode.WorldSpace, holder.Transform);
        canvas.Transform.LocalPosition = new Vector3(0f, top + GAP, 0f);
        canvas.Transform.LocalScale = new Vector3(UNITS_TO_WORLD);
        canvas.GameObject.AddComponent<Billboard>();
        var size = new Vector2(Size.X * scale, Size.Y);
        canvas.Rect.SizeDelta = size;
        var slider = UIElements.Slider(world, "Bar", canvas.Transform, Vector2.Zero, size, Back, Fill);
        if (Game.Desktop.DesktopSettings.Of(world).ClearerSight) AddFrameAndNotches(world, slider.Transform, size);
        return slider.GameObject.AddComponent<MonsterHealthUI>();
    }

    public const string FRAME_PART = "Frame";
    public const string NOTCH_PART = "Notch";
    private static readonly Color FrameColor = new(1f, 1f, 1f, 0.95f);
    private static readonly Color NotchColor = new(0f, 0f, 0f, 0.9f);

    // children of the bar, drawn over its fill, so they shake and scale with it
    private static void AddFrameAndNotches(World world, Transform bar, Vector2 size)
    {
        const float edge = 1.5f;
        (Vector2 At, Vector2 Size)[] edges =
        [
            (new Vector2(0f, size.Y / 2f), new Vector2(size.X + 2f * edge, edge)),
            (new Vector2(0f, -size.Y / 2f), new Vector2(size.X + 2f * edge, edge)),
            (new Vector2(-size.X / 2f, 0f), new Vector2(edge, size.Y)),
            (new Vector2(size.X / 2f, 0f), new Vector2(edge, size.Y)),
        ];
        foreach (var (at, extent) in edges) UIElements.Image(world, FRAME_PART, bar, at, extent, FrameColor).RaycastTarget = false;
        for (var quarter = 1; quarter < 4; quarter++)
            UIElements.Image(world, NOTCH_PART, bar, new Vector2(-size.X / 2f + size.X * quarter / 4f, 0f), new Vector2(edge, size.Y), NotchColor)
                .RaycastTarget = false;
    }
}
