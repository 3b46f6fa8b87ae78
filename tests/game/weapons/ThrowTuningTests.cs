/*
 * Pins the numbers that shape a throw: those a newly constructed WeaponThrower starts with, and
 * those the left and right hands of a ThrowRange carry instead. Field fetches the private values
 * by reflection, so the tests name fields as strings and a rename breaks them at run time, not at
 * compile time. In the theory each row's reason travels into the failure message, so a changed
 * number is reported together with what it was for.
 */
using System.Numerics;
using System.Reflection;
using Game.Code.Gameplay;

namespace Tests.Game.Weapons;

/// <summary>The thrower's own defaults are the general ones; the player's hands author their tuning over them.</summary>
public class ThrowTuningTests
{
    /// <summary>A field of the thrower, or of the hand's tuning it carries.</summary>
    private static object? Field(WeaponThrower thrower, string name)
    {
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;
        // The thrower's own field wins; a name it lacks is looked up on ThrowSettings and read
        // from thrower.Settings. A name found on neither type ends in a NullReferenceException,
        // not in a failed assertion.
        if (typeof(WeaponThrower).GetField(name, Fields) is { } own) return own.GetValue(thrower);
        return typeof(ThrowSettings).GetField(name, Fields)!.GetValue(thrower.Settings);
    }

    [Fact]
    public void A_new_thrower_carries_the_general_defaults()
    {
        var thrower = new WeaponThrower();
        var expected = new Dictionary<string, object>
        {
            ["_minimumDot"] = 0.2f,
            ["_pointerInfluence"] = new Vector2(0.8f, 0.2f),
            ["_startDisabled"] = true,
            ["_helpOnX"] = 0.5f,
            ["_helpOnY"] = 0.5f,
            ["_helpOnZ"] = 0.5f,
            ["_followSpeed"] = 50f,
            ["_forceMultiplier"] = 0.5f,
            ["_heightMultiplier"] = 0.5f,
            ["_toqueMultiplier"] = 2f,
            ["_curveInfluence"] = 5f,
            ["_minimumForce"] = 1f,
            ["_isLeft"] = false,
            ["_points"] = 10,
            ["_interval"] = 0.2f,
            ["_deathForce"] = Vector3.Zero,
            ["_deathTorque"] = Vector3.Zero,
        };
        // Equals on boxed values compares type as well as number, so _points has to be written 10
        // and _toqueMultiplier 2f; an int 2 would not equal a float 2.
        foreach (var (name, value) in expected) Assert.True(value.Equals(Field(thrower, name)), $"{name} is {Field(thrower, name)}, not {value}");
    }

    [Theory]
    [InlineData("_minimumDot", 0.02f, "a flick from a corner hand towards the middle of the view rises only a few degrees")]
    [InlineData("_helpOnX", 0.8f, "the aim help closes most of the gap to a monster's side, which the flick's direction cannot")]
    [InlineData("_helpOnY", 1f, "the aim help lifts a throw onto a monster's height, a flyer's too")]
    [InlineData("_helpOnZ", 1f, "the aim help ends the curve where it passes through the part the flick points at, and on the floor behind it")]
    [InlineData("_followSpeed", 20f, "a follow fraction below 1 per physics step leaves the weapon trailing the pointer, the lever the spin needs")]
    [InlineData("_forceMultiplier", 0.55f, "a person's usual flick puts the curve's control point short of the monster it points at")]
    [InlineData("_heightMultiplier", 0.3f, "a usual flick arcs high enough to come down onto a shield-bearer's head, a soft one too low for it")]
    [InlineData("_toqueMultiplier", 0.15f, "the general spin charges a weapon within two physics steps, so every throw would be charged")]
    [InlineData("_curveInfluence", 1.5f, "the general curve moves a charged throw 5 units aside, into the side wall of a 4-unit corridor")]
    [InlineData("_minimumForce", 1.1f, "the slight flick too weak to throw under the general tuning stays too weak at this force per flick")]
    public void The_hands_author_their_own_tuning(string field, float value, string reason)
    {
        var range = new ThrowRange();
        // Both hands must hold the same value, and the hand's object name in the message tells
        // which one strayed.
        foreach (var hand in new[] { range.Left, range.Right })
            Assert.True(value.Equals(Field(hand, field)), $"{hand.GameObject.Name} {field} is {Field(hand, field)}, not {value}: {reason}");
    }

    /// <summary>
    /// A Vector2 cannot be an attribute argument, so the pointer influence is checked here and not
    /// as a row of the theory above. With 0.22 sideways per unit forward, 0.9 to the side is
    /// covered after 0.9 / 0.22, about 4.1 units.
    /// </summary>
    [Fact]
    public void A_corner_hand_steers_a_throw_as_far_as_the_direction_of_the_corridor_s_far_side()
    {
        // a flick straight across the view turns the throw by atan(0.22), about 12 degrees: from a corner 0.9 to the
        // side, that reaches the middle of the corridor about 4 units ahead, where the monsters stand
        var hands = new ThrowRange();
        Assert.Equal(new Vector2(0.22f, 0.2f), hands.Left.Settings.PointerInfluence);
        Assert.Equal(new Vector2(0.22f, 0.2f), hands.Right.Settings.PointerInfluence);
    }
}
