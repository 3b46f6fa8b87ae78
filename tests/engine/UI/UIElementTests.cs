/*
 * Checks how UI elements are placed and drawn on a 1280 x 720 headless scene: anchors, stretching,
 * slider fill, row layout, group opacity and tweens of these. Elements are created in the scene's
 * build callback and captured in locals, which is why those locals are read with a null-forgiving
 * mark afterwards. Expected numbers are in pixels from the bottom-left corner. Layout and tween
 * changes that need time are read after the host has stepped, while sizes, slider values and
 * opacity are read directly.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests;

namespace Tests.Engine.UI;

[Collection(TestCollections.Engine)]
public class UIElementTests
{
    /// <summary>
    /// The position is the anchor's fraction of the screen plus the offset: for the top-right row
    /// 1280 - 10 = 1270 and 720 - 20 = 700. The 50 x 50 size plays no part in it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, 10f, 20f)]       // bottom-left corner
    [InlineData(1f, 1f, -10f, -20f, 1270f, 700f)]  // top-right corner
    [InlineData(0.5f, 0.5f, 0f, 0f, 640f, 360f)]   // centre
    [InlineData(0f, 1f, 30f, -40f, 30f, 680f)]     // top-left corner
    public void Anchored_positions_are_pixel_offsets_from_the_anchor_on_the_screen(float ax, float ay, float x, float y, float sx, float sy)
    {
        RectTransform? rect = null;
        _ = new UIScene((w, canvas) => rect = UIElements.Rect(w, "R", canvas.Transform, new Vector2(x, y), new Vector2(50, 50), new Vector2(ax, ay)));
        Assert.Equal(new Vector3(sx, sy, 0), rect!.Transform.Position);
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
    }

    [Fact]
    public void A_stretched_rectangle_follows_the_screen_size_and_width_can_be_set_directly()
    {
        RectTransform? full = null, bar = null;
        var scene = new UIScene((w, canvas) =>
        {
            full = UIElements.Rect(w, "Full", canvas.Transform, Vector2.Zero, Vector2.Zero).Stretch();
            bar = UIElements.Rect(w, "Bar", canvas.Transform, Vector2.Zero, new Vector2(400, 20));
        });
        Assert.Equal(new Vector2(1280, 720), full!.Size);
        scene.Host.World.Screen.Width = 1920;
        scene.Host.World.Screen.Height = 1080;
        // Changing the screen's size does not by itself give the test a resized canvas, so it
        // syncs the canvas by hand before reading the stretched rectangle.
        RenderRegistry.Of(scene.Host.World).EnabledCanvases[0].SyncToScreen();
        Assert.Equal(new Vector2(1920, 1080), full.Size);

        // Setting the width leaves the height of 20 alone.
        bar!.Width = 400 * 0.25f;
        Assert.Equal(new Vector2(100, 20), bar.Size);
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_stretches_its_fill_to_the_value()
    {
        Slider? slider = null;
        _ = new UIScene((w, canvas) => slider = UIElements.Slider(w, "Health", canvas.Transform, Vector2.Zero, new Vector2(200, 20), Color.Black, Color.Red));
        var changes = new List<float>();
        // Subscribed before MaxValue is raised, and the list at the end has no entry for that:
        // changing the range while the value still fits it reports no change.
        slider!.OnValueChanged += changes.Add;
        slider.MaxValue = 10;
        slider.Value = 10;
        slider.Value -= 3;
        Assert.Equal(7f, slider.Value);
        // The fill takes the value's share of the full width: 7 / 10 of 200 is 140.
        Assert.Equal(140f, slider.FillRect!.Width, 3);
        slider.Value -= 50;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, slider.FillRect.Width, 3);
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
        // Listeners get the value that was kept, not the one asked for: -43 arrives as 0 and 99 as
        // 10.
        Assert.Equal([10f, 7f, 0f, 10f], changes);
    }

    [Fact]
    public void A_horizontal_layout_lines_up_active_children_and_closes_gaps_left_by_destroyed_ones()
    {
        RectTransform? row = null;
        var scene = new UIScene((w, canvas) =>
        {
            row = UIElements.Rect(w, "Hearts", canvas.Transform, Vector2.Zero, new Vector2(300, 40), Vector2.Zero);
            row.Pivot = Vector2.Zero;
            row.AnchoredPosition = new Vector2(10, 10);
            var layout = row.GameObject.AddComponent<HorizontalLayout>();
            layout.Spacing = 5;
            // The images are created at the same spot, and the layout spreads them: 10, then 10 +
            // 30 + 5 = 45, then 80.
            for (var i = 0; i < 3; i++) UIElements.Image(w, $"Heart {i}", row.Transform, Vector2.Zero, new Vector2(30, 30), Color.Red);
        });
        // Looks a child up by its current index, so after the first is destroyed Left(0) means the
        // heart that used to be second.
        float Left(int i) => row!.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.WorldCorners.Min.X;
        Assert.Equal([10f, 45f, 80f], [Left(0), Left(1), Left(2)]);
        // Children are centred across the row: 10 + (40 - 30) / 2 = 15.
        Assert.Equal(15f, row!.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.WorldCorners.Min.Y, 3);

        row.Transform.GetChild(0).GameObject.Destroy();
        // The gap is closed by the time one step has run; the test does not expect it right after
        // Destroy.
        scene.Host.Step();
        Assert.Equal([10f, 45f], [Left(0), Left(1)]);
    }

    [Fact]
    public void Canvas_groups_multiply_their_opacity_down_the_tree_and_tween_it()
    {
        Image? image = null;
        CanvasGroup? outer = null;
        var scene = new UIScene((w, canvas) =>
        {
            outer = canvas.GameObject.AddComponent<CanvasGroup>();
            var panel = UIElements.Rect(w, "Panel", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            image = UIElements.Image(w, "Flash", panel.Transform, Vector2.Zero, new Vector2(100, 100), Color.White.WithAlpha(0.8f));
        });
        // The outer group's 1, the panel's 0.5 and the image's own 0.8 multiply to 0.4.
        Assert.Equal(0.4f, image!.EffectiveAlpha, 4);

        outer!.Alpha = 1f;
        outer.TweenFade(0f, 0.4f).SetEase(global::Engine.Tweening.Ease.Linear);
        scene.Host.StepSeconds(0.2f);
        // Half of the 0.4 s fade should give 0.5; the range leaves room for time advancing in
        // whole frames.
        Assert.InRange(outer.Alpha, 0.45f, 0.55f);
        scene.Host.StepSeconds(0.25f);
        Assert.Equal(0f, outer.Alpha);
        // One group at zero hides what is below it, though the panel's and the image's own alpha
        // are unchanged.
        Assert.Equal(0f, image.EffectiveAlpha);
    }

    [Fact]
    public void Anchored_position_tweens_move_ui_in_pixels_and_die_with_the_element()
    {
        RectTransform rect = null!;
        var scene = new UIScene((w, canvas) => rect = UIElements.Rect(w, "Ruby", canvas.Transform, Vector2.Zero, new Vector2(20, 20)));
        var tween = rect.TweenAnchorPos(new Vector2(100, -50), 1f);
        // Slightly more than the 1 s duration, so that rounding to frames cannot leave the tween
        // just short of its end.
        scene.Host.StepSeconds(1.05f);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        // The default anchor is the screen centre, so the offset is added to (640, 360).
        Assert.Equal(new Vector3(740, 310, 0), rect.Transform.Position);
        Assert.True(tween.IsComplete);

        var second = rect.TweenAnchorPos(Vector2.Zero, 1f);
        rect.GameObject.Destroy();
        scene.Host.Step(3);
        // The second tween was cut off long before its 1 s was up, and its handle can still be
        // asked after the element is gone.
        Assert.True(second.IsKilled);
    }
}
