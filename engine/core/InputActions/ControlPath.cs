/*
 * Turns the text of a control path into its device layout, control part and optional usage, or
 * throws a FormatException. Parse cuts the device off the front, has CanonicalLayout look its name
 * up in KnownLayouts, then checks the remainder segment by segment. A null DeviceLayout means the
 * path began with '*', and Text keeps the input as written.
 */
namespace Engine.InputActions;

/// <summary>A parsed control path: "&lt;Mouse&gt;/leftButton", "&lt;Touchscreen&gt;/touch*/position", "*/{Submit}".</summary>
internal readonly record struct ControlPath(string Text, string? DeviceLayout, string Control, string? Usage)
{
    /// <summary>Device layouts the paths may name; only the mouse and keyboard exist on the desktop, the others
    /// parse and bind to nothing.</summary>
    public static IReadOnlyList<string> KnownLayouts { get; } =
        ["Mouse", "Keyboard", "Pointer", "Touchscreen", "Gamepad", "Joystick", "Pen", "XRController"];

    /// <summary>Parses <paramref name="text"/>; throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static ControlPath Parse(string text, bool requireControl = true)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the control path is empty");
        string? layout;
        string rest;
        if (text[0] == '<')
        {
            var close = text.IndexOf('>');
            if (close < 0) throw new FormatException($"control path '{text}' has no closing '>' after the device");
            layout = text[1..close];
            if (layout.Length == 0) throw new FormatException($"control path '{text}' names no device between '<' and '>'");
            layout = CanonicalLayout(layout)
                ?? throw new FormatException($"control path '{text}' names an unknown device '<{layout}>' (known: {string.Join(", ", KnownLayouts)})");
            // For "<Mouse>/leftButton", close is 6, so layout is "Mouse" and rest is
            // "/leftButton".
            rest = text[(close + 1)..];
        }
        else if (text[0] == '*')
        {
            layout = null;
            rest = text[1..];
        }
        else throw new FormatException($"control path '{text}' must start with a device such as '<Mouse>' or with '*'");

        if (rest.Length == 0)
        {
            // When a control is optional, "<Keyboard>" gives an empty Control, and a bare "*"
            // passes too because this returns before the usage check below.
            if (requireControl) throw new FormatException($"control path '{text}' names a device but no control");
            return new ControlPath(text, layout, "", null);
        }
        if (rest[0] != '/') throw new FormatException($"control path '{text}' needs a '/' between the device and the control");
        var control = rest[1..];
        string? usage = null;
        // Split keeps empty entries, so "<Mouse>/" and a doubled slash both reach the empty-part
        // error.
        foreach (var segment in control.Split('/'))
        {
            if (segment.Length == 0) throw new FormatException($"control path '{text}' has an empty part");
            if (segment[0] == '{')
            {
                if (segment[^1] != '}' || segment.Length < 3)
                    throw new FormatException($"control path '{text}' has a malformed usage '{segment}' (write it as {{Name}})");
                usage = segment[1..^1];
            }
        }
        if (layout == null && usage == null)
            throw new FormatException($"control path '{text}' uses '*' for the device, which needs a usage such as '*/{{Submit}}'");
        return new ControlPath(text, layout, control, usage);
    }

    /// <summary>
    /// Returns the spelling from KnownLayouts, so "&lt;mouse&gt;" yields "Mouse"; null makes Parse
    /// throw.
    /// </summary>
    private static string? CanonicalLayout(string layout)
    {
        foreach (var known in KnownLayouts)
            if (string.Equals(known, layout, StringComparison.OrdinalIgnoreCase)) return known;
        return null;
    }
}
