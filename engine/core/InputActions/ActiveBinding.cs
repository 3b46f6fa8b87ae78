using System.Numerics;
using Engine.Input;
using Engine.Maths;

namespace Engine.InputActions;

/// <summary>A binding that resolved to desktop controls: one control, or a 2D-vector composite of button parts.</summary>
internal sealed class ActiveBinding
{
    private readonly InputControl? _control;
    private readonly InputControl[] _up = [], _down = [], _left = [], _right = [];

    public ActiveBinding(InputControl control) => _control = control;

    public ActiveBinding(InputControl[] up, InputControl[] down, InputControl[] left, InputControl[] right)
    {
        _up = up;
        _down = down;
        _left = left;
        _right = right;
    }

    public Vector4 Read(InputState input)
    {
        if (_control != null) return _control.Read(input);
        var x = Strongest(_right, input) - Strongest(_left, input);
        var y = Strongest(_up, input) - Strongest(_down, input);
        // diagonals give unit length, like a stick pushed to its rim
        return new Vector4(Vec.Normalized(new Vector2(x, y)), 0, 0);
    }

    private static float Strongest(InputControl[] controls, InputState input)
    {
        var best = 0f;
        foreach (var c in controls) best = MathF.Max(best, c.Read(input).X);
        return best;
    }
}
