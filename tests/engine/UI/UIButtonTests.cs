/*
 * Drives buttons with simulated pointer input on a headless UI scene and checks which clicks
 * arrive and which state and tint the button shows. Most tests go through SceneWithButton, which
 * places one button at known pixels and hands back the list its click handler fills; the overlap
 * tests build their own scenes around the screen centre. A click needs both press and release over
 * the button, with nothing in front that takes the pointer. Hover and press states are read after
 * a step, because the pointer calls alone are not relied on to update them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests;

namespace Tests.Engine.UI;

[Collection(TestCollections.Engine)]
public class UIButtonTests
{
    // a 200 x 80 button whose bottom-left corner is 100 px right of and 50 px above the screen's bottom-left corner
    private static readonly Vector2 Inside = new(200, 90);
    /// <summary>
    /// Level with Inside but 100 px to the right of the button's right edge at x = 300.
    /// </summary>
    private static readonly Vector2 Outside = new(400, 90);

    private static (UIScene Scene, Button Button, List<string> Clicks) SceneWithButton(Action<Button>? configure = null)
    {
        var clicks = new List<string>();
        // Assigned inside the scene's build callback. The button! at the return relies on the
        // UIScene constructor having run that callback before it comes back.
        Button? button = null;
        var scene = new UIScene((w, canvas) =>
        {
            button = UIElements.Button(w, "Play", canvas.Transform, new Vector2(100, 50), new Vector2(200, 80), "Play",
                () => clicks.Add("play"), anchor: Vector2.Zero);
            // With anchor and pivot both at zero, the anchored position names the button's
            // bottom-left corner. The position is set after the pivot so that this corner lands on
            // (100, 50).
            button.Rect.Pivot = Vector2.Zero;
            button.Rect.AnchoredPosition = new Vector2(100, 50);
            // Runs last, on a button already placed, so a test can disable, cover or hide it
            // before any input is sent.
            configure?.Invoke(button);
        });
        return (scene, button!, clicks);
    }

    [Fact]
    public void Rectangles_are_placed_in_screen_pixels_from_the_bottom_left()
    {
        var (_, button, _) = SceneWithButton();
        var (min, max) = button.Rect.WorldCorners;
        // The far corner is the near one plus the size: 100 + 200 = 300 and 50 + 80 = 130.
        Assert.Equal(new Vector3(100, 50, 0), min);
        Assert.Equal(new Vector3(300, 130, 0), max);
        Assert.True(button.Rect.Contains(Inside));
        Assert.False(button.Rect.Contains(Outside));
    }

    [Fact]
    public void Pressing_and_releasing_over_a_button_clicks_it_once()
    {
        var (scene, _, clicks) = SceneWithButton();
        scene.Click(Inside);
        Assert.Equal(["play"], clicks);
        // Idle steps after the release must not deliver the same click again.
        scene.Host.Step(5);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(200f, 90f, 400f, 90f)]  // pressed on it, released beside it
    [InlineData(400f, 90f, 200f, 90f)]  // pressed beside it, released on it
    [InlineData(200f, 200f, 200f, 200f)] // above it
    public void A_press_or_release_away_from_the_button_does_not_click(float px, float py, float rx, float ry)
    {
        var (scene, _, clicks) = SceneWithButton();
        // Drag presses at the first point and releases at the second. In the last row both are at
        // y = 200, above the button's top edge at 130.
        scene.Drag(new Vector2(px, py), new Vector2(rx, ry));
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("group blocks no raycasts")]
    [InlineData("covered by an image")]
    [InlineData("inactive")]
    public void A_button_that_cannot_be_reached_is_not_clicked(string situation)
    {
        var (scene, _, clicks) = SceneWithButton(button =>
        {
            var w = button.World;
            switch (situation)
            {
                case "not interactable": button.Interactable = false; break;
                case "group not interactable": button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
                case "group blocks no raycasts": button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "covered by an image":
                    // The cover is added to the same parent after the button, so it lies on top.
                    // With anchor and pivot at zero it fills the 1280 x 720 screen and takes the
                    // click in the button's place.
                    UIElements.Image(w, "Cover", button.Transform.Parent!, new Vector2(0, 0), new Vector2(1280, 720), Color.Black, Vector2.Zero)
                        .Rect.Pivot = Vector2.Zero;
                    break;
                case "inactive": button.GameObject.SetActive(false); break;
            }
        });
        scene.Click(Inside);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_label_on_a_button_passes_the_click_to_it_and_the_later_of_two_overlapping_buttons_wins()
    {
        var clicks = new List<string>();
        var scene = new UIScene((w, canvas) =>
        {
            // Both buttons are centred on the screen at (640, 360). Under spans x from 490 to 790
            // and Over from 590 to 690.
            UIElements.Button(w, "Under", canvas.Transform, Vector2.Zero, new Vector2(300, 300), "Under", () => clicks.Add("under"));
            var over = UIElements.Button(w, "Over", canvas.Transform, Vector2.Zero, new Vector2(100, 100), "Over", () => clicks.Add("over"));
            // Makes the label itself catch the pointer, so the click lands on the text and has to
            // be passed up to the button that holds it.
            over.GetComponentInChildren<Text>()!.RaycastTarget = true;
        });
        scene.Click(new Vector2(640, 360));
        // At x = 760 the pointer is outside Over but still within Under, which shows that the
        // lower button works where it is not covered.
        scene.Click(new Vector2(640 + 120, 360));
        Assert.Equal(["over", "under"], clicks);
    }

    [Theory]
    [InlineData(0, 0, "second")]  // equal orders: the canvas enabled later is on top
    [InlineData(5, 0, "first")]
    [InlineData(-1, 3, "second")]
    public void Of_two_overlay_canvases_the_higher_sorting_order_takes_the_click(int firstOrder, int secondOrder, string expected)
    {
        var clicks = new List<string>();
        var scene = new UIScene((w, canvas) =>
        {
            canvas.SortingOrder = firstOrder;
            UIElements.Button(w, "First", canvas.Transform, Vector2.Zero, new Vector2(200, 200), "First", () => clicks.Add("first"));
            var second = UIElements.Canvas(w, "Second Canvas");
            second.SortingOrder = secondOrder;
            UIElements.Button(w, "Second", second.Transform, Vector2.Zero, new Vector2(200, 200), "Second", () => clicks.Add("second"));
        });
        // Both buttons cover the screen centre at the same size, so the order of the canvases
        // alone decides who gets the click.
        scene.Click(new Vector2(640, 360));
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_later_clicks_still_work()
    {
        var (scene, button, clicks) = SceneWithButton();
        // Added after the listener that records the click, so "play" is logged before the
        // exception is raised.
        button.OnClick += () => throw new InvalidOperationException("boom");
        // Lets the host collect the listener's exception in the world instead of throwing it out
        // of the step and ending the test. Two clicks then leave two errors to take.
        scene.Host.ThrowOnHookError = false;
        scene.Click(Inside);
        scene.Click(Inside);
        Assert.Equal(["play", "play"], clicks);
        Assert.Equal(2, scene.Host.World.TakeHookErrors().Count);
    }

    [Fact]
    public void A_button_lights_under_the_pointer_sinks_while_held_and_rests_when_the_pointer_leaves()
    {
        var (scene, button, clicks) = SceneWithButton();
        var image = button.GetComponent<Image>()!;
        var authored = image.Color;
        var host = scene.Host;
        var seen = new List<ButtonState>();
        // Applies one pointer action, steps a frame so the button can react, then records the
        // state and checks that the image's tint is the colour set for it.
        void Observe(Action act)
        {
            act();
            host.Step();
            seen.Add(button.State);
            Assert.Equal(button.Colors.For(button.State), image.Tint);
        }

        Observe(() => host.MovePointer(Outside.X, Outside.Y));
        Observe(() => host.MovePointer(Inside.X, Inside.Y));
        Observe(host.PressPointer);
        Observe(() => host.MovePointer(Outside.X, Outside.Y)); // dragged off: a release now would not click
        Observe(() => host.MovePointer(Inside.X, Inside.Y));
        Observe(host.ReleasePointer);
        Observe(() => host.MovePointer(Outside.X, Outside.Y));

        // The second Pressed comes from returning with the pointer still held: leaving the button
        // hides the press but does not cancel it. That is also why the release afterwards counts
        // as the single click.
        Assert.Equal(
            [ButtonState.Normal, ButtonState.Highlighted, ButtonState.Pressed, ButtonState.Normal, ButtonState.Pressed,
             ButtonState.Highlighted, ButtonState.Normal],
            seen);
        Assert.Single(clicks);
        // The state colours go into Tint, so the image's own Color stays as authored.
        Assert.Equal(authored, image.Color);
        // If two states shared a colour, the tint check in Observe could not tell them apart.
        Assert.NotEqual(button.Colors.Highlighted, button.Colors.Normal);
        Assert.NotEqual(button.Colors.Pressed, button.Colors.Highlighted);
    }

    [Fact]
    public void A_press_that_began_elsewhere_only_highlights_and_a_button_that_cannot_be_pressed_shows_it()
    {
        var (scene, button, _) = SceneWithButton();
        var host = scene.Host;
        host.MovePointer(Outside.X, Outside.Y);
        // The press begins beside the button, so moving onto it while held may highlight it but
        // must not show it as pressed.
        host.PressPointer();
        host.Step();
        host.MovePointer(Inside.X, Inside.Y);
        host.Step();
        Assert.Equal(ButtonState.Highlighted, button.State);

        button.Interactable = false;
        host.Step();
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.GetComponent<Image>()!.Tint);

        button.Interactable = true;
        button.GameObject.SetActive(false);
        // Switched off and on with no step between and the pointer still over it: the state is
        // back to Normal at once and is not carried over from before.
        button.GameObject.SetActive(true);
        Assert.Equal(ButtonState.Normal, button.State);
    }
}
