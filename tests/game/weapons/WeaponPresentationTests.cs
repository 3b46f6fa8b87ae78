/*
 * Checks what the player sees and feels around a held weapon: its rise into the hand, the charged
 * glint, the trail, the throwers' switch-off while walking, and a holder that stays in the hand
 * after the throw. Held builds a ThrowRange, starts the combat and hands back the left weapon with
 * its WeaponVisual; Spin then drives the charge state directly. Events go through the shared
 * EventManager.Instance, and state is read only after the host has stepped where the change needs
 * time. WithHolder builds a bare weapon whose strap can be followed from parent to parent.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Content.Weapons;

namespace Tests.Game.Weapons;

public class WeaponPresentationTests
{
    private static (ThrowRange Range, Weapon Weapon, WeaponVisual Visual) Held(Prefab? template = null)
    {
        var range = new ThrowRange(primary: [template ?? WeaponTemplates.Knife]);
        range.StartCombat();
        var weapon = range.Left.Weapon!;
        return (range, weapon, weapon.GetComponentInChildren<WeaponVisual>()!);
    }

    /// <summary>
    /// Writes the spin straight to the body and steps once, because the charge state and the
    /// effects that follow it are read from the body during a step, not at the assignment.
    /// </summary>
    private static void Spin(ThrowRange range, Weapon weapon, float speed)
    {
        weapon.Rigidbody.AngularVelocity = new Vector3(0f, 0f, speed);
        range.Host.Step();
    }

    [Fact]
    public void The_weapon_rises_into_the_hand_when_it_is_spawned()
    {
        var (range, _, _) = Held();
        // the model sits at the weapon's origin
        var rest = Vector3.Zero;
        // The first weapon is thrown away so that the next spawn happens under the test's eyes;
        // the one built with the range may already have moved.
        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        Assert.True(range.Host.RunUntil(() => range.Left.Weapon != null, 60));
        var next = range.Left.Weapon!.GetComponentInChildren<WeaponVisual>()!;
        // Checked in the very frame the weapon appears, while the rise has barely begun; a quarter
        // of a second later it must be at rest.
        Assert.True(next.Transform.LocalPosition.Y < rest.Y - 0.2f, $"the new weapon starts below the hand, not at {next.Transform.LocalPosition}");
        range.Host.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(rest, next.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_weapon_put_away_in_the_middle_of_its_entrance_rises_to_the_same_place_next_time()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife], secondary: [WeaponTemplates.IceShard]);
        var knife = range.Left.Weapon!;
        var visual = knife.GetComponentInChildren<WeaponVisual>()!;
        // two set switches in a row put the knife away and take it out again, each while it is still rising
        for (var i = 0; i < 4; i++)
        {
            // Four presses are two round trips between the sets, so the knife is the held weapon
            // again at the end. The 0.05 seconds between them is shorter than the rise, which cuts
            // each entrance off midway.
            range.Host.TapKey(global::Engine.Input.Key.C);
            range.Host.StepSeconds(0.05f);
        }
        range.Host.StepSeconds(0.5f);
        Assert.Same(knife, range.Left.Weapon);
        // A rest position taken from wherever the interrupted model happened to be would leave an
        // offset here, and it would grow with every switch.
        Assert.True(visual.Transform.LocalPosition.Length() < 1e-4f, $"the model rests at {visual.Transform.LocalPosition}");
    }

    [Fact]
    public void The_charged_effect_shows_while_charged_and_a_throw_hides_it_even_while_still_spinning()
    {
        var (range, knife, visual) = Held();
        var glint = visual._rotationVisual!.GameObject;
        Assert.False(glint.ActiveSelf);

        // A spin of 6.9 is enough to charge the knife, and zero is below any threshold, so the
        // three calls go through charged, discharged and charged again.
        Spin(range, knife, 6.9f);
        Assert.True(glint.ActiveSelf);
        Assert.True(visual._rotationParticleSystem!.IsEmitting);
        Spin(range, knife, 0f);
        Assert.False(glint.ActiveSelf);
        Spin(range, knife, 6.9f);
        Assert.True(glint.ActiveSelf);

        // Throw is called directly with the spin still at 6.9, so the glint can go out only
        // because of the throw and not because the knife slowed down.
        knife.Throw([knife.Transform.Position, knife.Transform.Position + Vector3.UnitZ]);
        Assert.False(glint.ActiveSelf);
        Assert.False(visual._rotationParticleSystem.IsEmitting);
    }

    [Fact]
    public void The_charged_glint_faces_the_camera_whichever_way_the_weapon_turns()
    {
        var (range, knife, visual) = Held();
        // Without drag the spin lasts through the ten steps below, so the knife has really turned
        // by the time the glint's direction is compared.
        knife.Rigidbody.AngularDrag = 0f;
        Spin(range, knife, 6.9f);
        range.Host.Step(10);
        // A dot product above 0.999 allows the glint's forward axis to stray about 2.5 degrees
        // from the camera's.
        Assert.True(Vector3.Dot(visual._rotationVisual!.Forward, range.Camera.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void The_trail_runs_from_the_throw_to_the_first_collision()
    {
        var (range, knife, visual) = Held();
        var trail = visual._vfxTrail!;
        Assert.False(trail.GameObject.ActiveSelf);

        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 14f));
        Assert.True(trail.GameObject.ActiveSelf);
        Assert.True(trail.IsEmitting);

        // The trail must stop emitting by the frame in which the collision is first seen; whether
        // its object is still active then is left open.
        Assert.True(range.Host.RunUntil(() => knife.HasCollided, 120));
        Assert.False(trail.IsEmitting);
    }

    [Fact]
    public void Walking_switches_both_throwers_off_and_stopping_switches_them_on()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife]);
        EventManager.Instance.Raise(new OnPlayerWalkingStateChange(true));
        Assert.False(range.Left.Enabled);
        Assert.False(range.Right.Enabled);
        EventManager.Instance.Raise(new OnPlayerWalkingStateChange(false));
        Assert.True(range.Left.Enabled);
        Assert.True(range.Right.Enabled);
    }

    [Fact]
    public void A_drag_started_before_the_walk_ends_at_the_first_release_heard_once_the_hands_are_back_on()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife]);
        range.StartCombat();
        var knife = range.Left.Weapon!;
        var at = range.Press(range.Left);
        EventManager.Instance.Raise(new OnPlayerWalkingStateChange(true));
        // The release comes while the thrower is disabled and goes unheard, so the drag stays open
        // and the knife stays in the hand.
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        Assert.True(range.Left.IsDragging);
        Assert.False(knife.IsThrown);

        EventManager.Instance.Raise(new OnPlayerWalkingStateChange(false));
        // A fresh press is needed so that there is a held pointer to release; that release then
        // ends the old drag, and its upward swipe throws the knife.
        range.Host.PressPointer();
        range.Host.Step();
        range.SwipeAndRelease(at, new Vector2(0f, 10f));
        Assert.True(knife.IsThrown);
    }

    // ---- holders -----------------------------------------------------------------------------------

    private static Prefab WithHolder(string name) => new(name, root =>
    {
        root.Layer = Layer.ThrowingWeapon;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The order of creation matters: Hitbox becomes child 0 and Model child 1, and the test
        // below fetches the model with GetChild(1).
        var box = root.World.CreateObject("Hitbox", root.Transform);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.06f, 0.3f, 0.04f);
        var weapon = root.AddComponent<Weapon>();
        weapon._settings = new WeaponSettings { _baseDamage = 1f, _chargedDamageMultiplier = 1f, _chargedAngularSpeedPercentage = 0.6f, _flightDuration = 0.4f, _spawnInterval = 0.3f };
        weapon._environmentCollision = [new Stick()];
        weapon._rigidbody = body;
        weapon._collider = collider;
        var model = root.World.CreateObject("Model", root.Transform);
        root.World.CreateObject("Strap", model.Transform).AddComponent<WeaponHolder>();
    });

    private static readonly Prefab Strapped = WithHolder("Strapped");

    [Fact]
    public void A_holder_rises_into_the_hand_stays_after_the_throw_and_goes_back_when_the_hand_gets_its_next_weapon()
    {
        var range = new ThrowRange(primary: [Strapped]);
        range.StartCombat();
        var first = range.Left.Weapon!;
        var model = first.Transform.GetChild(1);
        var slot = range.Left._weaponSlot!;
        // The right hand holds a weapon of the same template, so the left strap is picked by its
        // parent. Finding it under the slot already shows that it left its model.
        var strap = range.World.FindAll<WeaponHolder>().Find(h => h.Transform.Parent == slot)!;
        Assert.Same(slot, strap.Transform.Parent);
        range.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, strap.Transform.LocalPosition);

        var at = range.Press(range.Left);
        range.SwipeAndRelease(at, new Vector2(0f, 14f));
        Assert.True(first.IsThrown);
        Assert.Same(slot, strap.Transform.Parent);

        // the right hand's spawn is none of its business
        EventManager.Instance.Raise(new OnWeaponSpawned(range.Right.Weapon!, range.Right));
        // The spawn event names its thrower, and a strap in the left slot must ignore one that
        // carries the right hand.
        Assert.Same(slot, strap.Transform.Parent);

        Assert.True(range.Host.RunUntil(() => range.Left.Weapon != null, 120));
        Assert.NotSame(first, range.Left.Weapon);
        // The strap returns to the model it came from, so the first weapon is whole again when it
        // is reused; the new weapon's own strap takes its place in the slot.
        Assert.Same(model, strap.Transform.Parent);
        var straps = range.World.FindAll<WeaponHolder>();
        Assert.Contains(straps, s => s != strap && s.Transform.Parent == slot);
    }
}
