/*
 * Checks how InputActionAsset reads its JSON description: the objects built from a valid one, the
 * lookups over them, and the error text for a broken one. Valid serves the first two kinds of
 * test, while Map and Action wrap a small fragment in the surrounding JSON so that a malformed row
 * can show just the faulty piece. Those rows pair a text with its expected message and feed one
 * theory. The last test also attaches the asset to a headless world, where a path may parse and
 * still find no control.
 */
using Engine.Hosting;
using Engine.InputActions;
using Tests;

namespace Tests.Engine.InputActions;

[Collection(TestCollections.Engine)]
public class InputActionFormatTests
{
    /// <summary>
    /// The order and number of bindings matter to the tests. Move becomes four flat entries: the
    /// composite at 0, its parts at 1 and 2, and the stick at 3. The stick's group text starts with
    /// a semicolon, and the mask Gamepad must still match it.
    /// </summary>
    private const string Valid = """
        {
          "name": "Test",
          "maps": [
            { "name": "Player", "actions": [
              { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "bindings": [
                { "composite": "2DVector", "name": "WASD", "parts": [
                  { "part": "up", "path": "<Keyboard>/w", "groups": "Keyboard&Mouse" },
                  { "part": "down", "path": "<Keyboard>/s", "groups": "Keyboard&Mouse" } ] },
                { "path": "<Gamepad>/leftStick", "groups": ";Gamepad" } ] },
              { "name": "Fire", "type": "Button", "bindings": [ { "path": "<Mouse>/leftButton", "groups": "Keyboard&Mouse" } ] } ] }
          ],
          "controlSchemes": [
            { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [ { "devicePath": "<Keyboard>" }, { "devicePath": "<Mouse>", "isOptional": true } ] }
          ]
        }
        """;

    [Fact]
    public void A_description_builds_maps_actions_flat_bindings_and_schemes()
    {
        var asset = InputActionAsset.FromJson(Valid);

        Assert.Equal("Test", asset.Name);
        var move = asset.FindAction("Player/Move", throwIfNotFound: true)!;
        Assert.Equal(InputActionType.Value, move.Type);
        Assert.Equal(InputControlType.Vector2, move.ExpectedControlType);
        // A composite is followed directly by its parts, and its text gives the name and then the
        // kind in brackets.
        Assert.Equal(new[] { "WASD (2DVector)", "up: <Keyboard>/w", "down: <Keyboard>/s", "<Gamepad>/leftStick" },
            move.Bindings.Select(b => b.ToString()));
        Assert.True(move.Bindings[0].IsComposite);
        Assert.True(move.Bindings[1].IsPartOfComposite);
        // Fire gives no expectedControlType, so the value follows from its Button type.
        Assert.Equal(InputControlType.Button, asset.FindAction("Fire")!.ExpectedControlType);
        // Four entries from Move and one from Fire.
        Assert.Equal(5, asset.Bindings.Count);

        var scheme = Assert.Single(asset.ControlSchemes);
        // The keyboard leaves out isOptional and is read as required; the mouse sets it to true.
        Assert.Equal(new DeviceRequirement("<Keyboard>", false, false), scheme.DeviceRequirements[0]);
        Assert.True(scheme.DeviceRequirements[1].IsOptional);
        Assert.Equal(0, asset.FindControlSchemeIndex("Keyboard&Mouse"));
        Assert.Equal(-1, asset.FindControlSchemeIndex("XR"));
    }

    [Fact]
    public void Lookups_by_name_by_group_mask_and_fail_hard_on_request()
    {
        var asset = InputActionAsset.FromJson(Valid);

        // Names match without regard to case, which is in keeping with Fire and fire counting as
        // duplicates in Malformed.
        Assert.Same(asset.FindAction("Fire"), asset.FindAction("fire"));
        Assert.Null(asset.FindAction("Jump"));
        // A missing name gives null unless throwIfNotFound is set; then the message repeats the
        // path that was asked for.
        var error = Assert.Throws<ArgumentException>(() => asset.FindAction("Player/Jump", throwIfNotFound: true));
        Assert.Contains("no action 'Player/Jump'", error.Message);
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("UI", throwIfNotFound: true));

        // The index counts within the action handed out, not across the asset: the stick is entry
        // 3 of Move, and leftButton is entry 0 of Fire although it comes fifth overall.
        Assert.Equal(3, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out var action));
        Assert.Equal("Move", action!.Name);
        Assert.Equal(0, asset.FindBinding(InputBinding.MaskByPath("<Mouse>/leftButton"), out action));
        Assert.Equal("Fire", action!.Name);
        // A mask that matches nothing gives -1 and sets action to null, which until then held Fire
        // from the lookup before.
        Assert.Equal(-1, asset.FindBinding(InputBinding.MaskByGroup("Touch"), out action));
        Assert.Null(action);
        Assert.True(asset.Contains(asset.FindAction("Fire")!));
        Assert.Equal(new[] { "Move", "Fire" }, asset.Select(a => a.Name));
    }

    /// <summary>
    /// Each row holds a description and a piece of the message it must give. Messages lead from the
    /// asset through map and action to the binding or part, and items are counted from 1, as in
    /// 'action 1' for an action without a name. A doubled backslash before the u leaves the escape
    /// in the text for the JSON reader to decode.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"name\": \"T\", \"maps\": [ ", "input actions: malformed JSON at line 1" },
        { "[]", "input actions: the description: expected a JSON object, found list" },
        { "{ \"name\": \"T\" }", "input actions 'T': 'maps' is missing" },
        { "{ \"maps\": [] }", "input actions: the description: 'name' is missing or empty" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Buton\" }"), "input actions 'T', map 'Player', action 'Fire': unknown action type 'Buton' (use Value, Button or PassThrough)" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Button\", \"expectedControlType\": \"Vector5\" }"), "action 'Fire': unknown expected control type 'Vector5'" },
        { Map("{ \"type\": \"Button\" }"), "map 'Player', action 1: 'name' is missing or empty" },
        // enum parsing alone would read a list of names as their combined value: "a,b" as the key c
        { Map(Action("{ \"path\": \"<Keyboard>/a,b\" }")), "binding 1 ('<Keyboard>/a,b'): '<Keyboard>/a,b': the keyboard has no key 'a,b'" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Value,Button\" }"), "action 'Fire': unknown action type 'Value,Button'" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Button\", \"expectedControlType\": \"Button, Axis\" }"), "action 'Fire': unknown expected control type 'Button, Axis'" },
        { Map(Action("{ \"pth\": \"<Mouse>/leftButton\" }")), "action 'Fire', binding 1: unknown field 'pth' (allowed: path, groups, name, id)" },
        { Map(Action("{ \"path\": \"Mouse/leftButton\" }")), "action 'Fire', binding 1 ('Mouse/leftButton'): control path 'Mouse/leftButton' must start with a device such as '<Mouse>' or with '*'" },
        { Map(Action("{ \"path\": \"<Mouse>/wheel\" }")), "binding 1 ('<Mouse>/wheel'): '<Mouse>/wheel': the mouse has no control 'wheel'" },
        { Map(Action("{ \"path\": \"<Keyboard>/enterr\" }")), "binding 1 ('<Keyboard>/enterr'): '<Keyboard>/enterr': the keyboard has no key 'enterr'" },
        { Map(Action("{ \"path\": \"<Wiimote>/a\" }")), "unknown device '<Wiimote>'" },
        { Map(Action("{ \"path\": \"<Mouse>\" }")), "control path '<Mouse>' names a device but no control" },
        { Map(Action("{ \"path\": \"<Mouse>/position\" }")), "action 'Fire', binding 1 ('<Mouse>/position'): the control is a Vector2 but the action expects Button" },
        { Map(Action("{ \"composite\": \"2DVector\", \"name\": \"WASD\", \"parts\": [ { \"part\": \"up\", \"path\": \"<Keyboard>/w\" } ] }")), "binding 1 (composite 'WASD'): a 2DVector composite gives Vector2 values but the action expects Button" },
        { Map(Action("{ \"composite\": \"1DAxis\", \"parts\": [] }", "PassThrough")), "binding 1: unknown composite '1DAxis' (only 2DVector is supported)" },
        { Map(Action("{ \"composite\": \"2DVector\", \"name\": \"WASD\", \"parts\": [ { \"part\": \"forward\", \"path\": \"<Keyboard>/w\" } ] }", "PassThrough")), "binding 1 (composite 'WASD'), part 1: unknown part 'forward' of a 2DVector composite" },
        { Map(Action("{ \"composite\": \"2DVector\", \"parts\": [ { \"part\": \"up\", \"path\": \"<Mouse>/position\" } ] }", "PassThrough")), "part 1 ('up': '<Mouse>/position'): the control is a Vector2 but the action expects Button" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Button\" }, { \"name\": \"fire\", \"type\": \"Button\" }"), "map 'Player', action 'fire': the action name is used twice in this map" },
        { "{ \"name\": \"T\", \"maps\": [ { \"name\": \"UI\", \"actions\": [] }, { \"name\": \"ui\", \"actions\": [] } ] }", "input actions 'T', map 'ui': the map name is used twice" },
        { "{ \"name\": \"T\", \"maps\": [], \"controlSchemes\": [ { \"name\": \"Pad\", \"devices\": [] }, { \"name\": \"PAD\", \"devices\": [] } ] }", "input actions 'T', control scheme 'PAD': the control scheme name is used twice" },
        { Map("{ \"name\": \"Fire\", \"type\": \"Button\", \"initialStateCheck\": \"yes\" }"), "action 'Fire': 'initialStateCheck' must be true or false, found string" },
        { "{ \"name\": \"T\", \"maps\": [], \"controlSchemes\": [ { \"name\": \"Pad\", \"devices\": [ { \"devicePath\": \"<Gamepad>/leftStick\" } ] } ] }", "control scheme 'Pad', device 1: device path '<Gamepad>/leftStick' must name only a device" },
        // a pasted line must not silently replace the first
        { Map("{ \"name\": \"Fire\", \"type\": \"Button\", \"type\": \"Value\" }"), "input actions: malformed JSON: Duplicate property 'type'" },
        { Map("{ \"name\": \"Fire\\udc00\", \"type\": \"Button\" }"), "input actions: the text is not valid Unicode" },
        { Map("{ \"name\": \"Fire\", \"ty\\ud800pe\": \"Button\" }"), "input actions: the text is not valid Unicode" },
    };

    /// <summary>
    /// Here C# itself turns the escape into the character, so the text passed in already holds half
    /// a surrogate pair. The rows in Malformed send the escape as plain JSON text instead, and both
    /// ways must give the same message.
    /// </summary>
    [Fact]
    public void A_description_holding_a_lone_surrogate_is_malformed()
    {
        // kept out of theory data, whose text form would replace the surrogate
        var error = Assert.Throws<InputActionFormatException>(() => InputActionAsset.FromJson(Map("{ \"name\": \"Fire\uD800\", \"type\": \"Button\" }")));
        Assert.Contains("input actions: the text is not valid Unicode", error.Message);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_descriptions_name_what_is_wrong_and_where(string json, string message)
    {
        // Throws accepts this exact type, so a JSON or argument exception that escaped from the
        // reader would fail the test.
        var error = Assert.Throws<InputActionFormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Takes the inside of the actions array, so a row can pass one action or several with commas
    /// between them. Doubled braces stand for single ones in the interpolated text.
    /// </summary>
    private static string Map(string actions) => $"{{ \"name\": \"T\", \"maps\": [ {{ \"name\": \"Player\", \"actions\": [ {actions} ] }} ] }}";

    /// <summary>
    /// Rows about unknown composites or bad parts pass PassThrough, because a 2DVector composite
    /// under a Button action is an error by itself, as the row with 'gives Vector2 values' shows.
    /// </summary>
    private static string Action(string binding, string type = "Button") =>
        $"{{ \"name\": \"Fire\", \"type\": \"{type}\", \"bindings\": [ {binding} ] }}";

    [Theory]
    [InlineData("<Touchscreen>/primaryTouch/position")]
    [InlineData("<Touchscreen>/touch*/press")]
    [InlineData("<Gamepad>/leftStick/up")]
    [InlineData("<XRController>/devicePosition")]
    [InlineData("*/{Navigate}")]
    public void Paths_of_devices_the_desktop_lacks_parse_and_bind_to_nothing(string path)
    {
        var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(Map($"{{ \"name\": \"Any\", \"type\": \"PassThrough\", \"bindings\": [ {{ \"path\": \"{path}\" }} ] }}"));
        asset.Attach(host.World);
        // Reading and attaching must both pass without an exception; the lacking device shows up
        // here, as an action with no controls.
        Assert.False(asset.FindAction("Any")!.HasControls);
    }
}
