/*
 * Generates JSON input-action descriptions, breaks them, and checks that the reader either builds
 * an asset or throws InputActionFormatException. The static generators nest: bindings and
 * composites go into actions, actions into maps, and maps with control schemes into Descriptions,
 * whose text is mutated as UTF-8 bytes. Fuzz.Run feeds each document to the property, which parses
 * it, compares two rounds of writing, then attaches, enables, steps and reads the asset on the
 * shared headless host. Any other exception fails the test, as does refusing an unmutated
 * description.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Hosting;
using Engine.InputActions;
using Game.Code;

namespace Tests.Reliability;

/// <summary>The input-action description as a bad merge or a hand edit may leave it.</summary>
[Trait("Category", "Fuzz")]
[Collection(TestCollections.Engine)]
public sealed class InputActionFuzzTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Static initialisers run in textual order, so these path lists and Groups must stay above the
    /// generators that take them as arguments; below them they would still be null.
    /// </summary>
    private static readonly string[] Buttons =
        ["<Mouse>/leftButton", "<Mouse>/rightButton", "<Mouse>/press", "<Keyboard>/space", "<Keyboard>/a", "<Keyboard>/1", "<Keyboard>/escape",
         "<Keyboard>/leftShift", "*/{Submit}", "*/{Cancel}", "<Touchscreen>/press", "<Gamepad>/buttonSouth"];

    private static readonly string[] Vectors = ["<Mouse>/position", "<Mouse>/delta", "<Pointer>/position", "<Mouse>/scroll", "<Touchscreen>/primaryTouch/position"];

    private static readonly string[] Devices = ["<Keyboard>", "<Mouse>", "<Touchscreen>", "<Gamepad>", "<Pointer>"];

    /// <summary>
    /// Weighted 2:2:1, so about 40% null, 40% known group lists and 20% arbitrary text. The same
    /// generator also supplies binding names, composite names and a scheme's bindingGroup.
    /// </summary>
    private static readonly Gen<string?> Groups = Gen.Frequency((2, Gen.Const((string?)null)), (2, Pick.One<string?>("Keyboard&Mouse", "Touch", "Keyboard&Mouse;Touch")), (1, Texts.Of(8).Select(static s => (string?)s)));

    /// <summary>
    /// Leaves out the key for a null group or name, while composites and schemes write an explicit
    /// JSON null, so the reader meets both forms.
    /// </summary>
    private static JsonObject Binding(string path, string? groups, string? name)
    {
        var binding = new JsonObject { ["path"] = path };
        if (groups != null) binding["groups"] = groups;
        if (name != null) binding["name"] = name;
        return binding;
    }

    private static readonly Gen<JsonObject> ButtonBindings = Gen.Select(Pick.One(Buttons), Groups, Groups, Binding);
    private static readonly Gen<JsonObject> AnyBindings = Gen.Select(Pick.One([.. Buttons, .. Vectors]), Groups, Groups, Binding);

    /// <summary>
    /// One to five parts share four directions: a short list leaves directions unbound, and five
    /// parts must repeat at least one. The reader has to accept both, since these count as valid
    /// input.
    /// </summary>
    private static readonly Gen<JsonObject> Composites = Gen.Select(
        Gen.Select(Pick.One("up", "down", "left", "right"), Pick.One(Buttons), Groups).Array[1, 5], Groups, Pick.One("2DVector", "2dvector"),
        static (parts, name, kind) => new JsonObject
        {
            ["composite"] = kind, ["name"] = name,
            ["parts"] = new JsonArray([.. parts.Select(static p => (JsonNode)new JsonObject { ["part"] = p.Item1, ["path"] = p.Item2, ["groups"] = p.Item3 })]),
        });

    /// <summary>An action whose bindings suit its type: buttons for buttons and axes, vectors and composites for 2D
    /// values, anything for an action that names no control type.</summary>
    private static readonly Gen<JsonObject> Actions = Gen.Int[0, 4].SelectMany(static kind =>
    {
        var (type, expected, bindings) = kind switch
        {
            0 => ("Button", null, ButtonBindings),
            1 => ("Value", "Axis", ButtonBindings),
            2 => ("Value", "Vector2", Gen.Frequency((3, Gen.Select(Pick.One(Vectors), Groups, Groups, Binding)), (1, Composites))),
            3 => ("PassThrough", "Button", ButtonBindings),
            _ => ("Value", (string?)null, Gen.Frequency((3, AnyBindings), (1, Composites))),
        };
        // The binding list may be empty, so an action without bindings must build too.
        return Gen.Select(Texts.NonBlank(10), bindings.Array[0, 4], Gen.Bool, Gen.Bool, (name, list, initial, upper) =>
        {
            // The upper-case variant, such as "BUTTON" for "Button", is also valid input, so the
            // reader must ignore the case of the type.
            var action = new JsonObject { ["name"] = name, ["type"] = upper ? type.ToUpperInvariant() : type, ["initialStateCheck"] = initial };
            if (expected != null) action["expectedControlType"] = expected;
            action["bindings"] = new JsonArray([.. list.Select(static b => (JsonNode)b)]);
            return action;
        });
    });

    private static readonly Gen<JsonObject> Schemes = Gen.Select(Gen.Select(Pick.One(Devices), Gen.Bool, Gen.Bool).Array[1, 3], Groups,
        static (devices, group) => new JsonObject
        {
            ["bindingGroup"] = group,
            ["devices"] = new JsonArray([.. devices.Select(static d => (JsonNode)new JsonObject { ["devicePath"] = d.Item1, ["isOptional"] = d.Item2, ["isOr"] = d.Item3 })]),
        });

    /// <summary>Descriptions the game could ship: the game's own, and generated ones with unique names.</summary>
    private static readonly Gen<string> Descriptions = Gen.Frequency(
        (1, Gen.Const(PlayerInputConfiguration.JSON)),
        (4, Gen.Select(Texts.NonBlank(10), Gen.Select(Texts.NonBlank(8), Actions.Array[1, 4]).Array[1, 3], Gen.Select(Texts.NonBlank(8), Schemes).Array[0, 3],
            static (name, maps, schemes) => new JsonObject
            {
                ["name"] = name,
                ["maps"] = new JsonArray([.. maps.Select(static (m, i) => (JsonNode)new JsonObject
                {
                    // The index suffix keeps names unique when the same text is drawn twice: two
                    // maps called "Fire" become "Fire#0" and "Fire#1". Actions and schemes get
                    // theirs the same way, by overwriting the name on nodes built afresh for this
                    // draw.
                    ["name"] = $"{m.Item1}#{i}",
                    ["actions"] = new JsonArray([.. m.Item2.Select(static (a, j) => { a["name"] = $"{a["name"]}#{j}"; return (JsonNode)a; })]),
                })]),
                ["controlSchemes"] = new JsonArray([.. schemes.Select(static (s, i) => { s.Item2["name"] = $"{s.Item1}#{i}"; return (JsonNode)s.Item2; })]),
            }.ToJsonString())));

    /// <summary>
    /// The value is discarded because only an exception matters here. The type argument follows the
    /// expected control type, and everything that is not a vector or quaternion is read as a float.
    /// </summary>
    private static void Read(InputAction action)
    {
        switch (action.ExpectedControlType)
        {
            case InputControlType.Vector2: _ = action.ReadValue<Vector2>(); break;
            case InputControlType.Vector3: _ = action.ReadValue<Vector3>(); break;
            case InputControlType.Quaternion: _ = action.ReadValue<Quaternion>(); break;
            default: _ = action.ReadValue<float>(); break;
        }
    }

    [Fact]
    public void An_input_action_description_however_broken_builds_or_names_its_fault_and_what_builds_reads_back_the_same()
    {
        var documents = Mutations.Of(Descriptions.Select(static d => Encoding.UTF8.GetBytes(d)));

        Fuzz.Run("input actions", documents, document =>
        {
            InputActionAsset asset;
            try
            {
                asset = InputActionAsset.FromJson(document.Text);
            }
            catch (InputActionFormatException e)
            {
                Assert.False(document.IsUnchanged, "a valid description was refused: " + e.Message);
                return "refused, located";
            }
            // what builds stays buildable: written out again, it builds the same set
            var written = InputActionWriter.Write(asset);
            // Compares writer output with writer output, not with document.Text, because a mutated
            // document may build and yet differ in form from what the writer produces.
            Assert.Equal(written, InputActionWriter.Write(InputActionAsset.FromJson(written)));
            // and it can run: attached, enabled and read for a frame
            using (asset)
            {
                // All inputs share one host, so the using block disposes each asset before the
                // next is attached. The step comes after enabling so that the reads follow a
                // processed frame.
                asset.Attach(_host.World);
                asset.Enable();
                _host.Step();
                foreach (var action in asset) Read(action);
            }
            return document.IsUnchanged ? "valid, built" : "mutated, still built";
        }, sample: 2_000, print: static d => d.ToString());
    }
}
