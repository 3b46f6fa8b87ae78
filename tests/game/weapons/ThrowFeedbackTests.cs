using System.Numerics;
using Engine.Input;
using Game.Code.Gameplay;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

/// <summary>What the screen tells a thrower: where a release would land, and whether precision aim is on.</summary>
public class ThrowFeedbackTests
{
    [Fact]
    public void While_dragging_a_faint_mark_shows_where_letting_go_would_throw_and_only_then()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife]);
        range.StartCombat();
        var hand = range.Right;
        var mark = hand.GetComponent<LandingMark>()!._mark!;
        Assert.False(mark.ActiveSelf);

        var at = range.Press(hand);
        range.Host.Step(3);
        Assert.False(mark.ActiveSelf, "a still drag would not throw, yet the mark shows");

        // a slow drag up and to the left, then a still frame in which the pointer lets go
        for (var i = 0; i < 10; i++)
        {
            at += new Vector2(-8f, 10f);
            range.Host.MovePointer(at.X, at.Y);
            range.Host.Step();
        }
        Assert.True(mark.ActiveSelf);
        var shown = mark.Transform.Position;
        range.Host.ReleasePointer();
        range.Host.Step();

        // the drag began within the averaging window, so the still release frame leaves the average as it was
        Assert.True(Vector3.Distance(hand._end!.Position, shown) < 0.02f, $"the mark showed {shown}, the throw ends at {hand._end.Position}");
        Assert.Equal(0f, shown.Y, 0.05f);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_screen_says_when_precision_aim_is_on()
    {
        var range = new ThrowRange();
        range.StartCombat();
        var indicator = range.Player.GetComponent<PrecisionAimIndicator>()!;
        Assert.False(indicator.Label!.ActiveSelf);

        range.Host.TapKey(Key.B);
        Assert.True(range.Left.PrecisionAim);
        Assert.True(indicator.Label.ActiveSelf);
        Assert.Equal(PrecisionAimIndicator.LABEL, indicator.Label.GetComponent<global::Engine.UI.Text>()!.Content);

        range.Host.TapKey(Key.B);
        Assert.False(indicator.Label.ActiveSelf);
    }
}
