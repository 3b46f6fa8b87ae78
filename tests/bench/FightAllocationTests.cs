using Bench.Combat;
using Engine;
using Engine.Hosting;

namespace Tests.Bench;

/// <summary>The bench's fight of the game's own monsters, played headless: once every pool and every table has grown,
/// a frame of the fight allocates nothing.</summary>
public class FightAllocationTests
{
    private const int WARM_UP_FRAMES = 2_400;
    private const int STRETCH_FRAMES = 600;

    [Theory]
    [InlineData(50)]
    [InlineData(5)]
    public void A_steady_fight_of_the_games_monsters_allocates_nothing_per_frame(int monsters)
    {
        // nothing thrown: no monster dies or comes, so every frame is a steady one; the monsters rise, fly their
        // rounds through the waypoints, pause and animate, and the fight's physics steps all the while
        var host = new HeadlessHost(new WorldOptions { Seed = 11 }, new HeadlessOptions { FrameRate = 60 });
        CombatScene.Register(host.World, new GameCombatContent(), new CombatSetup(monsters, ThrowsPerSecond: 0));
        host.Start(CombatScene.Name);
        try
        {
            host.Step(WARM_UP_FRAMES);

            // three stretches: a cost per frame shows in every one, while the runtime's own one-off work on this
            // thread (a method compiled again at a higher tier) can land in one of them
            var allocated = new long[3];
            for (var stretch = 0; stretch < allocated.Length; stretch++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < STRETCH_FRAMES; i++) host.Step();
                allocated[stretch] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Equal(0, allocated.Min());
        }
        finally
        {
            host.Shutdown();
        }
    }
}
