using System.Numerics;

namespace Engine.Rendering;

/// <summary>Camera-facing quads emitted from the object's position, with lifetime, velocity, gravity, and colour and
/// size interpolated over each particle's life. Simulated in the frame step, so it runs headless too.</summary>
/// <remarks>It plays when enabled (if <see cref="PlayOnEnable"/>); deactivating clears it. Stopping ends the emission
/// and lets the live particles finish their lives.</remarks>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitTime;
    private float _emitCarry;
    private bool _burstDone;
    // kept per system so playing and stopping allocate nothing
    // room for a small effect's systems from the start: a copy's first play, long after it was made, then finds it
    private readonly List<ParticleSystem> _family = new(4);

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle after each one instead of stopping.</summary>
    public bool Looping { get; set; }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst { get; set; }

    public int MaxParticles { get; set; } = 200;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Starting velocity in the object's local axes.</summary>
    public Vector3 StartVelocity { get; set; } = new(0, 1, 0);

    /// <summary>Each particle's velocity gets a random offset of up to this many units per second in any direction.</summary>
    public float VelocityRandomness { get; set; } = 0.5f;

    /// <summary>Multiple of the world's gravity (9.81 down) that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles start at a random point within this radius of the object.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Edge length of a particle's quad in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Emitting (a cycle is running) and not stopped.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or showing live particles.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The size a particle has at <paramref name="progress"/> of its life.</summary>
    public float SizeAt(float progress) => StartSize + (EndSize - StartSize) * progress;

    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    /// <summary>Starts emitting here and, with <paramref name="withChildren"/>, in every system below; a system that is
    /// already emitting goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var p in Family(withChildren))
            if (!p.IsEmitting) p.PlaySelf();
    }

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var p in Family(withChildren))
        {
            p.IsEmitting = false;
            if (clear) p._count = 0;
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var p in Family(withChildren)) p._count = 0;
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren) GameObject.GetComponentsInChildren(_family, includeInactive: true);
        else _family.Add(this);
        return _family;
    }

    private void PlaySelf()
    {
        IsEmitting = true;
        _emitTime = 0;
        _emitCarry = 0;
        _burstDone = false;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(World).ParticleSystems.Add(this);
        if (PlayOnEnable) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).ParticleSystems.Remove(this);
        IsEmitting = false;
        _count = 0;
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsEmitting) return;

        if (!_burstDone)
        {
            _burstDone = true;
            for (var i = 0; i < Burst; i++) Emit();
        }
        var emitting = MathF.Min(dt, MathF.Max(0f, Duration - _emitTime));
        _emitCarry += emitting * EmissionRate;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            Emit();
        }
        _emitTime += dt;
        if (_emitTime >= Duration)
        {
            if (Looping) PlaySelf();
            else IsEmitting = false;
        }
    }

    private void Emit()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
        var random = World.CosmeticRandom;
        var offset = EmitRadius > 0 ? RandomInsideSphere(random) * EmitRadius : Vector3.Zero;
        var velocity = Vector3.Transform(StartVelocity, Transform.Rotation) + RandomInsideSphere(random) * VelocityRandomness;
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = velocity,
            Lifetime = StartLifetime,
        };
    }

    private static Vector3 RandomInsideSphere(Maths.IRandomSource random)
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }
}
