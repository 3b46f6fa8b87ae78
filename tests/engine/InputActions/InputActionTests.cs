/*
 * Runs input actions built from a JSON description against simulated keyboard and pointer events
 * on a headless host, and checks which callbacks fire, in what order and with what values. xUnit
 * makes a new instance per test, so host, asset and journal start fresh each time, with the asset
 * already attached by the constructor. Most tests call Watch to subscribe and enable an action,
 * post device events, call Step and compare the journal. Posted events reach the actions in a
 * Step, whereas disabling an action cancels it inside the call.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.InputActions;
using Tests;

namespace Tests.Engine.InputActions;

[Collection(TestCollections.Engine)]
public class InputActionTests
{
    /// <summary>
    /// Tests rely on details here. Binding 0 of Fire is the space key and has no group, while
    /// binding 1 is the left mouse button. Position and Click ask for an initial state check, Fire
    /// does not. The up part of Move has two keys. Changing the order or these flags changes the
    /// expected journals.
    /// </summary>
    private const string Description = """
        {
          "name": "Test",
          "maps": [
            { "name": "Game", "actions": [
              { "name": "Fire", "type": "Button", "bindings": [ { "path": "<Keyboard>/space" }, { "path": "<Mouse>/leftButton", "groups": "Keyboard&Mouse" } ] },
              { "name": "Position", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true,
                "bindings": [ { "path": "<Mouse>/position", "groups": "Keyboard&Mouse" }, { "path": "<Touchscreen>/primaryTouch/position", "groups": "Touch" } ] },
              { "name": "Delta", "type": "Value", "expectedControlType": "Vector2", "bindings": [ { "path": "<Mouse>/delta" } ] },
              { "name": "Click", "type": "PassThrough", "expectedControlType": "Button", "initialStateCheck": true, "bindings": [ { "path": "<Mouse>/leftButton" } ] },
              { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "bindings": [
                { "composite": "2DVector", "name": "WASD", "parts": [
                  { "part": "up", "path": "<Keyboard>/w" }, { "part": "up", "path": "<Keyboard>/upArrow" },
                  { "part": "down", "path": "<Keyboard>/s" }, { "part": "left", "path": "<Keyboard>/a" }, { "part": "right", "path": "<Keyboard>/d" } ] } ] } ] }
          ]
        }
        """;

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by all watched actions, so the entries also show the order of callbacks between two
    /// actions in the same frame.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly InputActionAsset _asset = InputActionAsset.FromJson(Description);

    /// <summary>
    /// The one frame stepped here runs before any action is enabled or subscribed to, so a test
    /// starts with an empty journal.
    /// </summary>
    public InputActionTests()
    {
        _asset.Attach(_host.World);
        _host.Step();
    }

    /// <summary>
    /// Subscribes before enabling, so that a callback caused by the enabling itself would be
    /// recorded too. Handlers that a test adds afterwards run after these, which is why the journal
    /// already holds an entry when such a handler acts on it.
    /// </summary>
    private InputAction Watch(string name)
    {
        var action = _asset.FindAction(name, throwIfNotFound: true)!;
        action.Started += c => _journal.Add($"{name}.started {Show(c)}");
        action.Performed += c => _journal.Add($"{name}.performed {Show(c)}");
        action.Canceled += c => _journal.Add($"{name}.canceled {Show(c)}");
        action.Enable();
        return action;
    }

    /// <summary>
    /// The read type has to match the action, because ReadValue throws on the wrong kind. Whole
    /// numbers give short text: a button reads as "1" or "0", a vector as "&lt;10, 0&gt;".
    /// </summary>
    private static string Show(CallbackContext c) =>
        c.Action.ExpectedControlType == InputControlType.Vector2 ? c.ReadValue<Vector2>().ToString() : c.ReadValue<float>().ToString();

    [Fact]
    public void A_binding_pointed_at_another_key_reads_that_key_from_the_next_frame_and_the_old_one_no_longer()
    {
        var fire = Watch("Fire");
        // The action is already enabled, so this covers rebinding a live action. Binding 0 is the
        // space key, hence the press of space below must leave the journal empty.
        fire.ApplyBindingOverride(0, "<Keyboard>/x");
        Assert.Equal("<Keyboard>/x", fire.Bindings[0].Path);
        Assert.Contains(_asset.Bindings, b => b.Path == "<Keyboard>/x");
        _host.PressKey(Key.Space);
        _host.Step();
        Assert.Empty(_journal);
        _host.ReleaseKey(Key.Space);
        _host.PressKey(Key.X);
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.performed 1" }, _journal);

        // Three overrides are refused: a key name that does not exist, a device without its angle
        // brackets, and index 1 on Move, whose description lists one composite entry. The last
        // assertion shows that a refused override leaves the earlier one in place.
        Assert.Throws<ArgumentException>(() => fire.ApplyBindingOverride(0, "<Keyboard>/enterr"));
        Assert.Throws<ArgumentException>(() => fire.ApplyBindingOverride(0, "Keyboard/x"));
        Assert.Throws<ArgumentException>(() => _asset.FindAction("Move")!.ApplyBindingOverride(1, "<Keyboard>/x"));
        Assert.Equal("<Keyboard>/x", fire.Bindings[0].Path);
    }

    [Fact]
    public void A_button_starts_and_performs_on_press_and_cancels_on_release()
    {
        var fire = Watch("Fire");
        _host.PressKey(Key.Space);
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.performed 1" }, _journal);
        Assert.Equal(InputActionPhase.Performed, fire.Phase);
        Assert.True(fire.IsPressed());

        _host.Step(3); // held: nothing new
        _host.PressPointer(); // a second control of the same action while held changes nothing
        _host.Step();
        // Both controls are let go before the same step, so the action comes to rest once and
        // reports a single cancel with value 0.
        _host.ReleaseKey(Key.Space);
        _host.ReleasePointer();
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.performed 1", "Fire.canceled 0" }, _journal);
        Assert.Equal(InputActionPhase.Waiting, fire.Phase);
        Assert.False(fire.IsPressed());
    }

    /// <summary>
    /// Both events are posted before one frame, yet neither is lost. The press shows in the first
    /// frame and the release in the next, as InputStateTests checks for the raw devices, so two
    /// steps are needed to see the cancel.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frames_still_reports_all_three()
    {
        Watch("Fire");
        _host.PressPointer();
        _host.ReleasePointer();
        _host.Step(2);
        Assert.Equal(new[] { "Fire.started 1", "Fire.performed 1", "Fire.canceled 0" }, _journal);
    }

    [Fact]
    public void A_value_action_starts_on_actuation_performs_on_every_change_and_cancels_at_rest()
    {
        var delta = Watch("Delta");
        _host.MovePointer(100, 100);
        _host.Step();
        Assert.Empty(_journal); // the first position is where the pointer starts, not a movement

        // Each value is the difference from the previous frame's position: 110 - 100 gives <10,
        // 0>, then 95 - 100 gives <0, -5>. The first change both starts and performs, the second
        // only performs.
        _host.MovePointer(110, 100);
        _host.Step();
        _host.MovePointer(110, 95);
        _host.Step();
        // No movement is posted for this frame, so the delta falls back to zero and the action
        // cancels.
        _host.Step();
        Assert.Equal(new[]
        {
            "Delta.started <10, 0>", "Delta.performed <10, 0>", "Delta.performed <0, -5>", "Delta.canceled <0, 0>",
        }, _journal);
        Assert.Equal(Vector2.Zero, delta.ReadValue<Vector2>());
    }

    /// <summary>
    /// Positions come back exactly as posted. With y pointing down, the second one would read 720 -
    /// 700 = 20 instead of 700. The action stays actuated between the two moves, so it starts once
    /// and performs twice.
    /// </summary>
    [Fact]
    public void Pointer_positions_read_in_screen_pixels_with_y_up()
    {
        var position = Watch("Position");
        _host.MovePointer(100, 50);
        _host.Step();
        Assert.Equal(new Vector2(100, 50), position.ReadValue<Vector2>());
        _host.MovePointer(100, 700); // near the top of the 720-pixel screen
        _host.Step();
        Assert.Equal(new[] { "Position.started <100, 50>", "Position.performed <100, 50>", "Position.performed <100, 700>" }, _journal);
    }

    /// <summary>
    /// Unlike Fire, which cancels on release, Click reports the return to 0 as another performed.
    /// The extra step at the end has no change in it and must add nothing.
    /// </summary>
    [Fact]
    public void A_pass_through_action_performs_on_every_change_including_back_to_rest_and_never_starts()
    {
        Watch("Click");
        _host.PressPointer();
        _host.Step();
        _host.ReleasePointer();
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "Click.performed 1", "Click.performed 0" }, _journal);
    }

    [Fact]
    public void The_initial_state_check_decides_whether_a_control_held_at_enable_counts()
    {
        // The button has to be down, and a frame has to pass, before the actions are enabled.
        // Otherwise the press would count as a fresh one for both.
        _host.PressPointer();
        _host.Step();
        Watch("Fire"); // no initial check: the held button is ignored until pressed again
        Watch("Click"); // initial check: reported on the next update
        _host.Step();
        Assert.Equal(new[] { "Click.performed 1" }, _journal);

        // Fire never started, so this release gives it no cancel and only Click reports. The next
        // press reaches both, with Fire's entries ahead of Click's, the order in which they are
        // described and were enabled.
        _host.ReleasePointer();
        _host.Step();
        _host.PressPointer();
        _host.Step();
        Assert.Equal(new[] { "Click.performed 1", "Click.performed 0", "Fire.started 1", "Fire.performed 1", "Click.performed 1" }, _journal);
    }

    /// <summary>
    /// Opposite directions cancel out, and a diagonal is scaled to length 1: (1, 1) becomes about
    /// (0.7071, 0.7071). Two keys on the same part count once. In the last row W and UpArrow
    /// together give up = 1, S gives down = 1, so y is 0 and only right remains. Adding the keys up
    /// would leave y at 1 before scaling.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.UpArrow, Key.S, Key.D }, 1f, 0f)]
    public void A_2d_vector_composite_combines_its_parts_into_a_unit_vector(Key[] keys, float x, float y)
    {
        var move = Watch("Move");
        foreach (var key in keys) _host.PressKey(key);
        _host.Step();
        var value = move.ReadValue<Vector2>();
        // Compared to five decimals, since the diagonal comes from a floating-point calculation.
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    [Fact]
    public void Disabling_an_action_in_progress_cancels_it_at_once_and_reads_zero()
    {
        var fire = Watch("Fire");
        _host.PressKey(Key.Space);
        _host.Step();
        // Goes through the map rather than the action, and the cancel is in the journal before any
        // step. The count of 3 below is started, performed and canceled, so the later frames add
        // nothing.
        fire.Map.Disable();
        Assert.Equal("Fire.canceled 0", _journal[^1]);
        Assert.False(fire.Enabled);
        Assert.False(fire.Map.Enabled);
        Assert.Equal(InputActionPhase.Disabled, fire.Phase);
        Assert.Equal(0f, fire.ReadValue<float>());
        _host.Step();
        Assert.Equal(3, _journal.Count);

        fire.Enable(); // still held from before: waits for a fresh press
        _host.Step();
        Assert.Equal(3, _journal.Count);
        // Enabling one action is enough for its map to read as enabled, although the map was
        // disabled as a whole.
        Assert.True(fire.Map.Enabled);
    }

    /// <summary>
    /// The phase is Canceled only while the callbacks run and becomes Disabled once the call
    /// returns. A handler that enables the action again must win over the disable still in
    /// progress, so the action ends up enabled and waiting.
    /// </summary>
    [Fact]
    public void Inside_the_cancel_of_a_disable_the_action_reads_canceled_and_may_be_enabled_again()
    {
        var fire = Watch("Fire");
        var seen = new List<InputActionPhase>();
        fire.Canceled += _ => seen.Add(fire.Phase);
        _host.PressKey(Key.Space);
        _host.Step();
        fire.Disable();
        Assert.Equal(new[] { InputActionPhase.Canceled }, seen);
        Assert.Equal(InputActionPhase.Disabled, fire.Phase);

        Action<CallbackContext> reEnable = _ => fire.Enable();
        fire.Enable();
        // Space was held when the action was enabled, and a held key does not count. It must be
        // released and pressed again before there is something to cancel.
        _host.ReleaseKey(Key.Space);
        _host.Step();
        _host.PressKey(Key.Space);
        _host.Step();
        // Subscribed only now, so that the first Disable above could be seen to end in the
        // Disabled phase.
        fire.Canceled += reEnable;
        fire.Disable();
        Assert.True(fire.Enabled);
        Assert.Equal(InputActionPhase.Waiting, fire.Phase);
    }

    [Fact]
    public void A_callback_that_resets_its_action_ends_that_report_and_the_next_press_reports_afresh()
    {
        var fire = Watch("Fire");
        // Allows one reset. The first start finds 1, lowers it to 0 and resets the action; the
        // second finds 0 and returns, so that press can go on to performed.
        var resets = 1;
        fire.Started += _ =>
        {
            if (resets-- <= 0) return;
            fire.Disable();
            fire.Enable();
        };
        // The handler disables the action between started and performed. The disable adds the
        // cancel, and the performed that would have followed is dropped. Space is still down after
        // the enable, so the action waits for a fresh press.
        _host.PressKey(Key.Space);
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.canceled 0" }, _journal);
        Assert.Equal(InputActionPhase.Waiting, fire.Phase);

        _host.ReleaseKey(Key.Space);
        _host.Step();
        _host.PressKey(Key.Space);
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.canceled 0", "Fire.started 1", "Fire.performed 1" }, _journal);
    }

    [Fact]
    public void Callbacks_follow_the_event_rules_and_a_throwing_one_does_not_stop_the_others()
    {
        // Makes the host collect hook errors instead of throwing them out of the step, so that
        // TakeHookErrors can return them below.
        _host.ThrowOnHookError = false;
        var fire = _asset.FindAction("Fire")!;
        Action<CallbackContext> counted = _ => _journal.Add("counted");
        // Assigned in two steps because the lambda refers to its own variable, which must exist
        // before the lambda is written.
        Action<CallbackContext> selfRemoving = null!;
        selfRemoving = _ =>
        {
            _journal.Add("once");
            fire.Performed -= selfRemoving;
        };
        fire.Performed += _ => throw new InvalidOperationException("boom");
        fire.Performed += counted;
        fire.Performed += counted;
        fire.Performed += selfRemoving;
        fire.Enable();

        // The first tap runs the thrower, counted twice and the self-removing handler. Removing
        // counted once takes away one of its two subscriptions, so the second tap adds a single
        // "counted". The thrower fails on both taps, which gives the two errors. TapKey needs no
        // Step after it here.
        _host.TapKey(Key.Space);
        fire.Performed -= counted;
        _host.TapKey(Key.Space);

        Assert.Equal(new[] { "counted", "counted", "once", "counted" }, _journal);
        var errors = _host.World.TakeHookErrors();
        Assert.Equal(2, errors.Count);
        Assert.Contains("input action 'Game/Fire'", errors[0].Where);
    }

    [Fact]
    public void A_binding_mask_and_a_device_list_restrict_the_controls_used()
    {
        var fire = Watch("Fire");
        var position = _asset.FindAction("Position")!;
        // Neither of Fire's bindings is in the Touch group, and the one without a group is left
        // out as well, so Fire has no controls.
        _asset.BindingMask = InputBinding.MaskByGroup("Touch");
        Assert.False(fire.HasControls);
        Assert.False(position.HasControls); // its touch binding has no device on the desktop

        _asset.BindingMask = null;
        // Setting the list on an enabled action changes its controls at once. Fire keeps only the
        // left button, so space is ignored and the pointer press is reported.
        _asset.Devices = [InputActionSystem.Of(_host.World).Mouse];
        Assert.True(fire.HasControls);
        _host.PressKey(Key.Space); // the keyboard is not in the list
        _host.Step();
        Assert.Empty(_journal);
        _host.PressPointer();
        _host.Step();
        Assert.Equal(new[] { "Fire.started 1", "Fire.performed 1" }, _journal);
    }

    [Fact]
    public void A_disposed_set_stops_reading_the_devices()
    {
        Watch("Fire");
        // Fire is still enabled when the set is disposed, so the empty journal shows that disposal
        // alone stops the reading. Attaching again afterwards is refused.
        _asset.Dispose();
        _host.TapKey(Key.Space);
        Assert.Empty(_journal);
        Assert.Throws<ObjectDisposedException>(() => _asset.Attach(_host.World));
    }

    [Fact]
    public void Reading_a_value_of_the_wrong_kind_says_what_the_action_gives()
    {
        var fire = Watch("Fire");
        // The message names the action as map and action name. Fire declares only its type and no
        // expected control type, and Button is what is reported as expected.
        var error = Assert.Throws<InvalidOperationException>(() => fire.ReadValue<Vector2>());
        Assert.Equal("cannot read a Vector2 from action 'Game/Fire', which expects Button values", error.Message);
    }
}
