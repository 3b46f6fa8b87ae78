using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Components;

namespace Game.Content.Dungeon;

/// <summary>Builds the run's HUD: in the top-right corner a row of hearts and, below it, the ruby counter; in the world,
/// the layer of floating damage texts. <see cref="HudLayout"/> fits the corners to the window.</summary>
public static class HudBuilder
{
    private const float HEART_SIZE = 40f;
    private const float HEART_SPACING = 6f;
    private const float EDGE_MARGIN = 20f;
    private const float RUBY_SIZE = 36f;
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Color LostColor = new(1f, 0.3f, 0.25f);
    private static readonly Color BackingColor = new(0.05f, 0.03f, 0.02f, 0.55f);
    // in the counter's own units, from its middle: the backing's right edge 4 px in from the screen's, its middle
    // between the hearts' top and the counter's bottom
    private const float BACKING_RIGHT = 126f;
    private const float BACKING_MIDDLE = 27f;
    private const float BACKING_HEIGHT = 106f;
    private const float BACKING_PAD = 20f;

    private static string Icon(string file) => Path.Combine(AppContext.BaseDirectory, "textures", file);

    private static readonly Prefab HeartTemplate = new("Heart", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(HEART_SIZE, HEART_SIZE);
        var image = go.AddComponent<Image>();
        image.TexturePath = Icon("heart.png");
        image.RaycastTarget = false;
    });

    /// <summary>The ruby that flies from a dead monster into the counter; it stays over the counter's icon.</summary>
    private static readonly Prefab FlyingRubyTemplate = new("Flying Ruby", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(RUBY_SIZE, RUBY_SIZE);
        var image = go.AddComponent<Image>();
        image.TexturePath = Icon("ruby.png");
        image.RaycastTarget = false;
    });

    // world-space text is sized in canvas units; the texts float about two units from the eyes, where a damage number
    // a fifth of a unit tall reads well without hiding the monster
    private const float TEXT_LAYER_SCALE = 0.04f;

    private static readonly Prefab DamageTextTemplate = new("Damage Text", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(40f, 8f);
        var text = go.AddComponent<Text>();
        text.Color = new Color(1f, 0.9f, 0.55f);
    });

    public static void Build(World world, Transform canvas)
    {
        var layer = UIElements.Canvas(world, "Damage Texts", CanvasRenderMode.WorldSpace);
        layer.Transform.LocalScale = new Vector3(TEXT_LAYER_SCALE);
        var feedback = layer.GameObject.AddComponent<DamageFeedback>();
        feedback._damageTextTemplate = DamageTextTemplate;
        var words = UIElements.Canvas(world, "Miss Words", CanvasRenderMode.WorldSpace);
        words.Transform.LocalScale = new Vector3(TEXT_LAYER_SCALE);
        feedback._missWordLayer = words.Transform;

        // the counter first, so that its backing, which reaches up behind the hearts, is drawn under them
        var counter = UIElements.Rect(world, "Rubies", canvas, new Vector2(-130f, -92f), new Vector2(220f, RUBY_SIZE), TopRight);
        // a dark backing behind the hearts and the counter, so they read over a torch; its right edge stays put and
        // its width follows the row of hearts
        var backing = UIElements.Image(world, "HUD Backing", counter.Transform, new Vector2(BACKING_RIGHT, BACKING_MIDDLE),
            new Vector2(BACKING_PAD + PlayerRig.MAX_HEALTH * (HEART_SIZE + HEART_SPACING), BACKING_HEIGHT), BackingColor);
        backing.Rect.Pivot = new Vector2(1f, 0.5f);
        backing.RaycastTarget = false;
        var icon = UIElements.Image(world, "Ruby Icon", counter.Transform, new Vector2(-RUBY_SIZE / 2f, 0f),
            new Vector2(RUBY_SIZE, RUBY_SIZE), Color.White, new Vector2(1f, 0.5f));
        icon.TexturePath = Icon("ruby.png");
        icon.RaycastTarget = false;
        var text = UIElements.Text(world, "Ruby Amount", counter.Transform, new Vector2(-RUBY_SIZE - 70f, 0f),
            new Vector2(120f, RUBY_SIZE), "0", 30f, anchor: new Vector2(1f, 0.5f));
        text.Alignment = TextAlignment.Right;
        var walletUI = counter.GameObject.AddComponent<PlayerWalletUI>();
        walletUI._rubyIcon = icon.Rect;
        walletUI._rubyText = text;
        walletUI._rubyTemplate = FlyingRubyTemplate;

        // as wide as a full row of hearts, so the progress bar beside it knows how much room it has
        var rowWidth = PlayerRig.MAX_HEALTH * HEART_SIZE + (PlayerRig.MAX_HEALTH - 1) * HEART_SPACING;
        var hearts = UIElements.Rect(world, "Hearts", canvas, new Vector2(-EDGE_MARGIN - rowWidth / 2f, -40f),
            new Vector2(rowWidth, HEART_SIZE), TopRight);
        var row = hearts.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = HEART_SPACING;
        row.ChildAlignment = TextAlignment.Right;
        var healthUI = hearts.GameObject.AddComponent<PlayerHealthUI>();
        healthUI._heartContainer = hearts;
        healthUI._heartTemplate = HeartTemplate;
        healthUI._backing = backing.Rect;
        healthUI._backingPad = BACKING_PAD;
        healthUI._backingPerHeart = HEART_SIZE + HEART_SPACING;
        // under the counter, where the eyes go when the hearts change
        var lost = UIElements.Text(world, "Heart Lost", counter.Transform, new Vector2(-100f, -44f),
            new Vector2(200f, 40f), PlayerHealthUI.LOST_TEXT, 32f, LostColor, new Vector2(1f, 0.5f));
        lost.Alignment = TextAlignment.Right;
        lost.GameObject.SetActive(false);
        healthUI._lostText = lost;

        var layout = Layout(canvas);
        layout._hearts = hearts;
        layout._rubies = counter;
    }

    /// <summary>The layout of the HUD on the run's canvas, made by whichever of the HUD's builders comes first.</summary>
    public static HudLayout Layout(Transform canvas) =>
        canvas.GameObject.GetComponent<HudLayout>() ?? canvas.GameObject.AddComponent<HudLayout>();
}
