using System.Numerics;
using Platform.Engine;

namespace Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left before the particle dies.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
}

/// <summary>
/// A particle system without emission shapes or drawing yet: particles are emitted by code, move by their velocity
/// and die when their lifetime runs out, all at <see cref="MainModule.SimulationSpeed"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private readonly List<ParticleSystem> _deathSubEmitters = new();
    private float _simulationSpeed = 1f;
    private int _maxParticles = 1000;
    private float _startLifetime = 5f;

    /// <summary>The settings that apply to the whole system.</summary>
    public MainModule Main => new(this);

    public int ParticleCount => _count;

    public bool IsPlaying { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause() => IsPaused = true;

    /// <summary>Stops simulating; the particles stay until <see cref="Clear"/>.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Adds a particle; beyond the maximum count it is dropped, as an emitter would drop it.</summary>
    public void Emit(in Particle particle)
    {
        if (_count >= _maxParticles || !(particle.RemainingLifetime > 0f))
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(_maxParticles, 1)));
        }

        _particles[_count++] = particle;
    }

    /// <summary>Copies up to <paramref name="buffer"/>'s length of live particles; returns how many.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>The systems that emit one particle (of their own start lifetime, inheriting nothing) where each particle of this one dies.</summary>
    public IReadOnlyList<ParticleSystem> DeathSubEmitters => _deathSubEmitters;

    public void AddDeathSubEmitter(ParticleSystem subEmitter)
    {
        ArgumentNullException.ThrowIfNull(subEmitter);
        if (ReferenceEquals(subEmitter, this))
        {
            throw new ArgumentException("A particle system cannot be its own sub-emitter.", nameof(subEmitter));
        }

        _deathSubEmitters.Add(subEmitter);
    }

    /// <summary>Replaces the live particles; those with no lifetime left are removed.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        _count = 0;
        foreach (var p in particles)
        {
            Emit(p);
        }
    }

    // A clone starts from the original's particles but must not write into its buffer.
    protected internal override void OnCloned(Component original) => _particles = (Particle[])_particles.Clone();

    protected internal override void Update()
    {
        if (!IsPlaying || IsPaused || _count == 0)
        {
            return;
        }

        Simulate(Time.DeltaTime * _simulationSpeed);
    }

    private void Simulate(float dt)
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            ref var p = ref _particles[read];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                EmitOnDeath(p.Position);
                continue;
            }

            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
    }

    private void EmitOnDeath(Vector3 position)
    {
        foreach (var sub in _deathSubEmitters)
        {
            if (!sub.IsDestroyed)
            {
                sub.Emit(new Particle { Position = position, RemainingLifetime = sub._startLifetime, StartLifetime = sub._startLifetime });
            }
        }
    }

    /// <summary>
    /// A view of a system's main settings. An empty module (no system) answers nothing; check <see cref="IsValid"/>.
    /// </summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem? _system;

        internal MainModule(ParticleSystem system) => _system = system;

        public bool IsValid => _system is not null;

        /// <summary>How fast the system simulates relative to game time; 0 freezes it.</summary>
        public float SimulationSpeed
        {
            get => System._simulationSpeed;
            set
            {
                if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
                {
                    throw new ArgumentOutOfRangeException(nameof(SimulationSpeed), value, "A simulation speed must be zero or a positive number.");
                }

                System._simulationSpeed = value;
            }
        }

        /// <summary>The lifetime, in seconds, of the particles the system emits as a sub-emitter.</summary>
        public float StartLifetime
        {
            get => System._startLifetime;
            set
            {
                if (!(value > 0f) || float.IsInfinity(value))
                {
                    throw new ArgumentOutOfRangeException(nameof(StartLifetime), value, "A start lifetime must be a positive number of seconds.");
                }

                System._startLifetime = value;
            }
        }

        public int MaxParticles
        {
            get => System._maxParticles;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                System._maxParticles = value;
                System._count = Math.Min(System._count, value);
            }
        }

        private ParticleSystem System => _system ?? throw new InvalidOperationException("This main module belongs to no particle system.");
    }
}
