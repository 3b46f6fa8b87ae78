using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Patterns;

namespace Tests.Game.Weapons;

/// <summary>A person's flick with a mouse, as a path on screen: from a hand's weapon towards a point they see (or along
/// a given direction), a length given as a fraction of the window's height, over a time; released while still moving or
/// after a still moment.</summary>
public sealed record PersonFlick(float HeightFraction, float Seconds, bool ReleaseMoving = false, float RestSeconds = 0.6f, float DegreesOff = 0f)
{
    /// <summary>Set to flick along this screen direction (y up) instead of towards the aimed point.</summary>
    public Vector2? Direction { get; init; }

    /// <summary>What came of one throw.</summary>
    public readonly record struct Outcome(bool Thrown, bool HitMonster, bool Collided, Vector3 Start, Vector3 Control, Vector3 Destination);

    /// <summary>Rests on <paramref name="hand"/>, presses, flicks towards <paramref name="aimed"/> as seen by
    /// <paramref name="camera"/>, lets go and follows the weapon until its first contact (or a second and a half).</summary>
    public Outcome Throw(HeadlessHost host, Camera camera, WeaponThrower hand, Vector3 aimed, Vector2? approach = null)
    {
        var weapon = hand.Weapon ?? throw new InvalidOperationException($"{hand.GameObject.Name} holds no weapon");
        var slot = ToScreen(camera, hand._weaponSlot!.Position);
        var target = ToScreen(camera, aimed);
        var height = host.World.Screen.Height;

        if (approach is { } from)
        {
            // a quick reach onto the hand from elsewhere, pressing on arrival
            host.MovePointer(slot.X + from.X * height, slot.Y + from.Y * height);
            host.Step();
            MoveOver(host, new Vector2(slot.X + from.X * height, slot.Y + from.Y * height), slot, 0.1f);
        }
        else
        {
            host.MovePointer(slot.X, slot.Y);
            host.StepSeconds(RestSeconds);
        }
        host.PressPointer();
        host.Step();

        var direction = Vector2.Normalize(Direction ?? target - slot);
        var radians = DegreesOff * MathF.PI / 180f;
        direction = new Vector2(direction.X * MathF.Cos(radians) - direction.Y * MathF.Sin(radians),
            direction.X * MathF.Sin(radians) + direction.Y * MathF.Cos(radians));
        var end = slot + direction * HeightFraction * height;
        MoveOver(host, slot, end, Seconds, holdLast: !ReleaseMoving);

        bool? hit = null;
        Weapon? thrown = null;
        WeaponCollisionDelegate onCollision = (_, _, hitMonster) => hit ??= hitMonster;
        EventManager.EventDelegate<OnWeaponThrown> onThrown = e =>
        {
            thrown = e.Weapon;
            e.Weapon.OnCollision += onCollision;
        };
        EventManager.Instance.AddListener(onThrown);
        host.ReleasePointer();
        host.Step();
        EventManager.Instance.RemoveListener(onThrown);
        if (thrown == null) return new Outcome(false, false, false, default, default, default);
        var (start, control, destination) = (hand._start!.Position, hand._mid!.Position, hand._end!.Position);
        for (var i = 0; i < host.FrameRate * 1.5f && hit == null; i++) host.Step();
        thrown.OnCollision -= onCollision;
        return new Outcome(true, hit == true, hit != null, start, control, destination);
    }

    /// <summary>Moves in equal steps, one a frame, for <paramref name="seconds"/>; with <paramref name="holdLast"/> the
    /// pointer then rests for one more frame.</summary>
    private static void MoveOver(HeadlessHost host, Vector2 from, Vector2 to, float seconds, bool holdLast = false)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * host.FrameRate));
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            host.MovePointer(p.X, p.Y);
            if (i < frames || holdLast) host.Step();
        }
    }

    public static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a monster's colliders: where a person's eye puts "the monster".</summary>
    public static Vector3 Middle(Monster monster, string? part = null)
    {
        var colliders = monster.GameObject.GetComponentsInChildren<Collider>();
        if (part != null) colliders = colliders.Where(c => c.GameObject.Name == part).ToList();
        var sum = Vector3.Zero;
        foreach (var c in colliders) sum += c.Transform.TransformPoint(c.Center);
        return sum / colliders.Count;
    }
}
