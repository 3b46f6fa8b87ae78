/*
 * Checks how combat starts and ends: a trigger volume in front of a monster starts it, nearby idle
 * monsters join, and the last kill publishes one OnCombatEnded. Tests build an arena or a whole
 * dungeon run through Listening, which subscribes to the new world's event bus and collects the
 * ended combats in _ended. Dispose unsubscribes from that same bus. The last test plays a seeded
 * classic run to see the player halt, fight and walk on.
 */
using System.Numerics;
using Engine.Physics;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Content.Monsters;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Monsters;

public class CombatTests : IDisposable
{
    private readonly List<Monster> _ended = new();
    // the bus of the world the test built: the test's clean-up runs outside the context that world was set in
    private EventManager? _bus;

    /// <summary>Listens from now on: starting a host resets the running world's bus.</summary>
    private T Listening<T>(T started)
    {
        // The argument is evaluated before this body runs, so the new world is already in place
        // and Instance returns its bus. Subscribing before building it would leave the listener on
        // a bus that was reset.
        _bus = EventManager.Instance;
        _bus.AddListener<OnCombatEnded>(OnCombatEnded);
        return started;
    }

    /// <summary>
    /// If building the world throws, the bus is still null and there is nothing to unsubscribe
    /// from.
    /// </summary>
    public void Dispose() => _bus?.RemoveListener<OnCombatEnded>(OnCombatEnded);

    private void OnCombatEnded(OnCombatEnded e) => _ended.Add(e.Monster);

    /// <summary>A kinematic body of <paramref name="layer"/> that walks into the volume of a trigger.</summary>
    private static void Visit(MonsterArena arena, int layer, Vector3 at)
    {
        // Being kinematic and free of gravity, the visitor stays where it is put, and three steps
        // give the physics time to report the overlap. Visitors are not removed, so earlier ones
        // still stand there when the next arrives.
        var visitor = arena.World.CreateObject("Visitor");
        visitor.Layer = layer;
        visitor.Transform.Position = at;
        var body = visitor.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        visitor.AddComponent<SphereCollider>().Radius = 0.4f;
        arena.Host.Step(3);
    }

    [Fact]
    public void Only_the_players_layer_fires_a_trigger_and_it_pulls_in_the_idle_monsters_within_five_units()
    {
        var arena = Listening(new MonsterArena());
        // Measured from the first monster, the second is about 3.2 units away (3 across, 1 along)
        // and the third about 6.3 (6 across, 2 along), on either side of the limit of five.
        var first = arena.Grunt(new Vector3(0f, 0f, 10f));
        var near = arena.Grunt(new Vector3(3f, 0f, 11f));
        var far = arena.Grunt(new Vector3(-6f, 0f, 12f));
        // Aims one unit above the floor, at the trigger's distance along the monster's facing
        // direction.
        var trigger = first.Transform.Position + first.Transform.Forward * MonsterRoster.GRUNT_DISTANCE + Vector3.UnitY;

        foreach (var layer in new[] { Layer.Default, Layer.Weapon, Layer.ThrowingWeapon, Layer.Monster, Layer.Floor }) Visit(arena, layer, trigger);
        Assert.False(first.IsInCombat);

        Visit(arena, Layer.Player, trigger);

        Assert.True(first.IsInCombat);
        Assert.True(near.IsInCombat);
        Assert.False(far.IsInCombat);
        Assert.Equal([first, near], DungeonMonsterManagerOrNone(arena));
        // A trigger that has fired is switched off, while the monster left out keeps its own
        // armed.
        Assert.False(first._combatTrigger!.GameObject.ActiveSelf);
        Assert.True(far._combatTrigger!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the manager's list where the world has a manager, and otherwise collects the monsters
    /// that report being in combat.
    /// </summary>
    private static IReadOnlyList<Monster> DungeonMonsterManagerOrNone(MonsterArena arena) =>
        arena.World.FindFirst<DungeonMonsterManager>()?.CombatingMonsters ?? arena.World.FindAll<Monster>().Where(m => m.IsInCombat).ToList();

    [Fact]
    public void A_monster_killed_before_its_trigger_fired_ends_no_combat_and_its_trigger_never_fires()
    {
        var arena = Listening(new MonsterArena());
        arena.World.CreateObject("Monster Manager").AddComponent<DungeonMonsterManager>();
        var monster = arena.Grunt(new Vector3(0f, 0f, 10f));
        monster.Damage(100f, Vector3.Zero);

        // The visitor has the layer that would fire a live monster's trigger, so only the death
        // can explain the silence.
        Visit(arena, Layer.Player, monster._combatTrigger!.Transform.Position);

        Assert.False(monster.IsInCombat);
        Assert.Empty(_ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_combat_ends_once_with_the_last_monster_killed_in_any_order(bool reverse)
    {
        var arena = Listening(new MonsterArena());
        var manager = arena.World.CreateObject("Monster Manager").AddComponent<DungeonMonsterManager>();
        var monsters = Enumerable.Range(0, 3).Select(i => arena.Grunt(new Vector3(i * 2f, 0f, 10f))).ToList();
        foreach (var m in monsters) m.StartCombat();
        // Starting combat twice on one monster must not enter it twice, hence the count of 3
        // below.
        monsters[1].StartCombat();
        Assert.Equal(3, manager.CombatingMonsters.Count);
        var order = reverse ? Enumerable.Reverse(monsters).ToList() : monsters;

        foreach (var m in order) m.Damage(100f, Vector3.Zero);

        // One event for three kills, carrying the last victim: the third monster in forward order,
        // the first in reverse.
        Assert.Equal([order[^1]], _ended);
        Assert.Empty(manager.CombatingMonsters);
    }

    [Fact]
    public void A_classic_run_fights_each_combat_it_walks_into_and_walks_on_after_the_last_kill()
    {
        // The fixed seed makes the same dungeon each time, so the time limits below hold from run
        // to run.
        var run = Listening(new DungeonRun(GameSetup.CLASSIC_SCENE, seed: 3));
        var corridors = run.Generator.Corridors;
        // The first corridor is empty, those between hold one to three monsters, and the last
        // holds just the Brute.
        Assert.Empty(MonstersIn(corridors[0]));
        Assert.All(corridors.Skip(1).SkipLast(1), c => Assert.InRange(MonstersIn(c).Count, 1, 3));
        Assert.Equal(["Brute"], MonstersIn(corridors[^1]).Select(m => m.Name));
        foreach (var c in corridors.Skip(1))
            foreach (var m in MonstersIn(c))
            {
                // standing in the corridor, facing back along it towards the player
                Assert.Equal(-c.WorldDirection.X, m.Transform.Forward.X, 3);
                Assert.Equal(-c.WorldDirection.Z, m.Transform.Forward.Z, 3);
                // Projects the monster's offset from the corridor's start onto the walking
                // direction; it may stand up to 1.5 units past the end.
                var along = Vector3.Dot(m.Transform.Position - c.Start, c.WorldDirection);
                Assert.InRange(along, 0f, c.Size + 1.5f);
            }

        var manager = DungeonMonsterManager.Instance!;
        // The limit is a number of frames, here thirty simulated seconds.
        Assert.True(run.Host.RunUntil(() => manager.CombatingMonsters.Count > 0, run.Host.FrameRate * 30), "no combat started");
        run.Host.StepSeconds(0.5f);
        Assert.Equal(0f, run.Mover.AccelerationValue);
        // A copy is needed, because kills empty the manager's list while the loop below runs and
        // the victims are checked again at the end.
        var fighting = manager.CombatingMonsters.ToList();
        var standing = run.Mover.OverallPassedDistance;
        Assert.All(fighting, m => Assert.InRange(Vector3.Distance(m.Transform.Position, run.Player.Transform.Position), 2f, 9f));

        foreach (var m in fighting) m.Damage(1000f, m.Transform.Position);

        Assert.Equal([fighting[^1]], _ended);
        // The walk must still be paused 1.4 s after the last kill and be under way by 1.9 s.
        run.Host.StepSeconds(1.4f);
        Assert.Equal(standing, run.Mover.OverallPassedDistance);
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Mover.OverallPassedDistance > standing, "the walk did not resume after the combat");
        run.Host.StepSeconds(2f);
        Assert.All(fighting, m => Assert.True(m.IsDestroyed));
        Assert.Equal(fighting.Count, RunStatistics.Of(run.World).Kills);
    }

    /// <summary>
    /// Inactive monsters are included, so those not switched on yet are counted too.
    /// </summary>
    private static List<Monster> MonstersIn(Corridor corridor) =>
        corridor.Transform.GameObject.GetComponentsInChildren<Monster>(includeInactive: true);
}
