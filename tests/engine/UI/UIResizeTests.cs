/*
 * Changes the screen size after UIScene has started an overlay canvas, then checks that a click
 * and the world corners follow the new size while the anchored positions stay as set.
 */
using System.Numerics;
using Engine.UI;
using Tests;

namespace Tests.Engine.UI;

[Collection(TestCollections.Engine)]
public class UIResizeTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Elements_keep_their_anchors_when_the_screen_is_resized(int width, int height)
    {
        RectTransform? corner = null, panel = null, inPanel = null;
        var clicks = 0;
        var scene = new UIScene((w, canvas) =>
        {
            // 20 px in from the top-right corner
            corner = UIElements.Rect(w, "Corner", canvas.Transform, new Vector2(-20, -20), new Vector2(40, 40), anchor: Vector2.One);
            corner.Pivot = Vector2.One;
            corner.AnchoredPosition = new Vector2(-20, -20);
            panel = UIElements.Rect(w, "Panel", canvas.Transform, Vector2.Zero, Vector2.Zero).Stretch();
            inPanel = UIElements.Button(w, "Centre", panel.Transform, new Vector2(0, -50), new Vector2(100, 40), "Go", () => clicks++).Rect;
        });

        scene.Host.World.Screen.Width = width;
        scene.Host.World.Screen.Height = height;
        // The button hangs 50 px below the panel's centre, so at 800x600 the click goes to (400,
        // 250).
        scene.Click(new Vector2(width / 2f, height / 2f - 50));

        Assert.Equal(1, clicks);
        // With the pivot at the top-right, the offset places that corner and the 40 px size
        // extends inwards: at 800x600 the rect runs from (740, 540) to (780, 580).
        Assert.Equal((new Vector3(width - 60, height - 60, 0), new Vector3(width - 20, height - 20, 0)), corner!.WorldCorners);
        Assert.Equal(new Vector2(-20, -20), corner.AnchoredPosition);
        Assert.Equal((Vector3.Zero, new Vector3(width, height, 0)), panel!.WorldCorners);
        Assert.Equal(new Vector2(0, -50), inPanel!.AnchoredPosition);
    }
}
