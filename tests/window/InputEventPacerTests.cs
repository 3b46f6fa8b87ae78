using Tests.Engine;
using Engine.Input;
using Engine.Window;
using Raylib_cs;
using MouseButton = Engine.Input.MouseButton;

namespace Tests.Window;

/// <summary>How the window's key and button events reach the frames: each press and release is seen, however many
/// come between two frames.</summary>
public class InputEventPacerTests
{
    private const int Space = (int)KeyboardKey.Space;

    /// <summary>Runs frames, the events of each burst arriving just before its frame (the window reports them at the end
    /// of the frame before), and reads Space each frame: P pressed, R released, D held, - up.</summary>
    private static string Frames(string[] bursts, int frames)
    {
        var host = TestHosts.StartedEmpty();
        var pacer = new InputEventPacer(KeyMap());
        var pending = new List<(int Code, bool Down)>();
        var seen = "";
        for (var f = 0; f < frames; f++)
        {
            if (f < bursts.Length) pending.AddRange(bursts[f].Select(c => (Space, c == 'v')));
            var events = pending.ToArray();
            var waiting = pacer.HandOn(events, host.World.Input);
            pending = events[..waiting].ToList();
            host.Step();
            var input = host.World.Input;
            seen += input.WasKeyPressed(Key.Space) ? 'P' : input.WasKeyReleased(Key.Space) ? 'R' : input.IsKeyDown(Key.Space) ? 'D' : '-';
        }
        return seen;
    }

    private static Key[] KeyMap()
    {
        var map = new Key[WindowInputEvents.FirstButton];
        map[Space] = Key.Space;
        return map;
    }

    // bursts: v a press, ^ a release
    [Theory]
    [InlineData(new[] { "v^" }, "PR---")]
    [InlineData(new[] { "v^v^" }, "PRPR-")]
    [InlineData(new[] { "v^v" }, "PRPDD")]
    [InlineData(new[] { "v", "^v" }, "PRPDD")]
    [InlineData(new[] { "v", "^v^" }, "PRPR-")]
    [InlineData(new[] { "v", "", "^" }, "PDR--")]
    [InlineData(new[] { "v^", "v^" }, "PRPR-")]
    [InlineData(new[] { "v^v^v^", "v" }, "PRPRPRPD")]
    public void Every_press_and_release_shows_in_a_frame_of_its_own_in_order(string[] bursts, string expected) =>
        Assert.Equal(expected, Frames(bursts, expected.Length));

    [Fact]
    public void A_click_while_something_else_drives_the_pointer_is_dropped_and_keys_still_come_through()
    {
        var host = TestHosts.StartedEmpty();
        var input = host.World.Input;
        input.PointerFromDevice = false;
        var pacer = new InputEventPacer(KeyMap());
        (int, bool)[] events = [(WindowInputEvents.FirstButton, true), (WindowInputEvents.FirstButton, false), (Space, true)];
        Assert.Equal(0, pacer.HandOn(events, input));
        host.Step();
        Assert.False(input.WasButtonPressed(MouseButton.Left));
        Assert.True(input.WasKeyPressed(Key.Space));
    }
}
