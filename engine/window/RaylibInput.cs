using System.Numerics;
using Engine.Input;
using Raylib_cs;
using MouseButton = Engine.Input.MouseButton;
using RayMouse = Raylib_cs.MouseButton;

namespace Engine.Window;

/// <summary>Copies raylib's mouse and keyboard into the world's input devices, flipping raylib's y-down screen to
/// the game's y-up screen.</summary>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    public static void Feed(World world)
    {
        var input = world.Input;
        if (input.PointerFromDevice)
        {
            var mouse = Raylib.GetMousePosition();
            input.SetPointerPosition(new Vector2(mouse.X, world.Screen.Height - mouse.Y));
            input.SetButton(MouseButton.Left, Raylib.IsMouseButtonDown(RayMouse.Left));
            input.SetButton(MouseButton.Right, Raylib.IsMouseButtonDown(RayMouse.Right));
            input.SetButton(MouseButton.Middle, Raylib.IsMouseButtonDown(RayMouse.Middle));
        }
        foreach (var (key, raylib) in Keys) input.SetKey(key, Raylib.IsKeyDown(raylib));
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
}
