using System.Numerics;
using Engine.Audio;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Audio;
using Game.Content.Dungeon;
using Game.Content.Weapons;
using Tests.Game.Dungeon;
using Tests.Game.Weapons;

namespace Tests.Game.Player;

public class DamageFeedbackTests
{
    private static List<Text> Shown(DamageFeedback feedback) =>
        feedback.GameObject.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy).ToList();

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
    [InlineData(0f, DamageFeedback.BLOCK_TEXT, 2.5f, 0.5f, "block")]
    [InlineData(-4f, DamageFeedback.BLOCK_TEXT, 2.5f, 0.5f, "block")]
    public void A_hit_floats_its_damage_up_in_front_of_the_monster_and_is_gone_after_a_second(
        float damage, string text, float fontSize, float rise, string sound)
    {
        var run = new DungeonRun();
        var monster = FirstMonster(run);
        var feedback = DamageFeedback.Instance!;
        var hit = monster.Transform.Position + new Vector3(0.1f, 1.2f, 0f);

        monster.Damage(damage, hit);
        var shown = Assert.Single(Shown(feedback));
        var start = hit + monster.Transform.Forward * 2f;
        Assert.Equal(text, shown.Content);
        Assert.Equal(fontSize, shown.FontSize);
        Assert.True(Vector3.Distance(start, shown.Transform.Position) < 1e-3f, $"shown at {shown.Transform.Position}, not {start}");
        Assert.Equal(sound, AudioSystem.Of(run.World).Played.Last());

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
        axe.OnCollision += (_, contact, _) => contacts.Add(contact.Point);

        range.SwipeAndRelease(range.Press(range.Left), new Vector2(0f, 10f));
        Assert.True(range.Host.RunUntil(() => contacts.Count > 0, maxFrames: 120), "the axe never struck anything");
        var miss = Assert.Single(Shown(DamageFeedback.Instance!));
        Assert.Equal(DamageFeedback.MISS_TEXT, miss.Content);
        Assert.True(Vector3.Distance(contacts[0], miss.Transform.Position) < 0.6f);
        Assert.Contains("miss", AudioSystem.Of(range.World).Played);

        // the bounce off the wall and the fall onto the floor
        range.Host.StepSeconds(0.9f);
        Assert.Single(Shown(DamageFeedback.Instance!));
    }
}
