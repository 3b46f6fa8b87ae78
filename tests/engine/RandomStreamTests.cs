/*
 * Gameplay and cosmetic randomness come from two streams of one world seed, and these tests guard
 * the border between them. A busy scene with a looping particle system and a shaken object runs at
 * several frame rates, and the next gameplay draw must match that of a fresh RandomSource with the
 * same seed. A last test builds two worlds from one seed and compares both streams draw by draw.
 */
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Engine.Tweening;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class RandomStreamTests
{
    /// <summary>A host whose scene keeps a looping particle system and a shaking object busy for as long as it runs.</summary>
    private static HeadlessHost BusyWithLooks(int frameRate, int seed = 5)
    {
        // The default seed 5 has to match the RandomSource(5) that the tests compare with; change
        // one and the other must follow.
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = frameRate });
        host.World.Scenes.Register("Looks", w =>
        {
            var particles = w.CreateObject("Sparks").AddComponent<ParticleSystem>();
            particles.Looping = true;
            particles.EmissionRate = 40f;
            particles.EmitRadius = 0.5f;
            // The shake lasts 10 s, longer than the tests run, so it is active in each frame they
            // step.
            w.CreateObject("Shaken").Transform.TweenShakePosition(10f, 0.3f, 20);
        });
        host.Start("Looks");
        return host;
    }

    [Fact]
    public void The_next_gameplay_draw_at_the_same_game_time_is_the_same_at_any_frame_rate_with_particles_running()
    {
        var draws = new List<int>();
        // Two seconds are 60, 120 or 288 frames at these rates. One gameplay draw per frame by a
        // visual effect would leave the stream at a different place each time.
        foreach (var frameRate in new[] { 30, 60, 144 })
        {
            var host = BusyWithLooks(frameRate);
            host.StepSeconds(2f);
            // Makes sure the effect was really running, since an idle scene would pass the draw
            // check without proving anything.
            Assert.True(host.World.FindFirst<ParticleSystem>()!.IsPlaying);
            draws.Add(host.World.Random.Range(0, int.MaxValue));
        }

        // a world that drew nothing at all since it started gives the same draw
        var untouched = new RandomSource(5).Range(0, int.MaxValue);
        Assert.All(draws, d => Assert.Equal(untouched, d));
    }

    [Fact]
    public void Particles_and_shakes_draw_from_the_cosmetic_source()
    {
        var host = BusyWithLooks(60);
        host.StepSeconds(1f);

        Assert.NotEqual(new RandomSource(5).Range(0, int.MaxValue), host.World.CosmeticRandom.Range(0, int.MaxValue));
    }

    [Fact]
    public void The_two_sources_of_one_seed_are_separate_streams_that_the_seed_reproduces()
    {
        var a = new World(new WorldOptions { Seed = 9 });
        var b = new World(new WorldOptions { Seed = 9 });

        // ToList makes the draws happen once, here. A lazy query would draw new numbers each time
        // it was enumerated and the later comparisons would fail.
        var gameplay = Enumerable.Range(0, 8).Select(_ => a.Random.Range(0, 1000)).ToList();
        var cosmetic = Enumerable.Range(0, 8).Select(_ => a.CosmeticRandom.Range(0, 1000)).ToList();

        Assert.NotEqual(gameplay, cosmetic);
        Assert.Equal(gameplay, Enumerable.Range(0, 8).Select(_ => b.Random.Range(0, 1000)));
        Assert.Equal(cosmetic, Enumerable.Range(0, 8).Select(_ => b.CosmeticRandom.Range(0, 1000)));
    }
}
