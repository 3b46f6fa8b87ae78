/*
 * Checks the input configuration that PlayerInput builds over a headless host's world, first its
 * layout and then its behaviour on simulated devices. xUnit creates a new instance of the class
 * for each test case, so no case sees the enabled maps, masks or callbacks another one left
 * behind. The layout tests flatten bindings and control schemes into strings, so that paths,
 * groups and order are compared in one go. The behaviour tests enable the input, drive keys
 * through the host and read the result from action state or recorded callbacks.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.InputActions;
using Game.Code;

namespace Tests.Game.Input;

public class PlayerInputTests
{
    private readonly HeadlessHost _host = new();
    private readonly PlayerInput _input;

    /// <summary>
    /// Field initializers run before the constructor body, so the host's world exists here. Sharing
    /// that world is what lets a key pressed on the host reach these actions.
    /// </summary>
    public PlayerInputTests() => _input = new PlayerInput(_host.World);

    [Fact]
    public void The_configuration_holds_both_maps_with_their_actions_in_order()
    {
        Assert.Equal("PlayerInput", _input.asset.Name);
        Assert.Equal(new[] { "Player", "UI" }, _input.asset.ActionMaps.Select(m => m.Name));
        // Sequence equality is order-sensitive: moving an action within its map fails the test
        // just as removing one would.
        Assert.Equal(new[] { "PointerPosition", "PointerDelta", "Pointer", "ToggleLeft", "ToggleRight", "TogglePrecision" },
            _input.Player.Get().Actions.Select(a => a.Name));
        Assert.Equal(new[]
        {
            "Navigate", "Submit", "Cancel", "Point", "Click", "ScrollWheel", "MiddleClick", "RightClick",
            "TrackedDevicePosition", "TrackedDeviceOrientation",
        }, _input.UI.Get().Actions.Select(a => a.Name));
        // Enumerating the input itself walks the actions of both maps: 6 of Player and 10 of UI
        // make 16.
        Assert.Equal(16, _input.Count());
    }

    /// <summary>
    /// Each row names an action as map/action and lists its bindings as "path (groups)", joined by
    /// "; " in binding order. Empty parentheses stand for a binding in no group. The text is
    /// compared exactly, so the leading semicolon in a group list such as ";Keyboard&amp;Mouse"
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("Player/PointerPosition", InputActionType.Value, InputControlType.Vector2, true, "<Mouse>/position (Keyboard&Mouse); <Touchscreen>/position (Touch)")]
    [InlineData("Player/PointerDelta", InputActionType.Value, InputControlType.Vector2, true, "<Mouse>/delta (Keyboard&Mouse); <Touchscreen>/delta (Touch)")]
    [InlineData("Player/Pointer", InputActionType.Button, InputControlType.Button, false, "<Mouse>/leftButton (Keyboard&Mouse); <Touchscreen>/Press (Touch)")]
    [InlineData("Player/ToggleLeft", InputActionType.Button, InputControlType.Button, false, "<Keyboard>/c ()")]
    [InlineData("Player/ToggleRight", InputActionType.Button, InputControlType.Button, false, "<Keyboard>/v (Gamepad)")]
    [InlineData("Player/TogglePrecision", InputActionType.Button, InputControlType.Button, false, "<Keyboard>/b (Gamepad)")]
    [InlineData("UI/Submit", InputActionType.Button, InputControlType.Button, false, "*/{Submit} ()")]
    [InlineData("UI/Cancel", InputActionType.Button, InputControlType.Button, false, "*/{Cancel} ()")]
    [InlineData("UI/Point", InputActionType.PassThrough, InputControlType.Vector2, true, "<Mouse>/position (Keyboard&Mouse); <Pen>/position (Keyboard&Mouse); <Touchscreen>/touch*/position (Touch)")]
    [InlineData("UI/Click", InputActionType.PassThrough, InputControlType.Button, true, "<Mouse>/leftButton (;Keyboard&Mouse); <Pen>/tip (;Keyboard&Mouse); <Touchscreen>/touch*/press (Touch); <XRController>/trigger (XR)")]
    [InlineData("UI/ScrollWheel", InputActionType.PassThrough, InputControlType.Vector2, false, "<Mouse>/scroll (;Keyboard&Mouse)")]
    [InlineData("UI/MiddleClick", InputActionType.PassThrough, InputControlType.Button, false, "<Mouse>/middleButton (;Keyboard&Mouse)")]
    [InlineData("UI/RightClick", InputActionType.PassThrough, InputControlType.Button, false, "<Mouse>/rightButton (;Keyboard&Mouse)")]
    [InlineData("UI/TrackedDevicePosition", InputActionType.PassThrough, InputControlType.Vector3, false, "<XRController>/devicePosition (XR)")]
    [InlineData("UI/TrackedDeviceOrientation", InputActionType.PassThrough, InputControlType.Quaternion, false, "<XRController>/deviceRotation (XR)")]
    public void Each_action_has_its_type_expected_control_initial_check_and_bindings(
        string path, InputActionType type, InputControlType control, bool initialStateCheck, string bindings)
    {
        // Throwing on an unknown path makes a misspelt row fail at the lookup, instead of as a
        // null reference in the assertions.
        var action = _input.FindAction(path, throwIfNotFound: true)!;
        Assert.Equal(type, action.Type);
        Assert.Equal(control, action.ExpectedControlType);
        Assert.Equal(initialStateCheck, action.InitialStateCheck);
        Assert.Equal(bindings, string.Join("; ", action.Bindings.Select(b => $"{b.Path} ({b.Groups})")));
    }

    [Fact]
    public void Navigate_has_three_2d_vector_composites_around_the_dpad()
    {
        // Three shapes keep the flat list readable: a composite's head is "Name:path(groups)", a
        // part is "name=path(groups)" and a plain binding is "path(groups)". Parts belong to the
        // nearest head before them, so order carries meaning. The expected text has 24 bindings: 9
        // for the gamepad composite, 1 for the dpad, 5 for the joystick and 9 for the keyboard.
        var text = string.Join(" | ", _input.UI.Navigate.Bindings.Select(b =>
            b.IsComposite ? $"{b.Name}:{b.Path}({b.Groups})" : b.IsPartOfComposite ? $"{b.Name}={b.Path}({b.Groups})" : $"{b.Path}({b.Groups})"));
        Assert.Equal(
            "Gamepad:2DVector() | up=<Gamepad>/leftStick/up(;Gamepad) | up=<Gamepad>/rightStick/up(;Gamepad) | "
            + "down=<Gamepad>/leftStick/down(;Gamepad) | down=<Gamepad>/rightStick/down(;Gamepad) | "
            + "left=<Gamepad>/leftStick/left(;Gamepad) | left=<Gamepad>/rightStick/left(;Gamepad) | "
            + "right=<Gamepad>/leftStick/right(;Gamepad) | right=<Gamepad>/rightStick/right(;Gamepad) | "
            + "<Gamepad>/dpad(;Gamepad) | "
            + "Joystick:2DVector() | up=<Joystick>/stick/up(Joystick) | down=<Joystick>/stick/down(Joystick) | "
            + "left=<Joystick>/stick/left(Joystick) | right=<Joystick>/stick/right(Joystick) | "
            + "Keyboard:2DVector() | up=<Keyboard>/w(Keyboard&Mouse) | up=<Keyboard>/upArrow(Keyboard&Mouse) | "
            + "down=<Keyboard>/s(Keyboard&Mouse) | down=<Keyboard>/downArrow(Keyboard&Mouse) | "
            + "left=<Keyboard>/a(Keyboard&Mouse) | left=<Keyboard>/leftArrow(Keyboard&Mouse) | "
            + "right=<Keyboard>/d(Keyboard&Mouse) | right=<Keyboard>/rightArrow(Keyboard&Mouse)",
            text);
    }

    [Fact]
    public void The_five_control_schemes_require_their_devices()
    {
        // Each scheme is written as "name/binding group: devices", in the order the scheme indices
        // refer to.
        Assert.Equal(new[]
        {
            "Keyboard&Mouse/Keyboard&Mouse: <Keyboard>, <Mouse>", "Gamepad/Gamepad: <Gamepad>", "Touch/Touch: <Touchscreen>",
            "Joystick/Joystick: <Joystick>", "XR/XR: <XRController>",
        }, _input.controlSchemes.Select(s => $"{s.Name}/{s.BindingGroup}: {string.Join(", ", s.DeviceRequirements.Select(d => d.ControlPath))}"));
        // A requirement is neither optional nor an alternative to another, so the first scheme
        // needs a keyboard and a mouse together.
        Assert.All(_input.controlSchemes.SelectMany(s => s.DeviceRequirements), d => Assert.False(d.IsOptional || d.IsOr));
        // The headless host offers a keyboard and a mouse but no touchscreen. The tests of touch
        // bindings below depend on that.
        Assert.True(_input.KeyboardMouseScheme.SupportsDevices(InputActionSystem.Of(_host.World).Devices));
        Assert.False(_input.TouchScheme.SupportsDevices(InputActionSystem.Of(_host.World).Devices));
    }

    [Fact]
    public void A_scheme_index_is_looked_up_on_first_use_only()
    {
        // The index is -1 until the property is first read; the read then stores the position
        // found, 0 for the first scheme.
        Assert.Equal(-1, _input.m_KeyboardMouseSchemeIndex);
        Assert.Equal("Keyboard&Mouse", _input.KeyboardMouseScheme.Name);
        Assert.Equal(0, _input.m_KeyboardMouseSchemeIndex);

        // a second ask trusts the cached index instead of searching again
        _input.m_KeyboardMouseSchemeIndex = 4;
        // Position 4 in the scheme list is XR, so getting XR from the keyboard property proves
        // that the stored index was used without a new search.
        Assert.Equal("XR", _input.KeyboardMouseScheme.Name);
        // The other schemes keep their own indices, so the altered one does not affect them.
        Assert.Equal(new[] { "Gamepad", "Touch", "Joystick", "XR" },
            new[] { _input.GamepadScheme.Name, _input.TouchScheme.Name, _input.JoystickScheme.Name, _input.XRScheme.Name });
    }

    [Fact]
    public void On_the_desktop_touch_bindings_bind_to_nothing_and_mouse_ones_read_the_mouse()
    {
        // Nothing has been enabled here: bindings resolve to controls without it.
        Assert.True(_input.Player.PointerPosition.HasControls);
        Assert.False(_input.UI.TrackedDevicePosition.HasControls);
        // The mask leaves Pointer only its touchscreen binding, and this host has no touchscreen
        // to match it. Clearing the mask with null brings the mouse button binding back.
        _input.bindingMask = InputBinding.MaskByGroup("Touch");
        Assert.False(_input.Player.Pointer.HasControls);
        _input.bindingMask = null;
        Assert.True(_input.Player.Pointer.HasControls);
    }

    [Theory]
    [InlineData(Key.Enter, "Submit")]
    [InlineData(Key.Escape, "Cancel")]
    [InlineData(Key.W, "Navigate")]
    [InlineData(Key.LeftArrow, "Navigate")]
    public void On_the_desktop_the_ui_map_reads_the_keyboard(Key key, string action)
    {
        _input.Enable();
        var target = _input.UI.Get().FindAction(action)!;
        var performed = 0;
        // The handler has to be attached before the key goes down, or the single notification
        // would be missed.
        target.Performed += _ => performed++;
        // The key is pressed and not released, so after the step the action has performed once and
        // still counts as pressed.
        _host.PressKey(key);
        _host.Step();
        Assert.Equal(1, performed);
        Assert.True(target.IsPressed());
    }

    [Fact]
    public void Enable_covers_both_maps_and_a_view_acts_on_its_own_map()
    {
        _input.Enable();
        Assert.True(_input.Player.enabled);
        Assert.True(_input.UI.enabled);
        // Disabling through the Player view must leave the UI map running.
        _input.Player.Disable();
        Assert.False(_input.Player.enabled);
        Assert.True(_input.UI.enabled);
        // The view converts implicitly to the map it wraps, and yields the same instance that Get
        // returns.
        InputActionMap map = _input.UI;
        Assert.Same(_input.UI.Get(), map);
        // The UI map was still enabled up to this point, so it is the disposal that turns it off.
        _input.Dispose();
        Assert.False(_input.UI.enabled);
    }

    [Fact]
    public void Set_callbacks_moves_every_notification_to_the_new_object()
    {
        var first = new Recorder("first");
        var second = new Recorder("second");
        _input.Enable();
        // C, V and B drive ToggleLeft, ToggleRight and TogglePrecision. Had the first recorder
        // stayed attached after the second call, it would also hold ToggleRight entries; after the
        // null call, B must show up in neither journal.
        _input.Player.SetCallbacks(first);
        _host.TapKey(Key.C);
        _input.Player.SetCallbacks(second);
        _host.TapKey(Key.V);
        _input.Player.SetCallbacks(null);
        _host.TapKey(Key.B);

        Assert.Equal(new[] { "first.ToggleLeft Started", "first.ToggleLeft Performed", "first.ToggleLeft Canceled" }, first.Journal);
        Assert.Equal(new[] { "second.ToggleRight Started", "second.ToggleRight Performed", "second.ToggleRight Canceled" }, second.Journal);
    }

    /// <summary>
    /// Writes each callback as "name.action phase". The phase is read while the callback runs, so
    /// one tap leaves three entries: Started, Performed and Canceled.
    /// </summary>
    private sealed class Recorder(string name) : PlayerInput.IPlayerActions
    {
        public List<string> Journal { get; } = new();
        private void Add(string action, CallbackContext c) => Journal.Add($"{name}.{action} {c.Phase}");
        public void OnPointerPosition(CallbackContext context) => Add("PointerPosition", context);
        public void OnPointerDelta(CallbackContext context) => Add("PointerDelta", context);
        public void OnPointer(CallbackContext context) => Add("Pointer", context);
        public void OnToggleLeft(CallbackContext context) => Add("ToggleLeft", context);
        public void OnToggleRight(CallbackContext context) => Add("ToggleRight", context);
        public void OnTogglePrecision(CallbackContext context) => Add("TogglePrecision", context);
    }
}
