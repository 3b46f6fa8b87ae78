using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Utilities;

namespace Game.Content.Monsters;

/// <summary>The health bar over a monster: a holder beneath the monster's root, a world-space canvas above the
/// monster's head that turns to the camera, and the slider that shows the hit points.</summary>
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
        return slider.GameObject.AddComponent<MonsterHealthUI>();
    }
}
