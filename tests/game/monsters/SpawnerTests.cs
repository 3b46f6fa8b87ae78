/*
 * Checks how monsters are chosen and placed along corridors, from a single picker up to the
 * manager that fills a level. The helpers build a corridor from two points and a spawner whose
 * picker sits on the same object. Spawners hand their result to OnSpawn, so the tests subscribe
 * before they call SpawnMonsters and then inspect the reported list. The manager test instead
 * looks for monsters below each corridor's transform.
 */
using System.Numerics;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Gameplay.LevelGenerator;
using Game.Content.Monsters;

namespace Tests.Game.Monsters;

public class SpawnerTests
{
    private readonly MonsterArena _arena = new();

    /// <summary>
    /// Start and end must differ, because normalising a zero vector gives NaN for the direction.
    /// </summary>
    private Corridor Corridor(Vector3 start, Vector3 end) =>
        new(start, end, Vector3.Normalize(end - start), _arena.World.CreateObject("Corridor").Transform);

    private T Spawner<T>(params Prefab[] templates) where T : Component, new()
    {
        var go = _arena.World.CreateObject(typeof(T).Name);
        // The picker and its list are in place before the spawner joins the object, so the spawner
        // can find them there.
        go.AddComponent<MonsterSequentialPicker>()._monstersList = [.. templates];
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_column_spawner_stands_its_monsters_a_step_apart_from_the_corridors_end_within_its_width_facing_back_along_it()
    {
        var spawner = Spawner<MultiMonsterSpawner>(MonsterRoster.Grunt);
        // Equal bounds take chance out of the count; the positions still vary.
        spawner._corridorCountMin = spawner._corridorCountMax = 3;
        spawner._maximumZspawnDistance = 3f;
        var corridor = Corridor(Vector3.Zero, new Vector3(0f, 0f, 10f));
        List<Monster>? reported = null;
        spawner.OnSpawn += monsters => reported = monsters;

        spawner.SpawnMonsters(corridor);

        Assert.NotNull(reported);
        Assert.Equal(3, reported.Count);
        for (var i = 0; i < 3; i++)
        {
            var monster = reported[i].Transform;
            // Without jitter the three stand at Z 10, 9 and 8. The jitter reaches half of the
            // maximum distance either way, 3 / 2 = 1.5, and the extra 1e-4 allows for rounding.
            var unjittered = new Vector3(0f, 0f, 10f - i);
            Assert.InRange(MathF.Abs(monster.Position.Z - unjittered.Z), 0f, 1.5f + 1e-4f);
            Assert.InRange(MathF.Abs(monster.Position.X), 0f, spawner._maximumSpawnWidth + 1e-4f);
            Assert.Equal(-1f, monster.Forward.Z, 4);
            Assert.Same(corridor.Transform, monster.Parent);
        }
    }

    [Fact]
    public void A_count_range_from_zero_can_leave_a_corridor_empty_and_still_reports()
    {
        var spawner = Spawner<MultiMonsterSpawner>(MonsterRoster.Grunt);
        spawner._corridorCountMin = spawner._corridorCountMax = 0;
        // Starting from null separates "never reported" from "reported an empty list", which is
        // what this test expects.
        List<Monster>? reported = null;
        spawner.OnSpawn += monsters => reported = monsters;

        spawner.SpawnMonsters(Corridor(Vector3.Zero, new Vector3(8f, 0f, 0f)));

        Assert.NotNull(reported);
        Assert.Empty(reported);
    }

    [Fact]
    public void The_single_spawner_stands_its_monster_in_the_last_quarter_and_without_a_corridor_spawns_nothing()
    {
        var spawner = Spawner<SingleMonsterSpawner>(MonsterRoster.Brute);
        var reports = new List<List<Monster>>();
        spawner.OnSpawn += reports.Add;

        // Placement varies, so it is tried ten times. The corridor is 16 long towards -X, which
        // puts its last quarter between -12 and -16.
        for (var i = 0; i < 10; i++) spawner.SpawnMonsters(Corridor(Vector3.Zero, new Vector3(-16f, 0f, 0f)));
        spawner.SpawnMonsters(null);

        Assert.All(reports.Take(10), r => Assert.InRange(r.Single().Transform.Position.X, -16f, -12f));
        // The call without a corridor still reports, as the eleventh and last entry, and that list
        // is empty.
        Assert.Empty(reports[^1]);
    }

    [Fact]
    public void The_sequential_picker_walks_its_list_and_starts_over()
    {
        var picker = _arena.World.CreateObject("Picker").AddComponent<MonsterSequentialPicker>();
        picker._monstersList = [MonsterRoster.Grunt, MonsterRoster.Flyer, MonsterRoster.Brute];

        // Five picks from three templates take the indices 0, 1, 2, 0, 1, so the wrap is crossed
        // once.
        var picks = Enumerable.Range(0, 5).Select(_ => picker.PickMonster()).ToList();

        Assert.Equal([MonsterRoster.Grunt, MonsterRoster.Flyer, MonsterRoster.Brute, MonsterRoster.Grunt, MonsterRoster.Flyer], picks);
    }

    [Fact]
    public void The_manager_leaves_the_first_corridor_empty_and_gives_the_last_to_the_boss_spawner()
    {
        DungeonMonsterManager? manager = null;
        // as a scene load does: the manager finds its spawners once it has been authored
        _arena.World.Build(() => manager = MonsterModes.Classic.BuildManager(_arena.World));
        // Four corridors of length 8 laid end to end along Z: 0 to 8, 8 to 16, 16 to 24 and 24 to
        // 32.
        var level = Enumerable.Range(0, 4).Select(i => Corridor(new Vector3(0f, 0f, 8f * i), new Vector3(0f, 0f, 8f * (i + 1)))).ToList();

        manager!.SpawnMonstersAtLevel(level);

        var classic = MonsterModes.Classic;
        var regulars = classic.Regulars.Select(t => t.Name).ToList();
        Assert.Empty(level[0].Transform.GameObject.GetComponentsInChildren<Monster>());
        // Skipping both ends leaves the second and third corridors, which must hold regular
        // monsters within the mode's limits.
        Assert.All(level.Skip(1).SkipLast(1), c =>
        {
            var monsters = c.Transform.GameObject.GetComponentsInChildren<Monster>();
            Assert.InRange(monsters.Count, classic.PerCorridorMin, classic.PerCorridorMax);
            Assert.All(monsters, m => Assert.Contains(m.Name, regulars));
        });
        // The last corridor holds exactly one monster, matched to the boss templates by name.
        Assert.Contains(Assert.Single(level[3].Transform.GameObject.GetComponentsInChildren<Monster>()).Name, classic.Bosses.Select(t => t.Name));
    }
}
