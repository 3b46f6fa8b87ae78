using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Components;
using Game.Content;

namespace Game.Desktop;

/// <summary>The look the desktop screens share with the menu: the scene dimmed behind them, a dark card with a gold
/// edge in the middle of a 1280x720 screen frame, a heading in the menu's gold, rows of a label and a control.</summary>
internal static class OverlayLook
{
    public static readonly Vector2 Frame = new(1280f, 720f);
    public static readonly Color Dim = new(0.02f, 0.015f, 0.01f, 0.72f);
    public static readonly Color Card = new(0.13f, 0.08f, 0.055f, 0.96f);
    public static readonly Color TrackColor = new(0.07f, 0.045f, 0.03f, 1f);
    public static readonly Color FillColor = new(0.95f, 0.7f, 0.2f, 1f);
    public static readonly Color QuietText = new(0.78f, 0.72f, 0.62f);

    /// <summary>A full-screen dimming layer that takes every click, holding a screen frame with a card of
    /// <paramref name="cardSize"/> and a heading at its top. Hide the layer once its content is built.</summary>
    public static (Image Layer, RectTransform Card) Screen(World world, string name, Transform canvas, Vector2 cardSize, string heading)
    {
        var layer = UIElements.Image(world, name, canvas, Vector2.Zero, Vector2.Zero, Dim);
        layer.Rect.Stretch();
        layer.GameObject.AddComponent<CanvasGroup>();
        var frame = ScreenFrame.Create(world, "Frame", layer.Transform, Frame);
        var card = UIElements.Image(world, "Card", frame.Transform, Vector2.Zero, cardSize, Card);
        Edge(world, card.Transform, top: true);
        Edge(world, card.Transform, top: false);
        var title = UIStyle.Heading(world, "Heading", card.Transform, new Vector2(0f, cardSize.Y / 2f - 56f),
            new Vector2(cardSize.X - 40f, 70f), heading);
        title.RaycastTarget = false;
        layer.GameObject.AddComponent<OverlayFade>()._card = card.Rect;
        return (layer, card.Rect);
    }

    /// <summary>A line of body text; left-aligned in its box unless told otherwise.</summary>
    public static Text Label(World world, string name, Transform parent, Vector2 position, Vector2 size, string content,
        TextAlignment alignment = TextAlignment.Left, float? fontSize = null, Color? color = null)
    {
        var text = UIElements.Text(world, name, parent, position, size, content, fontSize ?? UIStyle.BODY_SIZE, color ?? UIStyle.BodyColor);
        text.Alignment = alignment;
        return text;
    }

    private static void Edge(World world, Transform card, bool top)
    {
        var edge = UIElements.Image(world, top ? "Top Edge" : "Bottom Edge", card, Vector2.Zero, new Vector2(0f, 3f), UIStyle.EdgeColor);
        edge.RaycastTarget = false;
        edge.Rect.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        edge.Rect.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        edge.Rect.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        edge.Rect.SizeDelta = new Vector2(0f, 3f);
        edge.Rect.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>Fades a screen in and lifts its card into place when it opens, on real time: the game may be paused
/// under it.</summary>
internal sealed class OverlayFade : Component
{
    private const float DURATION = 0.18f;
    private const float START_SCALE = 0.94f;

    internal RectTransform? _card;
    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        if (_elapsed >= DURATION) return;
        _elapsed += World.Time.UnscaledDeltaTime;
        Show(Math.Clamp(_elapsed / DURATION, 0f, 1f));
    }

    private void Show(float t)
    {
        var eased = 1f - (1f - t) * (1f - t);
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = eased;
        if (_card != null)
        {
            var scale = START_SCALE + (1f - START_SCALE) * eased;
            _card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
