/*
 * Measures where the player's hands and weapons land on screen by projecting world points through
 * the main camera and comparing the pixels with the window's size. Each test builds its own run
 * with `RunIn`, which sets the window and starts a combat, and then picks a hand with `Hand`. From
 * there one test swaps weapons with `Hold` and compares the rectangles from `ScreenBounds`, while
 * the others press on a hand, compare resting places or resize the window mid-fight.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Weapons;
using Tests.Game.Dungeon;
using Xunit.Abstractions;

namespace Tests.Game.Weapons;

/// <summary>The hands and their weapons in a real run's window, at the shapes of window players use: tall phones,
/// old 4:3 monitors, 16:9 and ultra-wide.</summary>
public class HandsOnScreenTests(ITestOutputHelper output)
{
    /// <summary>Width and height of the window; every aspect from 9:16 to 21:9.</summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1280, 720 }, { 800, 600 }, { 600, 900 }, { 1024, 768 }, { 2560, 1080 }, { 3840, 2160 }, { 720, 1280 }, { 1080, 1920 },
    };

    private static DungeonRun RunIn(int width, int height)
    {
        var run = new DungeonRun();
        run.World.Screen.Width = width;
        run.World.Screen.Height = height;
        run.WalkAtFullSpeed();
        var monster = run.World.CreateObject("Lone Monster").AddComponent<Monster>();
        // Raising the event starts the combat directly, so no test has to walk to a fight first.
        // The half second after it lets the run respond before anything is measured.
        EventManager.Instance.Raise(new OnCombatStarted(monster));
        run.Host.StepSeconds(0.5f);
        return run;
    }

    /// <summary>
    /// `First` throws when no hand matches, so a missing hand stops the test here instead of
    /// passing on a null.
    /// </summary>
    private static WeaponThrower Hand(DungeonRun run, bool left) => run.World.FindAll<WeaponThrower>().First(h => h._isLeft == left);

    /// <summary>The screen rectangle (pixels, y up) that the drawn meshes under <paramref name="root"/> cover.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(Camera camera, Transform root)
    {
        // The limits start inverted, so the first projected vertex replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden objects and renderers without a mesh draw nothing, so they must not widen the
            // rectangle.
            if (!renderer.GameObject.ActiveInHierarchy || renderer.Mesh == null) continue;
            foreach (var vertex in renderer.Mesh.Vertices)
            {
                var p = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(vertex));
                // Depth is checked before X and Y are used, because a point behind the camera has
                // no meaningful place on screen.
                Assert.True(p.Z > camera.NearClipPlane, $"{renderer.GameObject.Name} reaches behind the near plane");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return (min, max);
    }

    /// <summary>Gives <paramref name="hand"/> <paramref name="template"/> through its own weapon-set key, as a player does.</summary>
    private static void Hold(DungeonRun run, WeaponThrower hand, Prefab template)
    {
        // Both weapon sets get the same single template, so the hand ends up with it whichever set
        // the key switches to.
        hand._weaponTemplates = hand._secondaryWeaponTemplates = [template];
        run.Host.TapKey(hand._isLeft ? Key.C : Key.V);
        run.Host.StepSeconds(0.5f);
        // Confirms that the swap has finished; otherwise the caller would measure the previous
        // weapon.
        Assert.Equal(template.Name, hand.Weapon!.Name);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Both_hands_and_every_weapon_they_hold_are_on_screen_side_by_side(int width, int height)
    {
        var run = RunIn(width, height);
        var camera = CameraManager.Instance!.Main!;
        var screen = new Vector2(width, height);
        foreach (var template in WeaponTemplates.Primary.Concat(WeaponTemplates.Secondary))
        {
            // Index 0 is the left hand and 1 the right, as filled at the end of the inner loop.
            var bounds = new (Vector2 Min, Vector2 Max)[2];
            foreach (var left in new[] { true, false })
            {
                var hand = Hand(run, left);
                Hold(run, hand, template);
                var weapon = ScreenBounds(camera, hand._weaponSlot!);
                var fist = ScreenBounds(camera, hand.Transform.Find("Hand Model")!);
                output.WriteLine($"{width}x{height} {template.Name} {(left ? "left" : "right")}: weapon {weapon.Min}-{weapon.Max}, hand {fist.Min}-{fist.Max}");

                // the weapon whole; the hand inside from side to side and at the top (its sleeve leaves through the bottom)
                Assert.True(weapon.Min.X >= 0f && weapon.Min.Y >= 0f && weapon.Max.X <= screen.X && weapon.Max.Y <= screen.Y,
                    $"at {width}x{height} the {template.Name} in the {(left ? "left" : "right")} hand covers {weapon.Min}-{weapon.Max}");
                Assert.True(fist.Min.X >= 0f && fist.Max.X <= screen.X && fist.Max.Y <= screen.Y,
                    $"at {width}x{height} the {(left ? "left" : "right")} hand covers {fist.Min}-{fist.Max}");
                bounds[left ? 0 : 1] = (Vector2.Min(weapon.Min, fist.Min), Vector2.Max(weapon.Max, fist.Max));
            }
            // The comparison is strict: a left hand ending at x = 600 passes against a right hand
            // starting at 640, but two edges both at 640 fail.
            Assert.True(bounds[0].Max.X < bounds[1].Min.X,
                $"at {width}x{height} the hands holding the {template.Name} overlap: {bounds[0].Max.X} against {bounds[1].Min.X}");
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_press_on_either_hand_picks_its_weapon_up(int width, int height)
    {
        var run = RunIn(width, height);
        var camera = CameraManager.Instance!.Main!;
        foreach (var left in new[] { true, false })
        {
            var hand = Hand(run, left);
            var slot = camera.WorldToScreenPoint(hand._weaponSlot!.Position);
            run.Host.MovePointer(slot.X, slot.Y);
            // This frame runs with the pointer already over the slot, so the press does not arrive
            // together with the move.
            run.Host.Step();
            run.Host.PressPointer();
            run.Host.Step();
            Assert.True(hand.IsDragging, $"at {width}x{height} a press on the {(left ? "left" : "right")} hand at {slot} picked nothing up");
            // Ends this drag before the loop turns to the other hand.
            run.Host.ReleasePointer();
            run.Host.Step();
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void At_16_9_and_wider_the_hands_stay_where_they_always_were(int width, int height)
    {
        var run = RunIn(width, height);
        foreach (var left in new[] { true, false })
        {
            // The right hand's place is the left slot mirrored: X changes sign, Y and Z stay.
            var expected = PlayerHands.LeftSlot with { X = left ? PlayerHands.LeftSlot.X : -PlayerHands.LeftSlot.X };
            var actual = Hand(run, left).Transform.LocalPosition;
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"at {width}x{height} the hand sits at {actual}, not {expected}");
        }
    }

    [Fact]
    public void A_window_resized_in_the_fight_moves_the_hands_in_and_back_out_to_their_places()
    {
        var run = RunIn(1280, 720);
        var camera = CameraManager.Instance!.Main!;
        // Taken before any resize, as the place the hand must return to at the end.
        var rest = Hand(run, left: false).Transform.LocalPosition;

        run.World.Screen.Width = 720;
        run.World.Screen.Height = 1280;
        run.Host.Step();
        var hand = Hand(run, left: false);
        var shown = camera.WorldToScreenPoint(hand.Weapon!.Transform.Position);
        // The window is now 720 pixels wide, so 360 to 720 is its right half: the right hand's
        // weapon must be visible and on its own side.
        Assert.InRange(shown.X, 360f, 720f);
        Assert.True(hand._pointerCollider!.Transform.LocalPosition.Z > hand.Transform.LocalPosition.Z, "the drag area fell behind its hand");

        run.World.Screen.Width = 1280;
        run.World.Screen.Height = 720;
        run.Host.Step();
        // Compared without a tolerance, so a trip through the narrow shape must leave no drift
        // behind.
        Assert.Equal(rest, hand.Transform.LocalPosition);
    }
}
