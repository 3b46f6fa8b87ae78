/*
 * Builds the particle systems that a monster's model carries, each on a new child object of the
 * transform passed in, and returns them for the caller to keep and switch. MonsterBuilder makes
 * three looping glows and one flash under the eyes, and one burst under the model. The glows run
 * for as long as their object is active, while the flash and the burst stay silent until something
 * plays them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content.Monsters;

/// <summary>The particle effects of a monster's model: the eye glows of each charge, the flash when the charge rises,
/// and the burst at death.</summary>
public static class MonsterEffects
{
    private static readonly Color DeathStart = new(0.35f, 0.3f, 0.32f);
    private static readonly Color DeathEnd = new(0.12f, 0.1f, 0.1f, 0f);

    /// <summary>A pair of eyes in <paramref name="material"/>'s colour with a faint glow rising off them.</summary>
    public static ParticleSystem EyeGlow(Transform eyes, string name, float spacing, float size, Material material)
    {
        // Both eye meshes and the particles hang from this one object, so deactivating the
        // returned system's GameObject hides the whole colour at once, as MonsterBuilder does with
        // yellow and red.
        var glow = eyes.GameObject.World.CreateObject($"Eyes {name}", eyes);
        var eyeSize = new Vector3(size, size * 0.7f, 0.02f);
        // Spacing is measured between the eye centres: 0.14 puts them at x -0.07 and 0.07.
        Eye(glow.Transform, "Eye Left", eyeSize, new Vector3(-spacing / 2f, 0f, 0f), material);
        Eye(glow.Transform, "Eye Right", eyeSize, new Vector3(spacing / 2f, 0f, 0f), material);

        var particles = glow.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.Duration = 1f;
        // At 16 a second, each living 0.35 seconds, about five or six particles show at a time.
        particles.EmissionRate = 16f;
        particles.EmitRadius = spacing / 2f;
        particles.StartLifetime = 0.35f;
        particles.StartVelocity = new Vector3(0f, 0.25f, 0f);
        particles.VelocityRandomness = 0.05f;
        particles.StartSize = size * 0.9f;
        particles.EndSize = 0f;
        particles.StartColor = material.Color.WithAlpha(0.7f);
        // Same colour at zero alpha, so particles fade out without shifting hue.
        particles.EndColor = material.Color.WithAlpha(0f);
        return particles;
    }

    /// <summary>A short bright burst around the eyes.</summary>
    public static ParticleSystem EyeFlash(Transform eyes, float spacing)
    {
        var flash = eyes.GameObject.World.CreateObject("Eye Flash", eyes);
        var particles = flash.AddComponent<ParticleSystem>();
        // Without this the flash would fire as soon as the monster appears.
        particles.PlayOnEnable = false;
        particles.Duration = 0.1f;
        // No steady stream: all 14 particles come from the burst.
        particles.EmissionRate = 0f;
        particles.Burst = 14;
        particles.EmitRadius = spacing;
        particles.StartLifetime = 0.3f;
        particles.StartVelocity = new Vector3(0f, 0f, 0.4f);
        particles.VelocityRandomness = 0.8f;
        particles.StartSize = 0.09f;
        particles.EndSize = 0f;
        particles.StartColor = new Color(1f, 0.95f, 0.7f);
        particles.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        return particles;
    }

    /// <summary>Dust bursting out of the body at <paramref name="height"/> when the monster dies.</summary>
    public static ParticleSystem DeathBurst(Transform model, float height, float scale)
    {
        var burst = model.GameObject.World.CreateObject("Death Burst", model);
        burst.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.PlayOnEnable = false;
        particles.Duration = 0.2f;
        particles.EmissionRate = 0f;
        particles.Burst = 45;
        // Radius and starting size grow with the monster, but count, speed and end size do not: a
        // scale of 1.45 gives a radius of 0.435.
        particles.EmitRadius = 0.3f * scale;
        particles.StartLifetime = 0.9f;
        particles.StartVelocity = new Vector3(0f, 1.2f, 0f);
        particles.VelocityRandomness = 1.6f;
        particles.GravityModifier = 0.25f;
        particles.StartSize = 0.18f * scale;
        particles.EndSize = 0.04f;
        particles.StartColor = DeathStart;
        particles.EndColor = DeathEnd;
        return particles;
    }

    private static void Eye(Transform parent, string name, Vector3 size, Vector3 position, Material material)
    {
        var eye = parent.GameObject.World.CreateObject(name, parent);
        eye.Transform.LocalPosition = position;
        var renderer = eye.AddComponent<MeshRenderer>();
        renderer.Mesh = MonsterLook.Box(eye.World, size);
        renderer.Material = material;
    }
}
