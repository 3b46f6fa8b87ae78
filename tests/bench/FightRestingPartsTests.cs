using Bench.Combat;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Tests.Bench;

/// <summary>The bench's fight of the game's own monsters, with thrown weapons, deaths and new monsters: the parts of
/// monsters that nothing is near rest outside the simulation, and no throw strikes or misses differently for it.</summary>
public class FightRestingPartsTests
{
    private const int FRAMES = 1_500;

    private static (CombatStats Stats, int MostResting) Fight(bool partsRestApart)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11 }, new HeadlessOptions { FrameRate = 60 });
        CombatScene.Register(host.World, new GameCombatContent { PartsRestApart = partsRestApart }, new CombatSetup(30, ThrowsPerSecond: 10));
        host.Start(CombatScene.Name);
        try
        {
            var mostResting = 0;
            for (var i = 0; i < FRAMES; i++)
            {
                host.Step();
                mostResting = Math.Max(mostResting, PhysicsWorld.Of(host.World).RestingBodyCount);
            }
            return (host.World.GetService<CombatStats>()!, mostResting);
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void Monsters_parts_resting_apart_take_every_hit_they_took_in_the_simulation()
    {
        var (kept, keptResting) = Fight(partsRestApart: false);
        var (resting, mostResting) = Fight(partsRestApart: true);

        Assert.Equal(0, keptResting);
        Assert.True(mostResting > 100, $"at most {mostResting} parts rested at once");
        Assert.True(kept.Hits > 100, $"{kept.Hits} hits");
        Assert.Equal((kept.Throws, kept.Hits, kept.Deaths, kept.Spawns), (resting.Throws, resting.Hits, resting.Deaths, resting.Spawns));
    }
}
