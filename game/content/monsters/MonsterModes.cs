using Engine;
using Game.Code.Gameplay;
using Game.Content.Dungeon;
using Game.Code;

namespace Game.Content.Monsters;

/// <summary>Which monsters a dungeon mode meets and how many, and the hearts the player brings: the regular corridors
/// draw from <see cref="Regulars"/>, the last corridor holds one of <see cref="Bosses"/>.</summary>
/// <remarks>Every throw that does no damage charges every monster of the fight, and a monster leaps at most once in any
/// four throws, so a fight of n monsters can cost n hearts before the fifth throw. Every mode holds fewer monsters a
/// corridor than the player has hearts, so no run can be lost in fewer than five throws, however they go.</remarks>
public sealed record MonsterModes(Prefab[] Regulars, int PerCorridorMin, int PerCorridorMax, float ColumnLength, Prefab[] Bosses,
    int PlayerHearts = PlayerRig.MAX_HEALTH)
{
    /// <summary>Grunts only, one or two a corridor: the mode a newcomer learns on; three hearts outlast any fight.</summary>
    public static readonly MonsterModes Classic = new([MonsterRoster.Grunt], 1, 2, 2f, [MonsterRoster.Brute]);

    /// <summary>Shield-bearers and flyers, which a straight throw does not hurt or does not reach, and now and then a grunt;
    /// one or two a corridor, since every throw blocked by a shield charges the whole fight, and a fourth heart: the low
    /// throw a mouse aims best does not lob over a shield, so the mode asks for more tries than Classic.</summary>
    public static readonly MonsterModes Outsmart = new([MonsterRoster.ShieldBearer, MonsterRoster.Flyer, MonsterRoster.ShieldBearer, MonsterRoster.Flyer, MonsterRoster.Grunt],
        1, 2, 2f, [MonsterRoster.Brute], PlayerHearts: 4);

    /// <summary>Crowds: two or three of everything a corridor, on the longest level, and a fourth heart. Every miss charges
    /// the whole crowd, so with three hearts a crowd of three ended a run in three throws; with four a corridor a
    /// practised player lost one run in five.</summary>
    public static readonly MonsterModes Arcade = new([MonsterRoster.Grunt, MonsterRoster.Grunt, MonsterRoster.ShieldBearer, MonsterRoster.Flyer],
        2, 3, 2.5f, [MonsterRoster.Brute], PlayerHearts: 4);

    /// <summary>Practice meets the dummy first, then each kind in turn, and starts over.</summary>
    public static IReadOnlyList<Prefab> Practice { get; } =
        [MonsterRoster.PracticeDummy, MonsterRoster.Grunt, MonsterRoster.ShieldBearer, MonsterRoster.Flyer];

    public static MonsterModes For(string scene) => scene switch
    {
        GameModes.OUTSMART_SCENE => Outsmart,
        GameModes.ARCADE_SCENE => Arcade,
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
