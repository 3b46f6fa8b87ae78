/*
 * Turns the JSON text of an input-action description into an InputActionAsset, or throws an
 * InputActionFormatException that says where the text is wrong. Read guards ReadDocument, which
 * parses the text and goes down through maps, actions and bindings, then control schemes, building
 * each object once its children are read. A location string grows on the way down and prefixes the
 * errors. No state is kept between calls: lists of finished siblings are passed along so that
 * names can be checked for repeats. Bindings are checked against InputControl as they are read, so
 * a wrong control fails on loading.
 */
using System.Text.Json;

namespace Engine.InputActions;

/// <summary>Reads our input-action description:
/// <code>
/// { "name": "...",
///   "maps": [ { "name": "Player", "id"?: "...", "actions": [
///     { "name": "Pointer", "type": "Value|Button|PassThrough", "expectedControlType"?: "Button|Axis|Vector2|Vector3|Quaternion",
///       "initialStateCheck"?: false, "id"?: "...",
///       "bindings"?: [ { "path": "&lt;Mouse&gt;/leftButton", "groups"?: "Keyboard&amp;Mouse", "name"?: "..." },
///                      { "composite": "2DVector", "name"?: "...", "groups"?: "...",
///                        "parts": [ { "part": "up|down|left|right", "path": "&lt;Keyboard&gt;/w", "groups"?: "..." } ] } ] } ] } ],
///   "controlSchemes"?: [ { "name": "Keyboard&amp;Mouse", "bindingGroup"?: "...",
///                          "devices": [ { "devicePath": "&lt;Keyboard&gt;", "isOptional"?: false, "isOr"?: false } ] } ] }
/// </code>
/// Unknown and repeated fields are errors, so a misspelt or pasted field is not silently ignored.</summary>
internal static class InputActionJson
{
    private static IReadOnlyList<string> CompositeParts { get; } = ["up", "down", "left", "right"];

    public static InputActionAsset Read(string json)
    {
        try
        {
            // InputActionFormatException derives from FormatException, which the filter below does
            // not match, so located errors pass through unchanged.
            return ReadDocument(json);
        }
        // a lone surrogate, in the text itself or written as an escape, is text no JSON reader can turn into a string
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new InputActionFormatException($"input actions: the text is not valid Unicode: {e.Message}", e);
        }
    }

    private static InputActionAsset ReadDocument(string json)
    {
        JsonDocument document;
        try
        {
            // a repeated field would silently win over the first, as a misspelt one would be silently ignored
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false,
            });
        }
        catch (JsonException e)
        {
            // a repeated field is found once the object is read, and carries no position
            var at = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : "";
            throw new InputActionFormatException($"input actions: malformed JSON{at}: {e.Message}", e);
        }
        // Elements are views into the document and cannot be read after it is disposed, so
        // everything the asset keeps must be taken out as strings, booleans and enum values inside
        // this block.
        using (document)
        {
            var root = document.RootElement;
            Expect(root, JsonValueKind.Object, "input actions: the description");
            CheckFields(root, "input actions: the description", "name", "maps", "controlSchemes");
            // Read before the lists so that errors found in them can quote the description's name.
            var name = RequiredString(root, "name", "input actions: the description");
            var where = $"input actions '{name}'";
            var maps = new List<InputActionMap>();
            // The growing list is passed to ReadMap, which takes the map's position and the names
            // already used from it; each map must therefore be added before the next is read.
            foreach (var map in Array(root, "maps", where, required: true))
                maps.Add(ReadMap(map, maps, where));
            var schemes = new List<InputControlScheme>();
            foreach (var scheme in Array(root, "controlSchemes", where, required: false))
                schemes.Add(ReadScheme(scheme, schemes, where));
            return new InputActionAsset(name, maps, schemes);
        }
    }

    private static InputActionMap ReadMap(JsonElement element, List<InputActionMap> previous, string outer)
    {
        // Until the name is known the map is located by position, counted from one: with one map
        // already read, this says "map 2". Later errors use the name.
        var where = $"{outer}, map {previous.Count + 1}";
        Expect(element, JsonValueKind.Object, where);
        CheckFields(element, where, "name", "id", "actions");
        var name = UniqueName(element, where, previous.ConvertAll(m => m.Name), $"{outer}, map", "the map name is used twice");
        where = $"{outer}, map '{name}'";
        var actions = new List<InputAction>();
        foreach (var action in Array(element, "actions", where, required: true))
            actions.Add(ReadAction(action, actions, where));
        // Built last because the constructor copies the list and sets each action's Map; an action
        // added to the list afterwards would be missed.
        return new InputActionMap(name, OptionalString(element, "id", where), actions);
    }

    private static InputAction ReadAction(JsonElement element, List<InputAction> previous, string outer)
    {
        var where = $"{outer}, action {previous.Count + 1}";
        Expect(element, JsonValueKind.Object, where);
        CheckFields(element, where, "name", "id", "type", "expectedControlType", "initialStateCheck", "bindings");
        var name = UniqueName(element, where, previous.ConvertAll(a => a.Name), $"{outer}, action", "the action name is used twice in this map");
        where = $"{outer}, action '{name}'";
        var typeText = RequiredString(element, "type", where);
        if (!EnumNames.TryParse<InputActionType>(typeText, out var type))
            throw Error(where, $"unknown action type '{typeText}' (use Value, Button or PassThrough)");
        var expectedText = OptionalString(element, "expectedControlType", where) ?? "";
        InputControlType expected;
        // With no expected type, a Button action expects Button, so binding it to the mouse
        // position is refused, while Value and PassThrough actions accept a control of any type.
        // Writing "Any" out is an error: leaving the field off is the way to ask for it.
        if (expectedText.Length == 0) expected = type == InputActionType.Button ? InputControlType.Button : InputControlType.Any;
        else if (!EnumNames.TryParse(expectedText, out expected) || expected == InputControlType.Any)
            throw Error(where, $"unknown expected control type '{expectedText}' (use Button, Axis, Vector2, Vector3 or Quaternion)");
        var initialStateCheck = OptionalBool(element, "initialStateCheck", where);

        var sources = new List<BindingSource>();
        var index = 0;
        foreach (var binding in Array(element, "bindings", where, required: false))
        {
            // Counted apart from the sources because a composite adds several: one with four parts
            // adds five sources, yet the binding after it is still "binding 2".
            index++;
            ReadBinding(binding, name, expected, sources, $"{where}, binding {index}");
        }
        // An action without bindings is valid and gets an empty source list.
        return new InputAction(name, OptionalString(element, "id", where), type, expected, initialStateCheck, sources);
    }

    private static void ReadBinding(JsonElement element, string action, InputControlType expected, List<BindingSource> sources, string where)
    {
        Expect(element, JsonValueKind.Object, where);
        // The field's presence alone chooses the form, so a null "composite" is reported as
        // missing or empty and is not read as a plain binding.
        if (element.TryGetProperty("composite", out _))
        {
            ReadComposite(element, action, expected, sources, where);
            return;
        }
        CheckFields(element, where, "path", "groups", "name", "id");
        var pathText = RequiredString(element, "path", where);
        where = $"{where} ('{pathText}')";
        // The parsed path is stored beside the binding, which keeps the text as written for masks
        // to compare with.
        var path = ParsePath(pathText, expected, where);
        var binding = new InputBinding
        {
            Path = pathText, Name = OptionalString(element, "name", where) ?? "",
            Groups = OptionalString(element, "groups", where) ?? "", Action = action,
        };
        sources.Add(new BindingSource(binding, path));
    }

    private static void ReadComposite(JsonElement element, string action, InputControlType expected, List<BindingSource> sources, string where)
    {
        CheckFields(element, where, "composite", "name", "groups", "id", "parts");
        var kind = RequiredString(element, "composite", where);
        var name = OptionalString(element, "name", where) ?? "";
        if (name.Length > 0) where = $"{where} (composite '{name}')";
        if (!string.Equals(kind, "2DVector", StringComparison.OrdinalIgnoreCase))
            throw Error(where, $"unknown composite '{kind}' (only 2DVector is supported)");
        // A Button action that names no expected type has Button here, so it cannot take a
        // composite; a Value action in the same state has Any and can.
        if (expected is not (InputControlType.Any or InputControlType.Vector2))
            throw Error(where, $"a 2DVector composite gives Vector2 values but the action expects {expected}");
        // The composite's own entry has no control path and must come before its parts, since a
        // part belongs to the composite that precedes it in the list.
        sources.Add(new BindingSource(new InputBinding
        {
            Path = "2DVector", Name = name, Groups = OptionalString(element, "groups", where) ?? "", Action = action, IsComposite = true,
        }, null));
        var index = 0;
        foreach (var part in Array(element, "parts", where, required: true))
        {
            index++;
            var partWhere = $"{where}, part {index}";
            Expect(part, JsonValueKind.Object, partWhere);
            CheckFields(part, partWhere, "part", "path", "groups", "id");
            var partName = RequiredString(part, "part", partWhere);
            // Part names are compared by exact case, unlike the composite's kind: "Up" is refused.
            // Parts may come in any order, and not all four are needed.
            if (!CompositeParts.Contains(partName))
                throw Error(partWhere, $"unknown part '{partName}' of a 2DVector composite (use up, down, left or right)");
            var pathText = RequiredString(part, "path", partWhere);
            partWhere = $"{partWhere} ('{partName}': '{pathText}')";
            // Each part is one direction, so it must be a button whatever the action expects: a
            // key passes, the mouse's delta does not.
            var path = ParsePath(pathText, InputControlType.Button, partWhere);
            // A part has its own groups only; those of the composite are not passed down to it.
            sources.Add(new BindingSource(new InputBinding
            {
                Path = pathText, Name = partName, Groups = OptionalString(part, "groups", partWhere) ?? "", Action = action, IsPartOfComposite = true,
            }, path));
        }
        if (index == 0) throw Error(where, "the composite has no parts");
    }

    /// <summary>
    /// Parsing, looking up the control and the type check all signal failure with FormatException,
    /// caught here once to add the location.
    /// </summary>
    private static ControlPath ParsePath(string text, InputControlType expected, string where)
    {
        try
        {
            var path = ControlPath.Parse(text);
            var control = InputControl.Find(path);
            // A null control is one the desktop lacks, such as a path on a device other than
            // mouse, pointer or keyboard. It is accepted without a type check, so a description
            // may also carry bindings for those devices.
            if (control != null && !Compatible(control.Type, expected))
                throw new FormatException($"the control is a {control.Type} but the action expects {expected}");
            return path;
        }
        catch (FormatException e)
        {
            throw Error(where, e.Message);
        }
    }

    /// <summary>
    /// A button can serve as an axis because it reads as 0 or 1 in X. The reverse is refused, as is
    /// a Vector2 control for an Axis action.
    /// </summary>
    private static bool Compatible(InputControlType control, InputControlType expected) =>
        expected == InputControlType.Any || control == expected
        || (control == InputControlType.Button && expected == InputControlType.Axis);

    private static InputControlScheme ReadScheme(JsonElement element, List<InputControlScheme> previous, string outer)
    {
        var where = $"{outer}, control scheme {previous.Count + 1}";
        Expect(element, JsonValueKind.Object, where);
        CheckFields(element, where, "name", "bindingGroup", "devices");
        var name = UniqueName(element, where, previous.ConvertAll(s => s.Name), $"{outer}, control scheme", "the control scheme name is used twice");
        where = $"{outer}, control scheme '{name}'";
        var requirements = new List<DeviceRequirement>();
        foreach (var device in Array(element, "devices", where, required: true))
        {
            // Every device read adds exactly one requirement, so the count gives the position.
            var deviceWhere = $"{where}, device {requirements.Count + 1}";
            Expect(device, JsonValueKind.Object, deviceWhere);
            CheckFields(device, deviceWhere, "devicePath", "isOptional", "isOr");
            var path = RequiredString(device, "devicePath", deviceWhere);
            try
            {
                var parsed = ControlPath.Parse(path, requireControl: false);
                // A path given by usage has no device layout and is refused along with one that
                // names a control. The throw is inside the try so that it gains the location too.
                if (parsed.Control.Length > 0 || parsed.DeviceLayout == null)
                    throw new FormatException($"device path '{path}' must name only a device, such as '<Keyboard>'");
            }
            catch (FormatException e)
            {
                throw Error(deviceWhere, e.Message);
            }
            requirements.Add(new DeviceRequirement(path, OptionalBool(device, "isOptional", deviceWhere), OptionalBool(device, "isOr", deviceWhere)));
        }
        // Without a bindingGroup the scheme's name serves as its group, so a scheme "Gamepad" goes
        // with bindings in group "Gamepad".
        return new InputControlScheme(name, OptionalString(element, "bindingGroup", where) ?? name, requirements);
    }

    // ---- small readers with located errors ------------------------------------------------------

    private static InputActionFormatException Error(string where, string problem) => new($"{where}: {problem}");

    /// <summary>
    /// Must run before fields are looked up: doing that on a non-object throws
    /// InvalidOperationException, which Read would report as invalid Unicode.
    /// </summary>
    private static void Expect(JsonElement element, JsonValueKind kind, string where)
    {
        if (element.ValueKind != kind) throw Error(where, $"expected a JSON {Describe(kind)}, found {Describe(element.ValueKind)}");
    }

    private static void CheckFields(JsonElement element, string where, params string[] allowed)
    {
        // Names are matched by exact case, so "Name" is unknown where "name" is allowed. A field
        // added to the format must also be added to the caller's list.
        foreach (var property in element.EnumerateObject())
            if (System.Array.IndexOf(allowed, property.Name) < 0)
                throw Error(where, $"unknown field '{property.Name}' (allowed: {string.Join(", ", allowed)})");
    }

    /// <summary>The element's "name", which must not repeat (ignoring case) one of <paramref name="taken"/>; a repeat is
    /// reported under "<paramref name="kind"/> 'name'".</summary>
    private static string UniqueName(JsonElement element, string where, List<string> taken, string kind, string repeated)
    {
        var name = RequiredString(element, "name", where);
        // InputActionMap.FindAction ignores case and returns the first match, so if "Jump" and
        // "jump" were both let in, the second could not be found by name.
        if (taken.Exists(t => string.Equals(t, name, StringComparison.OrdinalIgnoreCase)))
            throw Error($"{kind} '{name}'", repeated);
        return name;
    }

    private static string RequiredString(JsonElement element, string field, string where)
    {
        var value = OptionalString(element, field, where);
        // Text of spaces only counts as empty, but an accepted value is returned untrimmed.
        if (string.IsNullOrWhiteSpace(value)) throw Error(where, $"'{field}' is missing or empty");
        return value;
    }

    private static string? OptionalString(JsonElement element, string field, string where)
    {
        // An explicit null counts as absent; callers choose the default.
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw Error(where, $"'{field}' must be a string, found {Describe(value.ValueKind)}");
        return value.GetString();
    }

    private static bool OptionalBool(JsonElement element, string field, string where)
    {
        // Absent and null both mean false, while the string "true" or the number 1 is an error.
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(where, $"'{field}' must be true or false, found {Describe(value.ValueKind)}"),
        };
    }

    /// <summary>
    /// Not an iterator, so its checks run at the call, before the loop's first step. Its name hides
    /// System.Array within this class, which is why CheckFields writes that type in full.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement element, string field, string where, bool required)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            // Required means present: an empty list passes, and a caller that needs entries must
            // check for itself, as ReadComposite does.
            if (required) throw Error(where, $"'{field}' is missing (expected a list)");
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array) throw Error(where, $"'{field}' must be a list, found {Describe(value.ValueKind)}");
        return value.EnumerateArray();
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
