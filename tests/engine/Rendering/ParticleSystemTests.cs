/*
 * Particle counts over time are the main evidence in these tests of emission, stopping, hierarchy,
 * lifetime and limits. Effect builds a parent system with a child system below it, both with the
 * same short settings, and starts the scene at a fixed frame rate so that counts can be predicted.
 * Tests that need other settings ask for systems that do not play on enable, change them, and then
 * call Play themselves. Ranges are used where a particle may fall on either side of a frame
 * boundary.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Tests;

namespace Tests.Engine.Rendering;

[Collection(TestCollections.Engine)]
public class ParticleSystemTests
{
    /// <summary>
    /// The scene builder fills both variables while Start runs, so they are set by the time the
    /// tuple is returned.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem Root, ParticleSystem Child) Effect(bool playOnEnable = true)
    {
        // A frame is 0.02 s, so a rate of 20 per second adds 0.4 of a particle per frame, at most
        // one whole particle.
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 50 });
        ParticleSystem? root = null, child = null;
        host.World.Scenes.Register("Fx", w =>
        {
            var go = w.CreateObject("Death Burst");
            go.Transform.Position = new Vector3(0, 1, 0);
            root = go.AddComponent<ParticleSystem>();
            child = w.CreateObject("Sparks", go.Transform).AddComponent<ParticleSystem>();
            foreach (var p in new[] { root, child })
            {
                p.PlayOnEnable = playOnEnable;
                p.Duration = 0.5f;
                p.EmissionRate = 20;
                p.Burst = 5;
                p.StartLifetime = 1f;
            }
        });
        host.Start("Fx");
        return (host, root!, child!);
    }

    [Fact]
    public void A_system_plays_when_enabled_and_emits_its_burst_then_its_rate()
    {
        var (host, root, _) = Effect();
        Assert.True(root.IsEmitting);
        // The burst gives 5, and the first frame may add one from the rate.
        Assert.InRange(root.ParticleCount, 5, 6);
        host.StepSeconds(0.5f);
        // 5 from the burst plus 20 × 0.5 s from the rate is 15, with one either way for the frame
        // boundary.
        Assert.InRange(root.ParticleCount, 14, 16);
        Assert.False(root.IsEmitting, "a cycle that does not loop ends after its duration");
        // The last particles appear at about 0.5 s and live 1 s, so they are gone by 1.5 s; the
        // clock now stands at about 1.6 s.
        host.StepSeconds(1.1f);
        Assert.Equal(0, root.ParticleCount);
        Assert.False(root.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_emission_but_lets_live_particles_finish_their_lives()
    {
        var (host, root, child) = Effect();
        host.StepSeconds(0.1f);
        var live = root.ParticleCount;
        root.Stop();
        Assert.False(root.IsEmitting);
        Assert.False(child.IsEmitting, "stop reaches the systems below");
        host.StepSeconds(0.3f);
        // Only about 0.4 s have passed and a particle lives 1 s, so none has died yet and the
        // number must be unchanged.
        Assert.Equal(live, root.ParticleCount);
        // A system counts as playing while particles live, even after its emission has ended.
        Assert.True(root.IsPlaying);
        host.StepSeconds(1f);
        Assert.Equal(0, root.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Play_starts_the_systems_below_too_unless_told_otherwise()
    {
        var (host, root, child) = Effect(playOnEnable: false);
        host.Step(5);
        Assert.Equal(0, root.ParticleCount);
        root.Play(withChildren: false);
        host.Step();
        Assert.True(root.ParticleCount > 0);
        Assert.Equal(0, child.ParticleCount);
        // The root is already emitting, but the call still has to reach the child, which has not
        // started.
        root.Play();
        host.Step();
        Assert.True(child.ParticleCount > 0);

        var before = root.ParticleCount;
        root.Play(withChildren: false);
        host.Step();
        // A second burst would add 5 at once, while one frame of the rate adds at most 1.
        Assert.True(root.ParticleCount <= before + 1, "playing a system that already emits does not fire its burst again");
    }

    [Fact]
    public void Deactivating_clears_the_particles_and_activating_plays_again()
    {
        var (host, root, _) = Effect();
        host.Step(3);
        root.GameObject.SetActive(false);
        // The clearing is immediate: no frame has run since the object was switched off.
        Assert.Equal(0, root.ParticleCount);
        Assert.Empty(RenderRegistry.Of(host.World).EnabledParticleSystems);
        root.GameObject.SetActive(true);
        host.Step();
        Assert.True(root.IsEmitting);
        Assert.True(root.ParticleCount > 0);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_change_colour_and_size_over_their_life()
    {
        var (host, root, _) = Effect(playOnEnable: false);
        root.StartVelocity = Vector3.Zero;
        // Without start velocity or randomness, gravity alone moves the particles, so the fall can
        // be predicted.
        root.VelocityRandomness = 0;
        root.GravityModifier = 1;
        root.StartSize = 1;
        root.EndSize = 0;
        root.StartColor = Color.White;
        root.EndColor = Color.Red.WithAlpha(0);
        root.Play(withChildren: false);
        host.Step();
        host.StepSeconds(0.5f);
        // The first entry comes from the burst that fired when Play was called, so its age is the
        // time stepped since.
        var oldest = root.Particles[0];
        // The emitter stands at y 1, so the particle must be below 0.1. Half a second of fall
        // under normal gravity is about 1.2 m, which leaves room for the frame steps.
        Assert.True(oldest.Position.Y < 1f - 0.9f, $"after about half a second a particle has fallen over a metre, at {oldest.Position.Y}");
        Assert.InRange(oldest.Progress, 0.45f, 0.6f);
        // The size runs from 1 to 0, so halfway through the life it is about one half. Green fades
        // from white to red in the same way, while the red channel stays at 1.
        Assert.InRange(root.SizeAt(oldest.Progress), 0.4f, 0.55f);
        var colour = root.ColorAt(oldest.Progress);
        Assert.Equal(1f, colour.R);
        Assert.InRange(colour.G, 0.4f, 0.55f);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_and_never_exceeds_its_maximum()
    {
        var (host, root, _) = Effect(playOnEnable: false);
        root.Looping = true;
        // At 20 per second and a life of 1 s about 20 particles would be alive, so the limit of 12
        // is what holds the count.
        root.MaxParticles = 12;
        root.Play(withChildren: false);
        host.StepSeconds(3f);
        Assert.True(root.IsEmitting);
        Assert.Equal(12, root.ParticleCount);
    }
}
