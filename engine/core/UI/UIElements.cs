using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shortcuts that build common UI elements in code: each makes a scene object with a rectangle anchored at
/// the parent's centre (unless told otherwise) and the element's components.</summary>
public static class UIElements
{
    public static Canvas Canvas(World world, string name, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SyncToScreen();
        return canvas;
    }

    /// <summary>An empty element: <paramref name="position"/> is the pivot's offset from the anchor (default: the parent's centre).</summary>
    public static RectTransform Rect(World world, string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = world.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Image(World world, string name, Transform parent, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var image = Rect(world, name, parent, position, size, anchor).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Text(World world, string name, Transform parent, Vector2 position, Vector2 size, string content,
        float fontSize = 24f, Color? color = null, Vector2? anchor = null)
    {
        var text = Rect(world, name, parent, position, size, anchor).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>An image with a button and a centred label.</summary>
    public static Button Button(World world, string name, Transform parent, Vector2 position, Vector2 size, string label,
        Action? onClick = null, Vector2? anchor = null)
    {
        var image = Image(world, name, parent, position, size, new Color(0.2f, 0.2f, 0.25f, 0.9f), anchor);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick += onClick;
        var text = Text(world, "Label", image.Transform, Vector2.Zero, size, label, MathF.Min(size.Y * 0.5f, 32f));
        text.Rect.Stretch();
        return button;
    }

    /// <summary>A background image with a fill image that shows the value.</summary>
    public static Slider Slider(World world, string name, Transform parent, Vector2 position, Vector2 size, Color background, Color fill,
        Vector2? anchor = null)
    {
        var back = Image(world, name, parent, position, size, background, anchor);
        var slider = back.GameObject.AddComponent<Slider>();
        var fillImage = Image(world, "Fill", back.Transform, Vector2.Zero, size, fill);
        fillImage.RaycastTarget = false;
        slider.FillRect = fillImage.Rect;
        slider.Value = slider.MaxValue;
        return slider;
    }
}
