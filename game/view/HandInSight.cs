using System.Numerics;
using Engine.Physics;
using Game.Code.Gameplay;

namespace Game.View;

/// <summary>One hand as the screen shows it: where it is, whether it holds a weapon ready to be picked up, whether that
/// weapon follows the pointer, and how its spin glints.</summary>
public sealed class HandInSight
{
    private readonly PlayView _view;

    internal HandInSight(PlayView view, WeaponThrower thrower)
    {
        _view = view;
        Thrower = thrower;
    }

    internal WeaponThrower Thrower { get; }

    public bool IsLeft => Thrower._isLeft;

    /// <summary>Where the hand shows on screen: a press anywhere on it picks its weapon up.</summary>
    public Vector2 Screen
    {
        get
        {
            var camera = _view.Camera;
            if (camera == null) return Vector2.Zero;
            var point = camera.WorldToScreenPoint(Thrower._weaponSlot?.Position ?? WeaponPosition);
            return new Vector2(point.X, point.Y);
        }
    }

    /// <summary>It shows a weapon and its drag area is open (the walk has stopped), and nobody is dragging it.</summary>
    public bool CanPickUp => !Thrower.IsDestroyed && Thrower.IsActiveAndEnabled && Thrower.Weapon != null && !Thrower.IsDragging &&
                             Thrower._pointerCollider is { Enabled: true };

    /// <summary>Its weapon follows the pointer.</summary>
    public bool Dragging => !Thrower.IsDestroyed && Thrower.IsDragging;

    public bool HoldsWeapon => !Thrower.IsDestroyed && Thrower.Weapon != null;

    /// <summary>Where its weapon is in the scene; zero without one.</summary>
    public Vector3 WeaponPosition => Thrower.Weapon?.Transform.Position ?? Vector3.Zero;

    /// <summary>The weapon glints: it is charged.</summary>
    public bool Glints => Thrower.Weapon is { IsCharged: true };

    /// <summary>How fast the weapon spins against the spin at which it glints (1: just glinting), as it will look
    /// <paramref name="seconds"/> from now as its spin fades; 0 without a weapon.</summary>
    public float SpinIn(float seconds)
    {
        if (Thrower.Weapon is not { } weapon) return 0f;
        var threshold = PhysicsWorld.Of(weapon.World).Settings.DefaultMaxAngularVelocity * weapon.Settings.ChargedAngularSpeedPercentage;
        var body = weapon.Rigidbody;
        return body.AngularVelocity.Length() * MathF.Exp(-body.AngularDrag * seconds) / MathF.Max(threshold, 1e-6f);
    }

    /// <summary>The flick (pixels a frame, as <see cref="PlayView.FlickToScreen"/> takes it) that throws this hand's
    /// weapon about <paramref name="reach"/> world units: the feel of how hard to flick.</summary>
    public float FlickFor(float reach) => reach / MathF.Max(Thrower.Settings.ForceMultiplier, 1e-3f);
}
