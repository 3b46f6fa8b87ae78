using Engine;
using Game.Code.Gameplay;

namespace Game.Content.Monsters;

/// <summary>Which monsters a dungeon mode meets and how many: the regular corridors draw from <see cref="Regulars"/>,
/// the last corridor holds one of <see cref="Bosses"/>.</summary>
public sealed record MonsterModes(Prefab[] Regulars, int PerCorridorMin, int PerCorridorMax, float ColumnLength, Prefab[] Bosses)
{
    /// <summary>Grunts only, one to three a corridor.</summary>
    public static readonly MonsterModes Classic = new([MonsterRoster.Grunt], 1, 3, 2f, [MonsterRoster.Brute]);

    /// <summary>Shield-bearers and flyers, which a straight throw does not hurt or does not reach, and a grunt or two.</summary>
    public static readonly MonsterModes Outsmart = new([MonsterRoster.ShieldBearer, MonsterRoster.Flyer, MonsterRoster.ShieldBearer, MonsterRoster.Flyer, MonsterRoster.Grunt],
        2, 3, 2f, [MonsterRoster.Brute]);

    /// <summary>Crowds: two to four of everything a corridor, on the longest level. Every miss charges the whole crowd, so
    /// five a corridor made one bad streak a lost run even for a practised player.</summary>
    public static readonly MonsterModes Arcade = new([MonsterRoster.Grunt, MonsterRoster.Grunt, MonsterRoster.ShieldBearer, MonsterRoster.Flyer],
        2, 4, 2.5f, [MonsterRoster.Brute]);

    /// <summary>Practice meets the dummy first, then each kind in turn, and starts over.</summary>
    public static IReadOnlyList<Prefab> Practice { get; } =
        [MonsterRoster.PracticeDummy, MonsterRoster.Grunt, MonsterRoster.ShieldBearer, MonsterRoster.Flyer];

    public static MonsterModes For(string scene) => scene switch
    {
        GameSetup.OutsmartScene => Outsmart,
        GameSetup.ArcadeScene => Arcade,
        _ => Classic,
    };

    /// <summary>The scene's monster manager with its two spawners.</summary>
    public DungeonMonsterManager BuildManager(World world)
    {
        var managerObject = world.CreateObject("Monster Manager");
        var regulars = world.CreateObject("Monster Spawner", managerObject.Transform);
        regulars.AddComponent<RandomMonsterPicker>()._monsterTemplates = Regulars;
        var column = regulars.AddComponent<MultiMonsterSpawner>();
        column._corridorCountMin = PerCorridorMin;
        column._corridorCountMax = PerCorridorMax;
        column._maximumZspawnDistance = ColumnLength;
        var bosses = world.CreateObject("Boss Spawner", managerObject.Transform);
        bosses.AddComponent<RandomMonsterPicker>()._monsterTemplates = Bosses;
        bosses.AddComponent<SingleMonsterSpawner>();

        // added last: it finds its spawners when it is enabled
        var manager = managerObject.AddComponent<DungeonMonsterManager>();
        manager._monstersManagersTransform = regulars.Transform;
        manager._bossManagersTransform = bosses.Transform;
        return manager;
    }
}
