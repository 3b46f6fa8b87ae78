using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Code;

namespace Game.Content;

/// <summary>The pointer shown while the pointer is pressed (what a watcher of the built-in player follows): the arrow
/// every desktop shows, small enough to leave the dragged weapon in view, its tip exactly on the pointer.</summary>
public static class PointerLook
{
    public const float SIZE = 40f;

    /// <summary>Where the arrow's tip lies in its picture, as a fraction from the bottom-left corner.</summary>
    private static readonly Vector2 Tip = new(3f / 64f, 1f - 3f / 64f);

    public static string PicturePath => Path.Combine(AppContext.BaseDirectory, "textures", "pointer.png");

    public static TouchVisualizer Apply(TouchVisualizer visualizer)
    {
        var container = visualizer._handContainer!;
        container.SizeDelta = new Vector2(SIZE, SIZE);
        container.Pivot = Tip;
        var picture = container.GetComponentInChildren<Image>(includeInactive: true)!;
        picture.TexturePath = PicturePath;
        picture.Color = Color.White;
        picture.Rect.Stretch();
        return visualizer;
    }
}
