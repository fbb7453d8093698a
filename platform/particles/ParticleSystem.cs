using System.Numerics;
using Platform.Engine;

namespace Platform.Particles;

/// <summary>
/// A particle system: a fixed-size pool of particles emitted by its settings (a rate over time and over distance,
/// bursts, from a shape), moved by gravity and drag, changed over their life, met with colliders when asked, and handed
/// to the renderer as one batch. It runs on its object's game time times <see cref="MainModule.SimulationSpeed"/>,
/// which the object's timeline sets, so slow motion and time stops reach it. A steady frame allocates nothing.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private const int InitialCapacity = 16;

    private ParticleSystemSettings _settings = new();
    private Particle[] _particles = [];
    private int _count;
    private PlayState _state;
    private bool _emitting;
    private ParticleRandom _random;
    private bool _seeded;

    // Its object's transform, read every step and draw without going through the object.
    private Transform? _transform;

    public ParticleSystem() => _settings.AddUser(this);

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>
    /// The authored settings. Setting them checks them and throws <see cref="ParticleSettingsException"/> naming the
    /// field at fault; the system keeps the object it is given (a copy made by instantiation gets its own). Changes made
    /// to it later apply from the next step.
    /// </summary>
    public ParticleSystemSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings.RemoveUser(this);
            value.AddUser(this);
            _settings = value;
            _planned = false;
            _count = Math.Min(_count, Math.Max(0, value.Main.MaxParticles));
            _positionSumKept = false;
            DrawChanged();
            _seeded = false;
            ReservePool(FirstCapacity(distanceFills: false));
            ReserveCollisionEvents();
            if (_burstCycles.Length != (value.Emission.Bursts ?? []).Length)
            {
                _burstCycles = BurstCyclesFor(value.Emission.Bursts);
            }
        }
    }

    /// <summary>A view of the settings that apply to the whole system.</summary>
    public MainModule Main => new(this);

    public int ParticleCount => _count;

    /// <summary>From <see cref="Play"/> until it has stopped emitting and its last particle is gone.</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Not playing and not paused: never played, finished, or stopped and cleared.</summary>
    public bool IsStopped => _state == PlayState.Stopped;

    /// <summary>Playing and still making new particles.</summary>
    public bool IsEmitting => _state == PlayState.Playing && _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _time;

    private Transform OwnTransform => _transform ??= Transform;

    // Where the render system keeps this system (-1: not listed).
    internal int RenderSlot = -1;

    /// <summary>Starts emitting from the start of a cycle, or carries on after a pause; with children, theirs too.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForChildren(static s => s.PlaySelf());
        }
    }

    /// <summary>Freezes the particles where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren)
        {
            ForChildren(static s => s.PauseSelf());
        }
    }

    /// <summary>Stops emitting; the particles out live on, or go at once with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!DefinedValues<ParticleSystemStopBehavior>.Contains(stopBehavior))
        {
            throw new ArgumentOutOfRangeException(nameof(stopBehavior), stopBehavior, "Unknown stop behaviour.");
        }

        StopSelf(stopBehavior);
        if (withChildren)
        {
            ForChildren(Transform, stopBehavior, static (s, behaviour) => s.StopSelf(behaviour));
        }
    }

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        Empty();
        if (withChildren)
        {
            ForChildren(static s => s.Empty());
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once from the shape, as a burst would, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        for (var i = 0; i < count && Spawn(position, position, rotation, 0f); i++)
        {
        }
    }

    /// <summary>Adds a particle as given, in simulation space; beyond the maximum count, or with no lifetime, it is dropped.</summary>
    public void Emit(in Particle particle)
    {
        var index = particle.RemainingLifetime > 0f ? TryAdd() : -1;
        if (index < 0)
        {
            return;
        }

        _positionSumKept = false;
        ref var slot = ref _particles[index];
        slot = particle;
        if (!(slot.StartLifetime >= slot.RemainingLifetime))
        {
            slot.StartLifetime = slot.RemainingLifetime;
        }
    }

    /// <summary>Copies up to <paramref name="buffer"/>'s length of live particles, oldest first; returns how many.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles; those with no lifetime left are removed.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        Empty();
        foreach (var p in particles)
        {
            Emit(p);
        }
    }

    protected internal override void OnEnable()
    {
        Engine.Rendering.AddParticleSystem(this);
        if (_settings.Main.PlayOnAwake)
        {
            Empty();
            _state = PlayState.Stopped;
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => Engine.Rendering.RemoveParticleSystem(this);

    // A copy is a fresh system with its own settings, pool and draws; its sub-emitters are remapped by the runtime.
    protected internal override void OnCloned(Component original)
    {
        _settings = _settings.Clone();
        _settings.AddUser(this);
        _planned = false;
        _transform = null;
        _particles = new Particle[FirstCapacity()];
        Empty();
        _state = PlayState.Stopped;
        _emitting = false;
        _seeded = false;
        _burstCycles = BurstCyclesFor(_settings.Emission.Bursts);
        _events = [];
        _eventCount = 0;
        _collided = new List<GameObject>();
        ReserveCollisionEvents();
        RenderSlot = -1;
        OnClonedSubEmitters();
    }

    protected internal override void OnDestroy() => ReleaseSubEmitters();

    // A copy waiting in a pool is destroyed without ever waking: it still leaves its settings' lists (their pool need
    // is shared by every copy of the authored settings, and would keep it).
    internal override void OnFinished() => _settings.RemoveUser(this);

    protected internal override void Update()
    {
        if (_state == PlayState.Paused || (_state == PlayState.Stopped && _count == 0))
        {
            return;
        }

        var dt = Time.DeltaTime * Plan.Speed;
        if (dt > 0f)
        {
            Step(dt, sendMessages: true);
        }

        if (_state == PlayState.Playing && !_emitting && IsSpent())
        {
            Finish();
        }
    }

    private void PlaySelf()
    {
        if (_state == PlayState.Paused)
        {
            _state = PlayState.Playing;
            return;
        }

        if (_state == PlayState.Playing && _emitting)
        {
            return;
        }

        _state = PlayState.Playing;
        _emitting = true;
        RestartCycle();
        var main = _settings.Main;
        if (main.Prewarm && main.Looping)
        {
            Prewarm(main.Duration);
        }
    }

    private void PauseSelf()
    {
        if (_state == PlayState.Playing)
        {
            _state = PlayState.Paused;
        }
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (_state == PlayState.Stopped)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            {
                Empty();
            }

            return;
        }

        _emitting = false;
        _state = PlayState.Playing;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            Empty();
            if (IsSpent())
            {
                Finish();
            }
        }
    }

    // Finished: every particle of this system and of its sub-emitters is gone.
    private bool IsSpent()
    {
        if (_count > 0)
        {
            return false;
        }

        foreach (var sub in _deathSubEmitters)
        {
            if (!sub.IsDestroyed && !sub.IsSpent())
            {
                return false;
            }
        }

        foreach (var sub in _birthSubEmitters)
        {
            if (!sub.IsDestroyed && !sub.IsSpent())
            {
                return false;
            }
        }

        return true;
    }

    private void Finish()
    {
        _state = PlayState.Stopped;

        // A system that emits for another stays ready for the next particle, whatever its own stop action says.
        if (_subEmitterOwners > 0)
        {
            return;
        }

        switch (_settings.Main.StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
            case ParticleSystemStopAction.Callback:
                CallStopped();
                break;
        }
    }

    private void CallStopped()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b && b is IParticleSystemStoppedHandler handler)
            {
                try
                {
                    handler.OnParticleSystemStopped(this);
                }
                catch (Exception e)
                {
                    Engine.Console.LogException(e, $"{b.GetType().Name} on '{Name}'");
                }
            }
        }
    }

    // The systems on the objects below this one, sub-emitters aside: they emit only for their parents.
    private void ForChildren(Action<ParticleSystem> action) => ForChildren(Transform, action);

    // With what the action needs passed along, so that no closure is made for it.
    private static void ForChildren<TState>(Transform parent, TState state, Action<ParticleSystem, TState> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.GetComponent<ParticleSystem>() is { IsDestroyed: false, _subEmitterOwners: 0 } system)
            {
                action(system, state);
            }

            ForChildren(child, state, action);
        }
    }

    private static void ForChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.GetComponent<ParticleSystem>() is { IsDestroyed: false, _subEmitterOwners: 0 } system)
            {
                action(system);
            }

            ForChildren(child, action);
        }
    }

    // A pool is made as large as the systems of the same settings have needed so far, or as its settings are likely to
    // need, so that its first plays do not grow it. Settings set from a template are the many copies a pool warms up
    // ahead, most never as fast as to fill an emitter over distance: those learn its size from the first that grows.
    private int FirstCapacity(bool distanceFills = true)
    {
        var max = Math.Max(0, _settings.Main.MaxParticles);
        return Math.Min(max, Math.Max(InitialCapacity, Math.Max(_settings.PoolNeed.Length, ExpectedPeak(distanceFills))));
    }

    // Grows the pool to at least this many (within the maximum), keeping the particles out.
    private void ReservePool(int length)
    {
        length = Math.Min(length, Math.Max(0, _settings.Main.MaxParticles));
        if (length > _particles.Length)
        {
            Array.Resize(ref _particles, length);
        }
    }

    // Particles alive at once when the rate runs for a whole lifetime and every burst of a cycle comes together; one
    // emitting over distance may well fill its pool.
    private int ExpectedPeak(bool distanceFills)
    {
        var main = _settings.Main;
        var emission = _settings.Emission;
        if (distanceFills && emission.RateOverDistance > 0f)
        {
            return main.MaxParticles;
        }

        var peak = MathF.Ceiling(emission.RateOverTime * main.StartLifetime.Max);
        foreach (var burst in emission.Bursts ?? [])
        {
            peak += (float)Math.Max(0, burst.Count) * Math.Max(1, burst.Cycles);
        }

        return peak < main.MaxParticles ? (int)peak : main.MaxParticles;
    }

    private void Empty()
    {
        DrawChanged();
        _count = 0;
        _positionSum = Vector3.Zero;
        _positionSumKept = true;
    }

    // The index of a new particle at the end of the pool, or -1 when the pool is full. The pool grows by doubling up to
    // the maximum and then stays, and at once to what others of its settings have needed, so that a system made before
    // they grew grows once.
    private int TryAdd()
    {
        var max = Math.Max(0, Plan.MaxParticles);
        if (_count >= max)
        {
            return -1;
        }

        DrawChanged();

        if (_count == _particles.Length)
        {
            var need = _settings.PoolNeed;
            Array.Resize(ref _particles, Math.Min(Math.Max(Math.Max(_particles.Length * 2, InitialCapacity), need.Length), max));
            need.Raise(_particles.Length);
        }

        return _count++;
    }
}
