using Engine.Physics;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Utilities;
using Game.Code;

namespace Game.Desktop.Hints;

/// <summary>Turns the system pointer into a hand over a weapon that can be picked up now, and back into the arrow
/// elsewhere, while a drag, and when the run is left.</summary>
public sealed class GrabPointer : Component
{
    private readonly List<WeaponThrower> _hands = new();

    protected override void Start() => _hands.AddRange(World.FindAll<WeaponThrower>());

    protected override void Update() =>
        WindowRequests.Of(World).Pointer = OverGrabbableWeapon() ? PointerShape.Hand : PointerShape.Arrow;

    protected override void OnDisable() => WindowRequests.Of(World).Pointer = PointerShape.Arrow;

    private bool OverGrabbableWeapon()
    {
        if (World.Application.IsPaused || Input.Of(World) is not { } input || CameraManager.Of(World)?.Main is not { } camera) return false;
        var ready = false;
        foreach (var hand in _hands)
        {
            if (hand.IsDestroyed) continue;
            if (hand.IsDragging) return false;
            ready |= hand.Weapon != null && hand._pointerCollider is { Enabled: true };
        }
        if (!ready) return false;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (!World.Physics().Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, Layer.Pointer.ToMask())) return false;
        foreach (var hand in _hands)
            if (!hand.IsDestroyed && hand._pointerCollider == hit.Collider && hand.Weapon != null) return true;
        return false;
    }
}
