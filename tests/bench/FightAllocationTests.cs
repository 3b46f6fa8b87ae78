using Bench.Combat;
using Engine;
using Engine.Hosting;

namespace Tests.Bench;

/// <summary>The bench's fight of the game's own monsters, played headless: once every pool and every table has grown,
/// a frame of the fight allocates nothing.</summary>
public class FightAllocationTests
{
    private const int WARM_UP_FRAMES = 2_400;
    // with throws, until Jitter's islands have grown to what the fight needs and the pools hold what it takes out;
    // a monster's parts come with room for their first contacts, so a part struck for the first time grows nothing
    private const int THROWING_WARM_UP_FRAMES = 9_600;
    private const int STRETCH_FRAMES = 600;

    [Theory]
    [InlineData(50)]
    [InlineData(5)]
    public void A_steady_fight_of_the_games_monsters_allocates_nothing_per_frame(int monsters)
    {
        // nothing thrown: no monster dies or comes, so every frame is a steady one; the monsters rise, fly their
        // rounds through the waypoints, pause and animate, and the fight's physics steps all the while
        var stretches = PlayStretches(new GameCombatContent(), new CombatSetup(monsters, ThrowsPerSecond: 0), WARM_UP_FRAMES, out _);
        Assert.Equal(0, stretches.Min());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(50)]
    public void A_fight_with_throws_in_which_no_monster_dies_allocates_nothing_per_frame(int monsters)
    {
        // ten throws a second of the axe, the fire flask and the ice shard at 5 or at 50 monsters that never die, so
        // that no monster is built afresh: hits and blocks, flinches and shaking bars, burns ticking, freezes coming and going
        // with their effects, misses charging monsters that leap at the player in turns, weapons coming back to the
        // pool and out again
        var stretches = PlayStretches(GameCombatContent.Undying(), new CombatSetup(monsters, ThrowsPerSecond: 10), THROWING_WARM_UP_FRAMES, out var during);
        Assert.Equal(0, stretches.Min());
        Assert.True(during.Hits > 0, "the stretches saw no hit");
        Assert.Equal(0, during.Deaths);
    }

    /// <summary>Bytes allocated on this thread in each of three stretches after the warm-up, and what happened in them.</summary>
    private static long[] PlayStretches(CombatContent content, CombatSetup setup, int warmUpFrames, out CombatStats during)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11 }, new HeadlessOptions { FrameRate = 60 });
        CombatScene.Register(host.World, content, setup);
        host.Start(CombatScene.Name);
        try
        {
            host.Step(warmUpFrames);
            var stats = host.World.GetService<CombatStats>()!;
            var (hits, deaths) = (stats.Hits, stats.Deaths);

            // three stretches: a cost per frame shows in every one, while the runtime's own one-off work on this
            // thread (a method compiled again at a higher tier) can land in one of them
            var allocated = new long[3];
            for (var stretch = 0; stretch < allocated.Length; stretch++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < STRETCH_FRAMES; i++) host.Step();
                allocated[stretch] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            during = new CombatStats { Hits = stats.Hits - hits, Deaths = stats.Deaths - deaths };
            return allocated;
        }
        finally
        {
            host.Shutdown();
        }
    }
}
