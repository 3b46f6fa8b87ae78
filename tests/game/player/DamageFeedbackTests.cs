using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;
using Game.Audio;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code;
using Game.Content.Dungeon;
using Game.Content.Weapons;
using Tests.Game.Dungeon;
using Tests.Game.Weapons;

namespace Tests.Game.Player;

public class DamageFeedbackTests
{
    /// <summary>
    /// Filters on ActiveInHierarchy, so a label that is switched off but still a child counts as
    /// gone.
    /// </summary>
    private static List<Text> Shown(DamageFeedback feedback) =>
        feedback.GameObject.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// With no monster alive after the walk starts, the index throws and the test fails here.
    /// </summary>
    private static Monster FirstMonster(DungeonRun run)
    {
        // the corridors ahead, with their monsters, come alive once the walk begins
        run.WalkAtFullSpeed();
        return run.World.FindAll<Monster>()[0];
    }

    [Theory]
    [InlineData(12.5f, "12.5", 5f, 1f, "hit")]
    [InlineData(10f, "10", 5f, 1f, "hit")]
    [InlineData(10f / 3f, "3.333333", 5f, 1f, "hit")]
    [InlineData(0f, DamageFeedback.BLOCK_TEXT, 3.5f, 0.5f, "block")]
    [InlineData(-4f, DamageFeedback.BLOCK_TEXT, 3.5f, 0.5f, "block")]
    public void A_hit_floats_its_damage_up_in_front_of_the_monster_and_is_gone_after_a_second(
        float damage, string text, float fontSize, float rise, string sound)
    {
        var run = new DungeonRun();
        var monster = FirstMonster(run);
        var feedback = DamageFeedback.Instance!;
        // Set off from the monster's origin, so a label placed at the origin instead of the hit
        // point would fail the distance check.
        var hit = monster.Transform.Position + new Vector3(0.1f, 1.2f, 0f);

        monster.Damage(damage, hit);
        var shown = Assert.Single(Shown(feedback));
        var start = hit + monster.Transform.Forward * 2f;
        Assert.Equal(text, shown.Content);
        Assert.Equal(fontSize, shown.FontSize);
        // No step has run since the damage, so the label must still be at its starting point.
        Assert.True(Vector3.Distance(start, shown.Transform.Position) < 1e-3f, $"shown at {shown.Transform.Position}, not {start}");
        // Only the last sound counts, because the walk may have played others before the hit.
        Assert.Equal(sound, AudioSystem.Of(run.World).Played.Last());

        // By 0.62 seconds the rise must be complete to within 0.01; the further 0.4 seconds bring
        // the total to 1.02, just past the label's life.
        run.Host.StepSeconds(0.62f);
        Assert.Equal(start.Y + rise, shown.Transform.Position.Y, 0.01f);
        run.Host.StepSeconds(0.4f);
        Assert.Empty(Shown(feedback));
    }

    [Fact]
    public void A_monster_announced_twice_shows_each_hit_once()
    {
        var run = new DungeonRun();
        var monster = FirstMonster(run);
        // Announces a monster that the run has already brought in. If the feedback subscribed to
        // it again, one hit would make two labels and Single would fail.
        EventManager.Instance.Raise(new OnMonsterSpawn(monster));

        monster.Damage(1f, monster.Transform.Position);

        Assert.Single(Shown(DamageFeedback.Instance!));
    }

    [Fact]
    public void A_throw_that_strikes_the_wall_shows_miss_there_once_and_its_bounces_show_nothing()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Axe]);
        var canvas = UIElements.Canvas(range.World, "Run UI");
        HudBuilder.Build(range.World, canvas.Transform);
        GameAudio.AddToScene(range.World, ambience: false);
        range.StartCombat();
        var axe = range.Left.Weapon!;
        var contacts = new List<Vector3>();
        // Keeps every contact in order, so the first entry is the strike and later ones are
        // bounces.
        axe.OnCollision += (_, contact, _) => contacts.Add(contact.Point);

        range.SwipeAndRelease(range.Press(range.Left), new Vector2(0f, 10f));
        Assert.True(range.Host.RunUntil(() => contacts.Count > 0, maxFrames: 120), "the axe never struck anything");
        var miss = Assert.Single(Shown(DamageFeedback.Instance!));
        Assert.Equal(DamageFeedback.MISS_TEXT, miss.Content);
        // a quarter of the way from the contact towards the eyes, four units off (two from farther away, as a damage
        // number stands in front of its monster)
        var eyes = range.Camera.Transform.Position;
        // With a contact 16 units from the eyes, a quarter of the way puts the label 4 units in
        // front of it.
        var expected = contacts[0] + (eyes - contacts[0]) * 0.25f;
        var shownAt = miss.Transform.Position;
        // it has begun to rise by the frame the contact is seen
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(shownAt.X, shownAt.Z)) < 0.01f
            && shownAt.Y >= expected.Y - 0.01f && shownAt.Y <= expected.Y + 0.5f, $"shown at {shownAt}, not {expected}");
        Assert.Contains("miss", AudioSystem.Of(range.World).Played);

        // the bounce off the wall and the fall onto the floor
        range.Host.StepSeconds(0.9f);
        // The first label is still within its life of about a second, so a count of one means that
        // the bounces added none.
        Assert.Single(Shown(DamageFeedback.Instance!));
    }

    /// <summary>A monster's middle 6 units ahead of eyes 1.6 units up that look down the corridor (+z), and where a
    /// throw that missed it struck.</summary>
    [Theory]
    [InlineData(0f, 1.5f, 9f, DamageFeedback.MissKind.Over)]      // the wall behind it
    [InlineData(0.3f, 3.2f, 6.4f, DamageFeedback.MissKind.Over)]  // above its head, just behind
    [InlineData(0f, 0f, 3.5f, DamageFeedback.MissKind.Short)]     // the floor in front of it
    [InlineData(0.2f, 0f, 6.1f, DamageFeedback.MissKind.Short)]   // the floor at its feet
    [InlineData(2f, 1.2f, 6.5f, DamageFeedback.MissKind.Wide)]    // the side wall beside it
    [InlineData(-1.8f, 0f, 5f, DamageFeedback.MissKind.Wide)]     // the floor well to its left
    [InlineData(0.2f, 0f, 2f, DamageFeedback.MissKind.Short)]     // the floor far in front
    [InlineData(1.5f, 1.5f, 2f, DamageFeedback.MissKind.Wide)]    // the side wall close by
    public void A_miss_is_told_over_short_or_wide_from_where_it_struck_beside_the_monster(float x, float y, float z, DamageFeedback.MissKind expected)
    {
        var middle = new Vector3(0f, 1f, 6f);
        Assert.Equal(expected, DamageFeedback.Judge(new Vector3(x, y, z), middle, new Vector3(0f, 1.6f, 0f), Vector3.Normalize(new Vector3(0f, -0.1f, 1f)), Vector3.UnitX));
    }

    [Fact]
    public void In_a_real_fight_a_flick_far_to_the_right_shows_miss_with_wide_under_it()
    {
        var run = new DungeonRun();
        run.WalkAtFullSpeed();
        Assert.True(run.Host.RunUntil(() => DungeonMonsterManager.Instance!.CombatingMonsters.Count > 0, maxFrames: 60 * 60), "no fight");
        run.Host.StepSeconds(1f);
        var struck = FlickFarRight(run);
        Assert.NotEqual(Layer.Monster, struck.OtherCollider.GameObject.Layer);
        var miss = Assert.Single(Shown(DamageFeedback.Instance!));
        Assert.Equal(DamageFeedback.MISS_TEXT, miss.Content);
        var words = DamageFeedback.Instance!._missWordLayer!.GameObject.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy).ToList();
        var word = Assert.Single(words);
        Assert.Equal(DamageFeedback.WIDE_TEXT, word.Content);
        // under MISS, and smaller
        Assert.True(word.Transform.Position.Y < miss.Transform.Position.Y, $"the word at {word.Transform.Position} is not under MISS at {miss.Transform.Position}");
        Assert.True(word.FontSize < miss.FontSize);
    }

    /// <summary>A throw that came down at the screen's edge (a side wall close by, the ceiling high up, a far corner)
    /// shows MISS and its word whole on screen through their rise, at either window size, and below the hearts.</summary>
    [Theory]
    [InlineData(1280, 720, 0.99f, 0.5f)]
    [InlineData(1280, 720, 0.01f, 0.45f)]
    [InlineData(1280, 720, 0.5f, 0.99f)]
    [InlineData(1280, 720, 0.02f, 0.03f)]
    [InlineData(800, 600, 0.99f, 0.5f)]
    [InlineData(800, 600, 0.01f, 0.97f)]
    [InlineData(800, 600, 0.98f, 0.02f)]
    public void A_miss_at_the_screens_edge_shows_its_labels_whole_on_screen(int width, int height, float across, float up)
    {
        var run = new DungeonRun();
        (run.World.Screen.Width, run.World.Screen.Height) = (width, height);
        run.WalkAtFullSpeed();
        Assert.True(run.Host.RunUntil(() => DungeonMonsterManager.Instance!.CombatingMonsters.Count > 0, maxFrames: 60 * 60), "no fight");
        run.Host.StepSeconds(1f);
        var camera = CameraManager.Instance!.Main!;
        var feedback = DamageFeedback.Instance!;
        var point = camera.ScreenToWorldPoint(new Vector3(across * width, up * height, 6f));

        feedback.ShowMiss(point);
        var labels = Shown(feedback).Concat(feedback._missWordLayer!.GameObject.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy)).ToList();
        Assert.Equal(2, labels.Count);
        // the hearts and the ruby count stay readable: nothing is pushed up over their backing
        var heartsBottom = run.World.FindFirst<PlayerHealthUI>()!._backing!.WorldCorners.Min.Y;
        // every moment of the rise, each corner of each label
        for (var step = 0; step < 40; step++)
        {
            run.Host.Step();
            foreach (var label in labels)
            {
                var size = DamageFeedback.SizeOf(label.Content, label.FontSize, label.Transform.Parent!);
                foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                {
                    var corner = camera.WorldToScreenPoint(label.Transform.Position + camera.Transform.Right * (x * size.X / 2f) + camera.Transform.Up * (y * size.Y / 2f));
                    Assert.True(corner.X >= 0f && corner.X <= width && corner.Y >= 0f && corner.Y <= height,
                        $"{label.Content}'s corner at {corner} leaves the {width}x{height} screen, step {step}");
                    Assert.True(corner.Y <= heartsBottom, $"{label.Content}'s corner at {corner} lies over the hearts (their bottom at {heartsBottom}), step {step}");
                }
            }
        }
    }

    [Fact]
    public void A_miss_on_a_side_wall_seen_at_a_slant_floats_wholly_in_front_of_the_wall()
    {
        var run = new DungeonRun();
        run.WalkAtFullSpeed();
        EventManager.Instance.Raise(new OnCombatStarted(run.World.CreateObject("Lone Monster").AddComponent<Monster>()));
        run.Host.StepSeconds(0.5f);
        var camera = CameraManager.Instance!.Main!;
        var struck = FlickFarRight(run);
        Assert.NotEqual(Layer.Floor, struck.OtherCollider.GameObject.Layer);
        var miss = Assert.Single(Shown(DamageFeedback.Instance!));
        Assert.Equal(DamageFeedback.MISS_TEXT, miss.Content);

        // every corner of the label, a card facing the eyes, is in sight of them: no wall in between
        var scale = miss.Transform.LossyScale.Y;
        var halfWidth = miss.FontSize * 0.6f * miss.Content.Length / 2f * scale;
        var halfHeight = miss.FontSize / 2f * scale;
        var eyes = camera.Transform.Position;
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
        {
            var corner = miss.Transform.Position + camera.Transform.Right * (x * halfWidth) + camera.Transform.Up * (y * halfHeight);
            var toCorner = corner - eyes;
            var blocked = run.World.Physics().Raycast(eyes, Vector3.Normalize(toCorner), out var hit, toCorner.Length(),
                Layer.Default.ToMask() | Layer.Floor.ToMask());
            Assert.False(blocked, $"the wall {(blocked ? hit.Collider.GameObject.Name : "")} at {hit.Point} hides the label's corner {corner} from {eyes} (struck at {struck.Point} on {struck.OtherCollider.GameObject.Name})");
        }
    }

    /// <summary>Presses on the right hand's weapon and flicks it off to the right, down and away (into the corridor's
    /// right wall); returns what it first struck.</summary>
    private static ContactPoint FlickFarRight(DungeonRun run)
    {
        var camera = CameraManager.Instance!.Main!;
        var hand = run.World.FindAll<WeaponThrower>().First(h => !h._isLeft);
        ContactPoint? struck = null;
        hand.Weapon!.OnCollision += (_, contact, _) => struck ??= contact;

        var slot = camera.WorldToScreenPoint(hand._weaponSlot!.Position);
        var at = new Vector2(slot.X, slot.Y);
        run.Host.MovePointer(at.X, at.Y);
        run.Host.Step();
        run.Host.PressPointer();
        run.Host.Step();
        for (var i = 0; i < 30; i++)
        {
            at += new Vector2(14f, 10f);
            run.Host.MovePointer(at.X, at.Y);
            run.Host.Step();
        }
        run.Host.ReleasePointer();
        Assert.True(run.Host.RunUntil(() => struck != null, maxFrames: 120), "the weapon never struck anything");
        return struck!.Value;
    }
}
