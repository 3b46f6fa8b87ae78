/*
 * Checks what the player sees of a monster's state: its eyes and death burst in one class, its
 * health bar in the other. The eye tests drive real throws or damage and read the visual's active
 * objects, particles and animator value. The bar tests share a grunt spawned in the constructor,
 * whose bar is found while it is the only one in the world; tests that add a monster pick out the
 * other bar by excluding it. Effects play over frames, so the tests step the host by set times
 * before they assert, except where a change must be immediate.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Utilities;
using Game.Content.Monsters;

namespace Tests.Game.Monsters;

public class MonsterEyesTests
{
    /// <summary>
    /// Passes left of the grunt at x = 0 and needs the arena's wall behind it to make contact.
    /// </summary>
    private static readonly Vector3 Miss = new(-4f, 1.5f, 12f);

    private readonly MonsterArena _arena = new();

    /// <summary>
    /// Lists the lit eye sets in the fixed order white, yellow, red. Two sets lit together would
    /// give both names and fail a comparison with one. It reads the objects' own active flags, so
    /// switching off only their parent would not count as dark.
    /// </summary>
    private static string Glowing(MonsterVisual visual) =>
        string.Join(",", new[] { visual._whiteEyes, visual._yellowEyes, visual._redEyes }.Where(e => e!.GameObject.ActiveSelf).Select(e => e!.Name));

    [Fact]
    public void The_eyes_glow_yellow_then_red_with_a_flash_keep_red_at_the_leap_and_turn_white_without_a_flash_when_the_charge_empties()
    {
        _arena.AddPlayer();
        _arena.Wall();
        var monster = _arena.Grunt(new Vector3(0f, 0f, 5f));
        var visual = monster.GetComponentInChildren<MonsterVisual>()!;
        var attack = monster.GetComponent<MonsterAttack>()!;
        var charges = new List<int>();
        attack.OnChargeChanged += charges.Add;
        monster.StartCombat();
        _arena.Host.StepSeconds(0.5f);
        Assert.Equal("Eyes White", Glowing(visual));

        var seen = new List<(string Eyes, bool Flash, float Charge)>();
        for (var i = 0; i < 3; i++)
        {
            _arena.Land(_arena.Throw(Miss));
            // The flash is read right at the contact, while the eye colour and the animator's
            // charge are read 0.12 s later, about seven frames on.
            var flash = visual._vfxEyes!.IsEmitting;
            _arena.Host.StepSeconds(0.12f);
            seen.Add((Glowing(visual), flash, monster.Animator!.GetFloat(MonsterClips.CHARGE_PARAMETER)));
        }
        // The third miss raises the charge to 3 but the eyes are red already, so no new flash
        // plays.
        Assert.Equal([("Eyes Yellow", true, 1f), ("Eyes Red", true, 2f), ("Eyes Red", false, 3f)], seen);

        // The fourth recorded change is the fall to zero after 1, 2 and 3. The wait stops there,
        // so the eyes are checked before any later frame could change them.
        Assert.True(_arena.Host.RunUntil(() => charges.Count == 4, maxFrames: 60), "the charge never emptied");
        Assert.Equal("Eyes White", Glowing(visual));
        Assert.False(visual._vfxEyes!.IsEmitting);
        _arena.Host.StepSeconds(0.12f);
        Assert.Equal(0f, monster.Animator!.GetFloat(MonsterClips.CHARGE_PARAMETER));
    }

    [Fact]
    public void At_death_the_eyes_go_out_and_the_death_burst_plays()
    {
        var monster = _arena.Grunt(new Vector3(0f, 0f, 5f));
        var visual = monster.GetComponentInChildren<MonsterVisual>()!;
        monster.StartCombat();
        _arena.Host.StepSeconds(0.5f);
        // Shows that the burst is off during the fight, so its being active below comes from the
        // death.
        Assert.False(visual._vfxDeath!.GameObject.ActiveSelf);

        // Far more than the grunt's 20 hit points, so one hit kills.
        monster.Damage(1000f, monster.Transform.Position);
        _arena.Host.Step();

        Assert.False(visual._eyes!.ActiveSelf);
        // The eye sets must be off themselves, not merely hidden by the parent object checked
        // above.
        Assert.Equal("", Glowing(visual));
        Assert.True(visual._vfxDeath.GameObject.ActiveInHierarchy);
        Assert.True(visual._vfxDeath.ParticleCount > 0);
        Assert.False(monster.Animator!.Enabled);
    }
}

public class MonsterHealthUITests
{
    private readonly MonsterArena _arena = new();
    private readonly Monster _monster;
    private readonly MonsterHealthUI _bar;
    private readonly Slider _slider;

    /// <summary>
    /// Run before each test case. The bar must be looked up before a test spawns a second monster,
    /// or the first one found could belong to the other.
    /// </summary>
    public MonsterHealthUITests()
    {
        _monster = _arena.Grunt(new Vector3(2f, 0f, 5f));
        // the holder has left the monster on its first enable
        _bar = _arena.World.FindFirst<MonsterHealthUI>()!;
        _slider = _bar.GetComponent<Slider>()!;
        _arena.Host.Step(2);
    }

    /// <summary>
    /// The bar sits on a canvas and the canvas on the holder, so the holder is two levels up.
    /// </summary>
    private Transform Holder => _bar.Transform.Parent!.Parent!;

    [Fact]
    public void The_bar_stands_on_its_own_over_the_monsters_head_facing_the_camera_on_a_world_space_canvas_full_and_invisible()
    {
        Assert.Null(Holder.Parent);
        Assert.Equal(_monster.Transform.Position, Holder.Position);
        var canvas = _bar.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        Assert.NotNull(canvas.GetComponent<Billboard>());
        Assert.InRange(_bar.Transform.Position.Y, 1.8f, 2.4f);
        Assert.Equal(MonsterRoster.GRUNT_HEALTH, _slider.MaxValue);
        Assert.Equal(MonsterRoster.GRUNT_HEALTH, _slider.Value);
        // Full by value yet drawn at no size: the zero scale is what hides the bar until combat
        // starts.
        Assert.Equal(Vector3.Zero, _bar.Transform.LocalScale);
    }

    [Theory]
    [InlineData(2.5f, 5f)]   // side by side, closer than a bar is wide
    [InlineData(2.6f, 5.4f)] // beside it and a little behind
    public void The_bar_of_a_monster_whose_fight_starts_beside_another_fighting_one_rises_clear_of_its_bar(float x, float z)
    {
        // the player's eyes, from which the bars are seen
        _arena.AddPlayer();
        var other = _arena.Grunt(new Vector3(x, 0f, z));
        // Gives the new monster the same two frames the first one had, so its bar is in place.
        _arena.Host.Step(2);
        var bars = _arena.World.FindAll<MonsterHealthUI>();
        var otherBar = bars.Single(b => b != _bar);
        var camera = global::Game.Code.CameraManager.Of(_arena.World)!.Main!;
        (float Left, float Right, float Bottom, float Top) Box(MonsterHealthUI bar)
        {
            // Builds the bar's screen rectangle around the canvas position, along the camera's
            // right and up because the canvas faces the camera. The bar's own scale is left out,
            // so a bar still hidden at zero scale is measured at full size.
            var canvas = bar.Transform.Parent!;
            var width = bar.GetComponent<global::Engine.UI.RectTransform>()!.SizeDelta.X * canvas.LossyScale.X;
            var height = bar.GetComponent<global::Engine.UI.RectTransform>()!.SizeDelta.Y * canvas.LossyScale.X;
            var a = camera.WorldToScreenPoint(canvas.Position - camera.Transform.Right * (width / 2f) - camera.Transform.Up * (height / 2f));
            var b = camera.WorldToScreenPoint(canvas.Position + camera.Transform.Right * (width / 2f) + camera.Transform.Up * (height / 2f));
            // Takes the smaller and larger of each coordinate, so the result is ordered whichever
            // way the corners project.
            return (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        }
        // Two rectangles are clear of each other if a gap separates them on either axis. Edges
        // that just touch count as clear.
        bool Apart((float Left, float Right, float Bottom, float Top) p, (float Left, float Right, float Bottom, float Top) q) =>
            p.Right <= q.Left || q.Right <= p.Left || p.Top <= q.Bottom || q.Top <= p.Bottom;
        // Guards the premise: if the bars were apart from the start, the check after the fight
        // begins would prove nothing.
        Assert.False(Apart(Box(_bar), Box(otherBar)), "the two bars should overlap where they were placed");

        // A frame lies between the two starts, so this monster is plainly the first and the other
        // one's bar has to give way.
        _monster.StartCombat();
        _arena.Host.Step();
        other.StartCombat();
        _arena.Host.StepSeconds(0.7f);

        Assert.True(Apart(Box(_bar), Box(otherBar)), $"the bars at {Box(_bar)} and {Box(otherBar)} overlap");
        // the bar of the first to fight stays where it was placed
        Assert.InRange(_bar.Transform.Position.Y, 1.8f, 2.4f);
    }

    [Fact]
    public void A_flyers_bar_follows_its_flight_clear_of_the_bar_beside_it_while_a_grunts_stays_put()
    {
        _arena.AddPlayer();
        // close beside the grunt, so that its flight passes in front of the grunt's bar
        var flyer = _arena.Spawn(MonsterRoster.Flyer, new Vector3(1.3f, 0f, 5f));
        _arena.Host.Step(2);
        var flyerBar = _arena.World.FindAll<MonsterHealthUI>().Single(b => b != _bar);
        var flyerCanvas = flyerBar.Transform.Parent!;
        var camera = global::Game.Code.CameraManager.Of(_arena.World)!.Main!;
        (float Left, float Right, float Bottom, float Top) Box(MonsterHealthUI bar)
        {
            var canvas = bar.Transform.Parent!;
            var size = bar.GetComponent<global::Engine.UI.RectTransform>()!.SizeDelta * canvas.LossyScale.X;
            var a = camera.WorldToScreenPoint(canvas.Position - camera.Transform.Right * (size.X / 2f) - camera.Transform.Up * (size.Y / 2f));
            var b = camera.WorldToScreenPoint(canvas.Position + camera.Transform.Right * (size.X / 2f) + camera.Transform.Up * (size.Y / 2f));
            return (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        }
        _monster.StartCombat();
        _arena.Host.Step();
        flyer.StartCombat();
        // Past the 0.6 s by which a bar has popped up, so the positions taken next are those of
        // bars already moved clear.
        _arena.Host.StepSeconds(0.7f);
        var gruntBar = _bar.Transform.Parent!.Position;
        var start = flyer.Transform.Position;
        // The height of the bar over the flyer at this moment is the least allowed from here on.
        // The bar may rise higher to stay clear, but may not sink closer.
        var over = flyerCanvas.Position.Y - start.Y;

        var moved = 0f;
        // Four seconds at 60 frames a second, checked frame by frame so that a brief overlap is
        // caught too.
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            _arena.Host.Step();
            moved = MathF.Max(moved, Vector3.Distance(start, flyer.Transform.Position));
            var (bar, at) = (flyerCanvas.Position, flyer.Transform.Position);
            Assert.True(MathF.Abs(bar.X - at.X) < 1e-4f && MathF.Abs(bar.Z - at.Z) < 1e-4f && bar.Y - at.Y >= over - 1e-4f,
                $"frame {frame}: the bar at {bar} is not over the flyer at {at}");
            Assert.Equal(gruntBar, _bar.Transform.Parent!.Position);
            var (p, q) = (Box(flyerBar), Box(_bar));
            Assert.True(p.Right <= q.Left || q.Right <= p.Left || p.Top <= q.Bottom || q.Top <= p.Bottom, $"frame {frame}: the bars at {p} and {q} overlap");
        }
        // Without real movement the checks above would pass trivially.
        Assert.True(moved > 0.3f, $"the flyer flew only {moved}");
    }

    [Fact]
    public void The_bar_pops_up_from_0_2_s_after_the_combat_start_and_is_whole_by_0_6_s()
    {
        _monster.StartCombat();
        // The steps add up to 0.18, 0.28 and 0.63 s after the start: just before the pop-up,
        // during it, and just after it must be complete.
        _arena.Host.StepSeconds(0.18f);
        Assert.Equal(Vector3.Zero, _bar.Transform.LocalScale);
        _arena.Host.StepSeconds(0.1f);
        Assert.True(_bar.Transform.LocalScale.X > 0f);
        _arena.Host.StepSeconds(0.35f);
        Assert.Equal(Vector3.One, _bar.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(3f, 17f, 6f)]
    public void A_hit_lowers_the_bar_by_its_damage_and_shakes_it_with_twice_its_strength(float damage, float left, float strength)
    {
        _monster.StartCombat();
        _arena.Host.StepSeconds(0.7f);
        // Taken once the pop-up is over, as the place the shake must return to exactly.
        var rest = _bar.Transform.LocalPosition;

        _monster.Damage(damage, _monster.Transform.Position);
        var widest = 0f;
        for (var i = 0; i < 30; i++)
        {
            _arena.Host.Step();
            // Keeps the largest offset over half a second, since a single frame could catch the
            // shake near its middle.
            widest = MathF.Max(widest, (_bar.Transform.LocalPosition - rest).Length());
        }

        Assert.Equal(left, _slider.Value);
        // The upper bound is the length of an offset of full strength on three axes at once.
        // Damage 3 gives strength 6 and a range of 1.8 to about 10.4; damage 0 gives strength 0,
        // so the bar may not move at all.
        Assert.InRange(widest, strength * 0.3f, strength * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(rest, _bar.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_hit_completes_the_first_shake_at_once_before_its_own_begins()
    {
        _monster.StartCombat();
        _arena.Host.StepSeconds(0.7f);
        var rest = _bar.Transform.LocalPosition;
        _monster.Damage(3f, _monster.Transform.Position);
        _arena.Host.StepSeconds(0.1f);
        // Makes sure the first shake is still running when the second hit comes.
        Assert.NotEqual(rest, _bar.Transform.LocalPosition);

        _monster.Damage(3f, _monster.Transform.Position);

        // No frame is stepped after the second hit, so the bar must be back at rest within the
        // call itself. Otherwise the second shake would start from a displaced position and could
        // leave the bar there.
        Assert.Equal(rest, _bar.Transform.LocalPosition);
        // Both hits count in full: 20 - 3 - 3 = 14.
        Assert.Equal(14f, _slider.Value);
        _arena.Host.StepSeconds(0.5f);
        Assert.Equal(rest, _bar.Transform.LocalPosition);
    }

    [Fact]
    public void A_dead_monsters_bar_no_longer_turns_to_the_camera_while_a_living_ones_does()
    {
        _arena.AddPlayer();
        var other = _arena.Grunt(new Vector3(-2f, 0f, 5f));
        _arena.Host.Step(2);
        var otherCanvas = _arena.World.FindAll<MonsterHealthUI>().Single(b => b != _bar).Transform.Parent!;
        var canvas = _bar.Transform.Parent!;
        _monster.StartCombat();
        other.StartCombat();
        _arena.Host.StepSeconds(0.7f);
        _monster.Damage(1000f, _monster.Transform.Position);
        _arena.Host.Step();
        // Taken after the death and before the camera turns, so any later change would come from
        // following the camera.
        var facing = canvas.Rotation;

        var camera = global::Game.Code.CameraManager.Of(_arena.World)!.Main!;
        camera.Transform.Rotation = global::Engine.Maths.Quat.Euler(new Vector3(0f, 30f, 0f));
        _arena.Host.Step();

        Assert.Equal(facing, canvas.Rotation);
        // A dot product near 1 means nearly the same rotation. A bar that had not followed the 30
        // degree turn would give about cos 15°, or 0.966, and fail.
        Assert.True(Quaternion.Dot(otherCanvas.Rotation, camera.Transform.Rotation) > 0.9999f);
        Assert.False(canvas.GameObject.GetComponent<Billboard>()!.Enabled);
    }

    [Fact]
    public void The_bar_is_gone_at_death_while_its_holder_outlives_the_monster()
    {
        _monster.StartCombat();
        _arena.Host.StepSeconds(0.7f);

        _monster.Damage(1000f, _monster.Transform.Position);
        // Checked with no frame in between, so the bar has to go in the same call that kills the
        // monster.
        Assert.False(_bar.GameObject.ActiveSelf);
        _arena.Host.StepSeconds(3.5f);

        Assert.True(_monster.IsDestroyed);
        // The holder has no parent, so destroying the monster does not take it along, and the bar
        // under it must stay hidden.
        Assert.False(Holder.GameObject.IsDestroyed);
        Assert.False(_bar.GameObject.ActiveInHierarchy);
    }
}
