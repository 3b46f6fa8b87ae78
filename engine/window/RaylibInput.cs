using System.Numerics;
using Engine.Input;
using Raylib_cs;
using MouseButton = Engine.Input.MouseButton;
using RayMouse = Raylib_cs.MouseButton;

namespace Engine.Window;

/// <summary>Copies raylib's mouse and keyboard into the world's input devices, flipping raylib's y-down screen to
/// the game's y-up screen. Every press and release the window reported since the last frame reaches the game, however
/// short (see <see cref="WindowInputEvents"/> and <see cref="InputEventPacer"/>). One belongs to each window host,
/// so the events held back for the next frame are that host's.</summary>
internal sealed class RaylibInput
{
    // lookup tables built once and never written
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Key[] KeyOfCode = BuildCodeMap();
    private readonly InputEventPacer _pacer = new(KeyOfCode);

    public void Feed(World world)
    {
        var input = world.Input;
        if (input.PointerFromDevice)
        {
            var mouse = Raylib.GetMousePosition();
            input.SetPointerPosition(new Vector2(mouse.X, world.Screen.Height - mouse.Y));
        }
        if (WindowInputEvents.Take(out var events)) WindowInputEvents.Retain(_pacer.HandOn(events, input));
        else _pacer.Forget();
        // what the events left as it is comes from the state: all of it without the events, or after too many
        if (input.PointerFromDevice)
        {
            SetButton(input, MouseButton.Left, RayMouse.Left);
            SetButton(input, MouseButton.Right, RayMouse.Right);
            SetButton(input, MouseButton.Middle, RayMouse.Middle);
        }
        foreach (var (key, raylib) in Keys)
            if (!_pacer.IsWaiting((int)raylib)) input.SetKey(key, Raylib.IsKeyDown(raylib));
    }

    private void SetButton(InputState input, MouseButton button, RayMouse raylib)
    {
        if (!_pacer.IsWaiting(WindowInputEvents.FirstButton + (int)raylib)) input.SetButton(button, Raylib.IsMouseButtonDown(raylib));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        ]);
        return map.ToArray();
    }

    private static Key[] BuildCodeMap()
    {
        var map = new Key[WindowInputEvents.FirstButton];
        foreach (var (key, raylib) in Keys) map[(int)raylib] = key;
        return map;
    }
}
