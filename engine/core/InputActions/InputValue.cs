/*
 * Turns a value stored as a Vector4 into a press test or a typed struct. As picks its branch by T,
 * asks Accepts whether the action expects that kind of value, then copies the leading components.
 * A mismatch of either sort ends in the throw.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.InputActions;

/// <summary>Conversions between the one stored value shape and the typed reads.</summary>
internal static class InputValue
{
    /// <summary>Actuation at which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    /// <summary>
    /// Length covers all four components and ignores sign, so (0, -0.5, 0, 0) counts as pressed.
    /// </summary>
    public static bool IsPressed(Vector4 value) => value.Length() >= PressPoint;

    public static T As<T>(Vector4 value, InputAction action) where T : struct
    {
        // typeof checks fold away per instantiation, so reads neither box nor allocate
        if (typeof(T) == typeof(float) && Accepts(action, InputControlType.Button, InputControlType.Axis))
        {
            var f = value.X;
            // Reinterprets the local's bits without a conversion; this is valid only because the
            // typeof test has shown that T is float.
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2) && Accepts(action, InputControlType.Vector2, InputControlType.Vector2))
        {
            var v = new Vector2(value.X, value.Y);
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(Vector3) && Accepts(action, InputControlType.Vector3, InputControlType.Vector3))
        {
            var v = new Vector3(value.X, value.Y, value.Z);
            return Unsafe.As<Vector3, T>(ref v);
        }
        if (typeof(T) == typeof(Quaternion) && Accepts(action, InputControlType.Quaternion, InputControlType.Quaternion))
        {
            var q = new Quaternion(value.X, value.Y, value.Z, value.W);
            return Unsafe.As<Quaternion, T>(ref q);
        }
        // Reached for an unsupported T such as int, and for a supported T that the action does not
        // expect, such as Vector2 on a Button action.
        throw new InvalidOperationException(
            $"cannot read a {typeof(T).Name} from action '{action.Map.Name}/{action.Name}', which expects {action.ExpectedControlType} values");
    }

    private static bool Accepts(InputAction action, InputControlType a, InputControlType b) =>
        action.ExpectedControlType == InputControlType.Any || action.ExpectedControlType == a || action.ExpectedControlType == b;
}
