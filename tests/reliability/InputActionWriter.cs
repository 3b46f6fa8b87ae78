/*
 * Turns a built asset into compact JSON text that InputActionAsset.FromJson can read again. The
 * test compares two such texts as strings, so the order of keys and list entries counts, and a
 * property takes part in the comparison only if it is written here. Write covers maps and control
 * schemes, and Action nests the flat binding list of one action.
 */
using System.Text.Json.Nodes;
using Engine.InputActions;

namespace Tests.Reliability;

/// <summary>Writes an action set back as a description, so that a set read from one can be compared with itself.</summary>
internal static class InputActionWriter
{
    public static string Write(InputActionAsset asset) => new JsonObject
    {
        ["name"] = asset.Name,
        ["maps"] = new JsonArray([.. asset.ActionMaps.Select(static map => (JsonNode)new JsonObject
        {
            ["name"] = map.Name, ["id"] = map.Id, ["actions"] = new JsonArray([.. map.Actions.Select(static a => (JsonNode)Action(a))]),
        })]),
        ["controlSchemes"] = new JsonArray([.. asset.ControlSchemes.Select(static scheme => (JsonNode)new JsonObject
        {
            ["name"] = scheme.Name, ["bindingGroup"] = scheme.BindingGroup,
            ["devices"] = new JsonArray([.. scheme.DeviceRequirements.Select(static d => (JsonNode)new JsonObject
            {
                ["devicePath"] = d.ControlPath, ["isOptional"] = d.IsOptional, ["isOr"] = d.IsOr,
            })]),
        })]),
    }.ToJsonString();

    private static JsonObject Action(InputAction action)
    {
        var written = new JsonObject { ["name"] = action.Name, ["id"] = action.Id, ["type"] = action.Type.ToString() };
        // Any is expressed by leaving the key out, the same form the generated actions without a
        // control type have.
        if (action.ExpectedControlType != InputControlType.Any) written["expectedControlType"] = action.ExpectedControlType.ToString();
        written["initialStateCheck"] = action.InitialStateCheck;
        var bindings = new JsonArray();
        JsonArray? parts = null;
        foreach (var binding in action.Bindings)
        {
            // Parts follow their composite in the flat list: composite, up, down, plain gives one
            // entry with two parts, then a plain one. A part with no open composite falls through
            // and is written as a plain binding.
            if (binding.IsPartOfComposite && parts != null)
            {
                parts.Add(new JsonObject { ["part"] = binding.Name, ["path"] = binding.Path, ["groups"] = binding.Groups });
                continue;
            }
            if (binding.IsComposite)
            {
                parts = new JsonArray();
                // The array is attached while still empty; later turns of the loop fill it through
                // the parts variable.
                bindings.Add(new JsonObject { ["composite"] = binding.Path, ["name"] = binding.Name, ["groups"] = binding.Groups, ["parts"] = parts });
                continue;
            }
            parts = null;
            bindings.Add(new JsonObject { ["path"] = binding.Path, ["groups"] = binding.Groups, ["name"] = binding.Name });
        }
        written["bindings"] = bindings;
        return written;
    }
}
