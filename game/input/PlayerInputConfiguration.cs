/*
 * Holds the text from which PlayerInput builds its actions, as one constant with no logic of its
 * own. PlayerInput passes it through KeyBindings.Apply, which swaps in the player's toggle keys,
 * and then parses the result, so the constant itself keeps the default keys. Names in the text are
 * a contract with that code: maps and actions are looked up as "Player/ToggleLeft" or "UI/Click",
 * and schemes by names such as "Keyboard&Mouse". A renamed map or action fails when PlayerInput is
 * constructed, a renamed scheme only when its property is first read.
 */
namespace Game.Code;

/// <summary>The game's action configuration in the input-action description format: the game's own "Player" map,
/// the standard "UI" navigation map and the five control schemes.</summary>
internal static class PlayerInputConfiguration
{
    /// <summary>
    /// The paths "&lt;Keyboard&gt;/b", "/c" and "/v" must stay exactly as KeyBindings.ActionPaths
    /// spells them: Apply matches the whole quoted path, case included, and a path it does not find
    /// keeps its authored key. It replaces each match in the whole text, so a UI binding on one of
    /// those keys would move with the toggle. The entries in "groups" refer to a scheme's
    /// "bindingGroup", so rename both together. Navigate's composites build one direction from four
    /// parts, and a part may be listed twice: W and the up arrow both mean up.
    /// </summary>
    public const string JSON = """
        {
          "name": "PlayerInput",
          "maps": [
            {
              "name": "Player",
              "actions": [
                {
                  "name": "PointerPosition",
                  "type": "Value",
                  "expectedControlType": "Vector2",
                  "initialStateCheck": true,
                  "bindings": [
                    { "path": "<Mouse>/position", "groups": "Keyboard&Mouse" },
                    { "path": "<Touchscreen>/position", "groups": "Touch" }
                  ]
                },
                {
                  "name": "PointerDelta",
                  "type": "Value",
                  "expectedControlType": "Vector2",
                  "initialStateCheck": true,
                  "bindings": [
                    { "path": "<Mouse>/delta", "groups": "Keyboard&Mouse" },
                    { "path": "<Touchscreen>/delta", "groups": "Touch" }
                  ]
                },
                {
                  "name": "Pointer",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Mouse>/leftButton", "groups": "Keyboard&Mouse" },
                    { "path": "<Touchscreen>/Press", "groups": "Touch" }
                  ]
                },
                {
                  "name": "ToggleLeft",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Keyboard>/c", "groups": "" }
                  ]
                },
                {
                  "name": "ToggleRight",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Keyboard>/v", "groups": "Gamepad" }
                  ]
                },
                {
                  "name": "TogglePrecision",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Keyboard>/b", "groups": "Gamepad" }
                  ]
                }
              ]
            },
            {
              "name": "UI",
              "actions": [
                {
                  "name": "Navigate",
                  "type": "PassThrough",
                  "expectedControlType": "Vector2",
                  "initialStateCheck": false,
                  "bindings": [
                    {
                      "composite": "2DVector",
                      "name": "Gamepad",
                      "groups": "",
                      "parts": [
                        { "part": "up", "path": "<Gamepad>/leftStick/up", "groups": ";Gamepad" },
                        { "part": "up", "path": "<Gamepad>/rightStick/up", "groups": ";Gamepad" },
                        { "part": "down", "path": "<Gamepad>/leftStick/down", "groups": ";Gamepad" },
                        { "part": "down", "path": "<Gamepad>/rightStick/down", "groups": ";Gamepad" },
                        { "part": "left", "path": "<Gamepad>/leftStick/left", "groups": ";Gamepad" },
                        { "part": "left", "path": "<Gamepad>/rightStick/left", "groups": ";Gamepad" },
                        { "part": "right", "path": "<Gamepad>/leftStick/right", "groups": ";Gamepad" },
                        { "part": "right", "path": "<Gamepad>/rightStick/right", "groups": ";Gamepad" }
                      ]
                    },
                    { "path": "<Gamepad>/dpad", "groups": ";Gamepad" },
                    {
                      "composite": "2DVector",
                      "name": "Joystick",
                      "groups": "",
                      "parts": [
                        { "part": "up", "path": "<Joystick>/stick/up", "groups": "Joystick" },
                        { "part": "down", "path": "<Joystick>/stick/down", "groups": "Joystick" },
                        { "part": "left", "path": "<Joystick>/stick/left", "groups": "Joystick" },
                        { "part": "right", "path": "<Joystick>/stick/right", "groups": "Joystick" }
                      ]
                    },
                    {
                      "composite": "2DVector",
                      "name": "Keyboard",
                      "groups": "",
                      "parts": [
                        { "part": "up", "path": "<Keyboard>/w", "groups": "Keyboard&Mouse" },
                        { "part": "up", "path": "<Keyboard>/upArrow", "groups": "Keyboard&Mouse" },
                        { "part": "down", "path": "<Keyboard>/s", "groups": "Keyboard&Mouse" },
                        { "part": "down", "path": "<Keyboard>/downArrow", "groups": "Keyboard&Mouse" },
                        { "part": "left", "path": "<Keyboard>/a", "groups": "Keyboard&Mouse" },
                        { "part": "left", "path": "<Keyboard>/leftArrow", "groups": "Keyboard&Mouse" },
                        { "part": "right", "path": "<Keyboard>/d", "groups": "Keyboard&Mouse" },
                        { "part": "right", "path": "<Keyboard>/rightArrow", "groups": "Keyboard&Mouse" }
                      ]
                    }
                  ]
                },
                {
                  "name": "Submit",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "*/{Submit}", "groups": "" }
                  ]
                },
                {
                  "name": "Cancel",
                  "type": "Button",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "*/{Cancel}", "groups": "" }
                  ]
                },
                {
                  "name": "Point",
                  "type": "PassThrough",
                  "expectedControlType": "Vector2",
                  "initialStateCheck": true,
                  "bindings": [
                    { "path": "<Mouse>/position", "groups": "Keyboard&Mouse" },
                    { "path": "<Pen>/position", "groups": "Keyboard&Mouse" },
                    { "path": "<Touchscreen>/touch*/position", "groups": "Touch" }
                  ]
                },
                {
                  "name": "Click",
                  "type": "PassThrough",
                  "expectedControlType": "Button",
                  "initialStateCheck": true,
                  "bindings": [
                    { "path": "<Mouse>/leftButton", "groups": ";Keyboard&Mouse" },
                    { "path": "<Pen>/tip", "groups": ";Keyboard&Mouse" },
                    { "path": "<Touchscreen>/touch*/press", "groups": "Touch" },
                    { "path": "<XRController>/trigger", "groups": "XR" }
                  ]
                },
                {
                  "name": "ScrollWheel",
                  "type": "PassThrough",
                  "expectedControlType": "Vector2",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Mouse>/scroll", "groups": ";Keyboard&Mouse" }
                  ]
                },
                {
                  "name": "MiddleClick",
                  "type": "PassThrough",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Mouse>/middleButton", "groups": ";Keyboard&Mouse" }
                  ]
                },
                {
                  "name": "RightClick",
                  "type": "PassThrough",
                  "expectedControlType": "Button",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<Mouse>/rightButton", "groups": ";Keyboard&Mouse" }
                  ]
                },
                {
                  "name": "TrackedDevicePosition",
                  "type": "PassThrough",
                  "expectedControlType": "Vector3",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<XRController>/devicePosition", "groups": "XR" }
                  ]
                },
                {
                  "name": "TrackedDeviceOrientation",
                  "type": "PassThrough",
                  "expectedControlType": "Quaternion",
                  "initialStateCheck": false,
                  "bindings": [
                    { "path": "<XRController>/deviceRotation", "groups": "XR" }
                  ]
                }
              ]
            }
          ],
          "controlSchemes": [
            {
              "name": "Keyboard&Mouse",
              "bindingGroup": "Keyboard&Mouse",
              "devices": [
                { "devicePath": "<Keyboard>", "isOptional": false, "isOr": false },
                { "devicePath": "<Mouse>", "isOptional": false, "isOr": false }
              ]
            },
            {
              "name": "Gamepad",
              "bindingGroup": "Gamepad",
              "devices": [
                { "devicePath": "<Gamepad>", "isOptional": false, "isOr": false }
              ]
            },
            {
              "name": "Touch",
              "bindingGroup": "Touch",
              "devices": [
                { "devicePath": "<Touchscreen>", "isOptional": false, "isOr": false }
              ]
            },
            {
              "name": "Joystick",
              "bindingGroup": "Joystick",
              "devices": [
                { "devicePath": "<Joystick>", "isOptional": false, "isOr": false }
              ]
            },
            {
              "name": "XR",
              "bindingGroup": "XR",
              "devices": [
                { "devicePath": "<XRController>", "isOptional": false, "isOr": false }
              ]
            }
          ]
        }
        """;
}
