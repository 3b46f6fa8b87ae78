using System.Numerics;
using Engine.Replay;
using Raylib_cs;

namespace Engine.Window;

/// <summary>A replay in the window: Space pauses and resumes it, the right arrow steps one frame while it is paused,
/// Escape leaves it, a bar along the foot of the window shows how far it has played, and the recorded pointer is drawn
/// as a cursor (the window's own mouse plays no part).</summary>
internal sealed class ReplayControls
{
    private static readonly Color Fill = new(255, 255, 255, 230);
    private static readonly Color Edge = new(20, 20, 20, 255);
    private static readonly Color PressedFill = new(255, 200, 60, 240);

    private bool _paused;

    /// <summary>Reads the keys; true when the replay is paused and no step was asked for, so the frame is held.</summary>
    public bool Holds()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        var step = Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right);
        return _paused && !step;
    }

    /// <summary>Whether Escape was pressed: the replay ends there.</summary>
    public static bool Leaves() => Raylib.IsKeyPressed(KeyboardKey.Escape);

    /// <summary>A thin bar along the foot of the window, filled as far as the replay has played, and the keys beside it.</summary>
    public static void DrawProgress(Replayer replayer)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var total = Math.Max(1, replayer.Recording.FrameCount);
        var share = Math.Clamp(replayer.FramesPlayed / (float)total, 0f, 1f);
        const int bar = 8;
        const int margin = 12;
        var length = width - 2 * margin;
        Raylib.DrawRectangle(margin - 2, height - margin - bar - 2, length + 4, bar + 4, new Color(0, 0, 0, 190));
        Raylib.DrawRectangle(margin, height - margin - bar, (int)(length * share), bar, new Color(255, 200, 60, 235));
        Raylib.DrawRectangleLines(margin - 2, height - margin - bar - 2, length + 4, bar + 4, new Color(255, 255, 255, 200));
        const string keys = "WATCHING  Space pause   Right step   Esc leave";
        var size = Math.Max(16, height / 40);
        var textWidth = Raylib.MeasureText(keys, size);
        Raylib.DrawRectangle(margin - 2, height - margin - bar - size - 14, textWidth + 16, size + 8, new Color(0, 0, 0, 170));
        Raylib.DrawText(keys, margin + 6, height - margin - bar - size - 10, size, Color.White);
    }

    /// <summary>Draws an arrow cursor with its tip at the recorded pointer, filled amber while the button is down.</summary>
    public void DrawCursor(World world, Replayer replayer)
    {
        // the recorded screen is shown fitted into the window when the two differ
        var (offset, scale) = WorldRenderer.Fit(world.Screen.Width, world.Screen.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var tip = offset + new Vector2(replayer.Pointer.X, world.Screen.Height - replayer.Pointer.Y) * scale;
        var fill = world.Input.IsButtonDown(Input.MouseButton.Left) ? PressedFill : Fill;
        // raylib fills triangles given counter-clockwise on screen
        Vector2 left = tip + new Vector2(0, 22), right = tip + new Vector2(15, 16);
        Raylib.DrawTriangle(tip, left, right, fill);
        Raylib.DrawTriangleLines(tip, left, right, Edge);
    }

    /// <summary>Says so at the foot of the window, between the hands, while the replay is paused.</summary>
    public void DrawPaused()
    {
        if (!_paused) return;
        const string text = "REPLAY PAUSED: Space resumes, Right steps";
        var width = Raylib.MeasureText(text, 20);
        var x = (Raylib.GetScreenWidth() - width) / 2;
        var y = Raylib.GetScreenHeight() - 80;
        Raylib.DrawRectangle(x - 10, y - 6, width + 20, 32, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, x, y, 20, Color.White);
    }
}
