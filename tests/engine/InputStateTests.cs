/*
 * Checks how raw key and pointer events become per-frame state on a started headless host. Events
 * are posted between frames and latched by Step, after which the world's input answers the same
 * until the next step. The press and release theories run once per device through Press, Release
 * and Read, so that both devices are held to the same rules.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class InputStateTests
{
    public static TheoryData<string> Devices => new() { "pointer", "key" };

    private static void Press(HeadlessHost host, string device)
    {
        if (device == "pointer") host.PressPointer();
        else host.PressKey(Key.Space);
    }

    private static void Release(HeadlessHost host, string device)
    {
        if (device == "pointer") host.ReleasePointer();
        else host.ReleaseKey(Key.Space);
    }

    /// <summary>
    /// The order is down, pressed this frame, released this frame. A fresh press reads (true, true,
    /// false) and a fresh release (false, false, true).
    /// </summary>
    private static (bool Down, bool Pressed, bool Released) Read(HeadlessHost host, string device)
    {
        var input = host.World.Input;
        return device == "pointer"
            ? (input.IsButtonDown(MouseButton.Left), input.WasButtonPressed(MouseButton.Left), input.WasButtonReleased(MouseButton.Left))
            : (input.IsKeyDown(Key.Space), input.WasKeyPressed(Key.Space), input.WasKeyReleased(Key.Space));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_press_and_release_between_two_frames_shows_as_a_press_then_a_release(string device)
    {
        var host = TestHosts.StartedEmpty();
        // With both events waiting for one latch, the release is held back a frame. The first step
        // therefore shows the button as down, although it has already been let go.
        Press(host, device);
        Release(host, device);

        host.Step();
        Assert.Equal((true, true, false), Read(host, device));
        host.Step();
        Assert.Equal((false, false, true), Read(host, device));
        host.Step();
        Assert.Equal((false, false, false), Read(host, device));
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_held_press_reads_pressed_for_one_frame_and_down_until_released(string device)
    {
        var host = TestHosts.StartedEmpty();
        Press(host, device);
        host.Step();
        Assert.Equal((true, true, false), Read(host, device));
        host.Step(2);
        Assert.Equal((true, false, false), Read(host, device));
        Release(host, device);
        host.Step();
        Assert.Equal((false, false, true), Read(host, device));
    }

    [Fact]
    public void The_pointer_is_latched_once_per_frame_with_its_movement()
    {
        var host = TestHosts.StartedEmpty();
        host.MovePointer(100, 200);
        host.Step();
        host.MovePointer(110, 180);
        Assert.Equal(new Vector2(100, 200), host.World.Input.PointerPosition); // unchanged until the next latch
        host.Step();
        Assert.Equal(new Vector2(110, 180), host.World.Input.PointerPosition);
        // The delta is the difference between two latched positions: 110 - 100 = 10 and 180 - 200
        // = -20.
        Assert.Equal(new Vector2(10, -20), host.World.Input.PointerDelta);
    }
}
