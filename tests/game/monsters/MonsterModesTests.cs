using Engine;
using Game.Code.Gameplay;
using Game.Content.Dungeon;
using Game.Content.Monsters;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Monsters;

public class MonsterModesTests
{
    public static TheoryData<string> DungeonScenes => new(GameSetup.DungeonLevelLengths.Select(m => m.Scene));

    [Theory]
    [MemberData(nameof(DungeonScenes))]
    public void A_dungeon_run_starts_with_the_hearts_its_mode_brings_and_shows_each(string scene)
    {
        var run = new DungeonRun(scene);
        run.Host.Step();

        var hearts = MonsterModes.For(scene).PlayerHearts;
        Assert.Equal(hearts, run.Player.Health.CurrentHealth);
        Assert.Equal(hearts, run.World.FindFirst<PlayerHealthUI>()!._heartContainer!.Transform.ChildCount);
    }

    /// <summary>A monster leaps at most once in any four throws, so only a fight of as many monsters as the player has
    /// hearts could end a run before its fifth throw.</summary>
    [Theory]
    [MemberData(nameof(DungeonScenes))]
    public void No_corridor_holds_as_many_monsters_as_the_player_has_hearts(string scene)
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            var run = new DungeonRun(scene, seed: seed);
            run.Host.Step();
            var hearts = run.Player.Health.CurrentHealth;
            var counts = run.Generator.Corridors.Select(c => c.Transform.GameObject.GetComponentsInChildren<Monster>(includeInactive: true).Count).ToList();

            Assert.Equal(0, counts[0]);
            Assert.All(counts.Skip(1), n => Assert.InRange(n, 1, hearts - 1));
        }
    }

    /// <summary>The player is caught once its body reaches the near side of the boss's trigger; the boss stands at least
    /// its spawner's start fraction along the shortest corridor the level makes.</summary>
    [Theory]
    [MemberData(nameof(DungeonScenes))]
    public void A_boss_fight_starts_only_once_the_player_has_walked_into_the_last_corridor(string scene)
    {
        var arena = new MonsterArena();
        var mode = MonsterModes.For(scene);
        SingleMonsterSpawner? spawner = null;
        arena.World.Build(() => spawner = mode.BuildManager(arena.World).GetComponentInChildren<SingleMonsterSpawner>());
        var nearest = spawner!._normalizedSpawnStart * DungeonSceneBuilder.FORWARD_ROOMS_MIN * DungeonRooms.ROOM_SIZE;

        foreach (var boss in mode.Bosses)
        {
            var distance = arena.World.Instantiate(boss).GetComponent<Monster>()!.Settings.Distance;
            var caught = distance + MonsterBuilder.TRIGGER_DEPTH / 2f + PlayerRig.BODY_RADIUS;
            Assert.True(caught < nearest, $"{boss.Name} catches the player {caught} units ahead of it, {caught - nearest} before the corner");
        }
    }
}
