/*
 * Checks which UI pieces WorldSpaceDrawList lists for a camera at the origin, in what order and
 * with what alpha. Each test hands a build callback to Drawn, which adds the camera, starts the
 * scene, builds the list and reduces its entries to name and alpha pairs. WorldCanvas and Card
 * make the canvases and images that the callbacks place at chosen depths.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Tests;

namespace Tests.Engine.UI;

[Collection(TestCollections.Engine)]
public class WorldSpaceDrawListTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host and can
    /// register the scene name "UI" again.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>Starts a scene with a camera at the origin looking along +z (depth is z) and the UI that
    /// <paramref name="build"/> makes, and lists what the camera would draw, first to last.</summary>
    private List<(string Name, float Alpha)> Drawn(Action<World> build)
    {
        _host.World.Scenes.Register("UI", w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            build(w);
        });
        _host.Start("UI");
        var list = new WorldSpaceDrawList();
        list.Build(_host.World, Camera.Main(_host.World)!);
        var drawn = new List<(string, float)>();
        foreach (var entry in list.Entries) drawn.Add((entry.Graphic.GameObject.Name, entry.Alpha));
        return drawn;
    }

    private static Canvas WorldCanvas(World w, string name, Vector3 position)
    {
        var canvas = UIElements.Canvas(w, name, CanvasRenderMode.WorldSpace);
        canvas.Transform.Position = position;
        // At this scale 100 UI units span one world unit, so a 100 by 20 card is 1 by 0.2 in the
        // world.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        return canvas;
    }

    private static Image Card(World w, string name, Transform parent) =>
        UIElements.Image(w, name, parent, Vector2.Zero, new Vector2(100, 20), Color.White);

    [Fact]
    public void Ui_of_all_world_space_canvases_is_drawn_far_to_near_whatever_order_it_was_made_in()
    {
        var drawn = Drawn(w =>
        {
            Card(w, "At 5", WorldCanvas(w, "Near", new Vector3(0, 0, 5)).Transform);
            Card(w, "At 9", WorldCanvas(w, "Far", new Vector3(1, 0, 9)).Transform);
            // texts of one layer are sorted among the other canvases' pieces, not kept together
            var layer = WorldCanvas(w, "Texts", Vector3.Zero);
            var holder = UIElements.Rect(w, "Holder", layer.Transform, Vector2.Zero, new Vector2(10, 10));
            // Setting the world position after creation overrides the place under the holder, so
            // two texts of one canvas stand at depths 4 and 8, with the cards at 5 and 7 between
            // them.
            UIElements.Text(w, "Text at 4", holder.Transform, Vector2.Zero, new Vector2(100, 20), "4").Transform.Position = new Vector3(0, 1, 4);
            UIElements.Text(w, "Text at 8", holder.Transform, Vector2.Zero, new Vector2(100, 20), "8").Transform.Position = new Vector3(0, -1, 8);
            Card(w, "At 7", WorldCanvas(w, "Middle", new Vector3(-1, 0, 7)).Transform);
            Card(w, "Overlay", UIElements.Canvas(w, "HUD").Transform);
        });
        // The pieces were made at depths 5, 9, 4, 8, 7 and must come out as 9, 8, 7, 5, 4. The
        // exact match also proves that the card on the overlay canvas is not listed.
        Assert.Equal(["At 9", "Text at 8", "At 7", "At 5", "Text at 4"], drawn.Select(d => d.Name));
    }

    [Fact]
    public void A_graphic_and_everything_on_it_keep_hierarchy_order_even_where_a_child_stands_nearer()
    {
        var drawn = Drawn(w =>
        {
            // turned at an angle, so the fill on the slider's left half stands at another depth than the slider's centre
            var canvas = WorldCanvas(w, "Bar", new Vector3(0, 0, 6));
            canvas.Transform.Rotation = Quat.Euler(0, 60, 0);
            var slider = UIElements.Slider(w, "Health", canvas.Transform, Vector2.Zero, new Vector2(150, 20), Color.Black, Color.Red);
            slider.Value = 0.5f;
            UIElements.Text(w, "Label", slider.Transform, Vector2.Zero, new Vector2(150, 20), "50");
            // This card is only 0.1 deeper than the slider's centre. The fill's centre is about
            // 0.375 units along the bar from that centre, which at 60 degrees is about 0.32 in
            // depth, so sorting each piece by its own depth could split the slider's group around
            // the card.
            Card(w, "Behind", WorldCanvas(w, "Behind", new Vector3(0.2f, 0, 6.1f)).Transform);
        });
        Assert.Equal(["Behind", "Health", "Fill", "Label"], drawn.Select(d => d.Name));
    }

    [Fact]
    public void Inactive_transparent_and_behind_the_camera_ui_is_left_out_and_canvas_groups_fade_the_rest()
    {
        var drawn = Drawn(w =>
        {
            var inactive = WorldCanvas(w, "Inactive", new Vector3(0, 0, 5));
            Card(w, "In inactive", inactive.Transform);
            // Only the canvas object is switched off; the card on it must drop out through its
            // parent.
            inactive.GameObject.SetActive(false);
            var faded = WorldCanvas(w, "Faded out", new Vector3(0, 0, 5));
            faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
            Card(w, "In faded out", faded.Transform);
            Card(w, "Behind the camera", WorldCanvas(w, "Behind", new Vector3(0, 0, -3)).Transform);

            var half = WorldCanvas(w, "Half", new Vector3(0, 0, 5));
            half.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var panel = Card(w, "Panel", half.Transform);
            var inner = Card(w, "Inner", panel.Transform);
            inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        });
        // Alphas of nested groups multiply: Panel has only the canvas's 0.5, while Inner has 0.5 *
        // 0.5 = 0.25.
        Assert.Equal([("Panel", 0.5f), ("Inner", 0.25f)], drawn);
    }
}
