using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>One hand's drag: where the pointer's ray meets the drag areas, whether a press landed on the hand's own
/// area, and the dragged weapon following the pointer and spinning with its movement.</summary>
internal sealed class WeaponDrag
{
    private const float FAR = float.MaxValue;

    private readonly WeaponThrower _hand;
    private Vector3 _lastPoint;

    public WeaponDrag(WeaponThrower hand) => _hand = hand;

    /// <summary>One physics step of the drag: the weapon follows the pointer, then spins with its movement.</summary>
    public void Step(Weapon weapon)
    {
        // one ray a step: the pointer's point cannot move between the follow and the spin
        var pointer = WorldPosition();
        Follow(weapon, pointer);
        Spin(weapon, pointer);
    }

    private void Follow(Weapon weapon, Vector3 pointer)
    {
        var fraction = Math.Clamp(_hand.World.Time.FixedDeltaTime * _hand.Settings.FollowSpeed, 0f, 1f);
        weapon.Transform.Position = Vec.Slerp(weapon.Transform.Position, pointer, fraction);
    }

    private void Spin(Weapon weapon, Vector3 pointer)
    {
        var delta = Vec.Normalized(Input.Of(_hand.World)!.PointerDelta);
        var movement = _hand.Transform.TransformDirection(new Vector3(delta.X, delta.Y, 0f));
        var lever = Vec.Normalized(weapon.Transform.Position - pointer);
        if (movement.Length() > 0f) weapon.Rigidbody.AddTorque(Vector3.Cross(lever, movement) * _hand.Settings.ToqueMultiplier * -1f);
    }

    /// <summary>Where the pointer's ray meets a drag area; off every drag area, the last point it met, so a weapon
    /// dragged past the edge waits there instead of diving through the walls.</summary>
    public Vector3 WorldPosition()
    {
        if (Cast(out var hit)) _lastPoint = hit.Point;
        return _lastPoint;
    }

    /// <summary>As <see cref="WorldPosition"/>, without keeping the point: for a look ahead that must change nothing.</summary>
    public Vector3 PeekWorldPosition() => Cast(out var hit) ? hit.Point : _lastPoint;

    /// <summary>Starts a drag at the pointer's point.</summary>
    public Vector3 Grab() => _lastPoint = WorldPosition();

    /// <summary>The pointer is over <paramref name="area"/> (a disabled area is never hit).</summary>
    public bool IsOver(Collider? area) => Cast(out var hit) && hit.Collider == area;

    private bool Cast(out RaycastHit hit)
    {
        hit = default;
        var world = _hand.World;
        var camera = CameraManager.Of(world)?.Main ?? Camera.Main(world);
        var input = Input.Of(world);
        if (camera == null || input == null) return false;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        return world.Physics().Raycast(ray.Origin, ray.Direction, out hit, FAR, Layer.Pointer.ToMask());
    }
}
