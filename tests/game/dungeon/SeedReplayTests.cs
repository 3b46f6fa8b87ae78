using System.Numerics;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Dungeon;

/// <summary>A seed replays a run whatever the frame rate, as a window's varying frame times need: the particles and
/// the torches' flicker, whose draws follow the frames, keep off the gameplay random source.</summary>
public class SeedReplayTests
{
    /// <summary>The level's corridors, and one gameplay draw after each of a few stretches of game time.</summary>
    private static (List<(Vector3 Start, Vector3 End)> Corridors, List<int> Draws) Play(int frameRate, int seed)
    {
        var run = new DungeonRun(GameSetup.CLASSIC_SCENE, frameRate, seed);
        var draws = new List<int>();
        foreach (var seconds in new[] { 0.5f, 0.7f, 1.3f, 2f })
        {
            run.Host.StepSeconds(seconds);
            draws.Add(run.World.Random.Range(0, int.MaxValue));
        }
        var corridors = run.Generator.Corridors.Select(c => (c.Start, c.End)).ToList();
        return (corridors, draws);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20261223)]
    public void A_classic_run_with_one_seed_builds_the_same_level_and_draws_the_same_at_30_60_and_144_fps(int seed)
    {
        var at60 = Play(60, seed);

        foreach (var frameRate in new[] { 30, 144 })
        {
            var other = Play(frameRate, seed);
            Assert.Equal(at60.Corridors, other.Corridors);
            Assert.Equal(at60.Draws, other.Draws);
        }
        Assert.Equal(4, at60.Corridors.Count);
    }

    [Fact]
    public void Another_seed_builds_another_level() =>
        Assert.NotEqual(Play(60, 1).Corridors, Play(60, 2).Corridors);
}
