using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Particles;

// One step: the particles out age, fall, slow, meet colliders and die; then the new ones of the step are emitted.
public sealed partial class ParticleSystem
{
    // A prewarm runs the cycle in steps of this size, or in this many steps for a long cycle.
    private const float PrewarmStep = 1f / 30f;
    private const int MaxPrewarmSteps = 300;

    // Ever so far behind a time step, so many whole cycles in one step do not spin.
    private const int MaxCyclesPerStep = 16;

    private float _time;
    private float _rateCarry;
    private float _distanceCarry;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastPosition;
    private int[] _burstCycles = [];

    /// <summary>Advances the system by <paramref name="dt"/> seconds of its own time.</summary>
    private void Step(float dt, bool sendMessages)
    {
        // The emitter's turn is read only by a step that needs it: most steps of a small system make no particle.
        var transform = OwnTransform;
        var position = transform.PositionOnly;
        _eventCount = 0;
        if (_count > 0)
        {
            SimulateParticles(dt, position, transform);
        }
        else
        {
            _positionSum = Vector3.Zero;
            _positionSumKept = true;
        }

        var previous = _hasLastPosition ? _lastEmitterPosition : position;
        if (_emitting && _state == PlayState.Playing && _subEmitterOwners == 0)
        {
            EmitOverStep(dt, previous, position, transform);
        }

        _lastEmitterPosition = position;
        _hasLastPosition = true;
        KeepDrawRecord();
        if (sendMessages && _eventCount > 0 && Plan.SendsCollisions)
        {
            DeliverCollisions();
        }
    }

    private void RestartCycle()
    {
        _time = 0f;
        _rateCarry = 0f;
        _distanceCarry = 0f;
        _hasLastPosition = false;
        ResetBursts();
        EnsureSeeded();
    }

    private void Prewarm(float duration)
    {
        var steps = Math.Clamp((int)MathF.Ceiling(duration / PrewarmStep), 1, MaxPrewarmSteps);
        var dt = duration / steps;
        for (var i = 0; i < steps; i++)
        {
            Step(dt, sendMessages: false);
        }

        _eventCount = 0;
    }

    private void SimulateParticles(float dt, Vector3 emitterPosition, Transform emitter)
    {
        ref readonly var plan = ref Plan;
        var local = plan.Local;
        var physics = plan.Collides ? Engine.GetPhysics() : null;
        var deaths = _deathSubEmitterCount > 0;
        var falls = plan.GravityModifier != 0f && float.IsFinite(plan.GravityModifier);

        // Local particles are placed in the world, and local gravity turned, by the emitter's turn.
        var emitterRotation = local && (falls || physics is not null || deaths) ? emitter.Rotation : Quaternion.Identity;
        var gravity = Vector3.Zero;
        if (falls)
        {
            gravity = Engine.GetPhysics().Gravity * plan.GravityModifier;
            if (local)
            {
                gravity = Vector3.Transform(gravity, Quaternion.Inverse(emitterRotation));
            }
        }

        var keep = plan.Drag > 0f ? MathF.Max(0f, 1f - (plan.Drag * dt)) : 1f;
        var fall = gravity * dt;

        // In place, by reference: a particle is moved only when one before it has died. The sum of the positions kept
        // is what the draw's centre is taken from.
        var particles = _particles.AsSpan(0, _count);
        if (physics is null && !deaths)
        {
            _count = MoveFreely(particles, dt, fall, keep, out _positionSum);
            _positionSumKept = true;
            return;
        }

        var sum = Vector3.Zero;
        var write = 0;
        for (var read = 0; read < particles.Length; read++)
        {
            ref var p = ref particles[read];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                if (deaths)
                {
                    EmitDeath(ToWorld(p.Position, local, emitterPosition, emitterRotation));
                }

                continue;
            }

            p.Velocity = (p.Velocity + fall) * keep;
            var next = p.Position + (p.Velocity * dt);
            if (physics is not null && !Collide(physics, ref p, ref next, local, emitterPosition, emitterRotation))
            {
                continue;
            }

            p.Position = next;
            sum += next;
            if (write != read)
            {
                particles[write] = p;
            }

            write++;
        }

        _count = write;
        _positionSum = sum;
        _positionSumKept = true;
    }

    // The same step for particles that meet nothing and leave nothing when they die: with no call in the loop, what it
    // carries from particle to particle stays in registers. Returns how many live on.
    private static int MoveFreely(Span<Particle> particles, float dt, Vector3 fall, float keep, out Vector3 sum)
    {
        var total = Vector3.Zero;
        var write = 0;
        for (var read = 0; read < particles.Length; read++)
        {
            ref var p = ref particles[read];
            var life = p.RemainingLifetime - dt;
            if (life <= 0f)
            {
                continue;
            }

            var velocity = (p.Velocity + fall) * keep;
            var next = p.Position + (velocity * dt);
            total += next;
            if (write != read)
            {
                ref var to = ref particles[write];
                to = p;
                p = ref to;
            }

            p.RemainingLifetime = life;
            p.Velocity = velocity;
            p.Position = next;
            write++;
        }

        sum = total;
        return write;
    }

    private void EmitOverStep(float dt, Vector3 previousPosition, Vector3 position, Transform emitter)
    {
        ref readonly var plan = ref Plan;
        var duration = plan.Duration;
        var spread = 0;
        var bursts = 0;
        if (plan.Emits)
        {
            if (plan.RateOverTime > 0f)
            {
                _rateCarry += plan.RateOverTime * dt;
            }

            if (plan.RateOverDistance > 0f)
            {
                _distanceCarry += plan.RateOverDistance * Vector3.Distance(previousPosition, position);
            }

            spread = TakeWhole(ref _rateCarry, plan.MaxParticles) + TakeWhole(ref _distanceCarry, plan.MaxParticles);
            bursts = FireBursts(dt, duration, plan.Looping, plan.Bursts, plan.BurstCount);
        }
        else
        {
            AdvanceTime(dt, duration, plan.Looping);
        }

        if (spread == 0 && bursts == 0)
        {
            return;
        }

        // Rate particles are spread over the step and along the way the object came; bursts come at its place now.
        var rotation = emitter.Rotation;
        for (var i = 0; i < spread; i++)
        {
            var f = (i + 1f) / spread;
            if (!Spawn(Vector3.Lerp(previousPosition, position, f), position, rotation, (1f - f) * dt))
            {
                return;
            }
        }

        for (var i = 0; i < bursts && Spawn(position, position, rotation, 0f); i++)
        {
        }
    }

    // Whole particles owed; the fraction stays for the next step. A huge carry (a long stall) is capped by the pool.
    private static int TakeWhole(ref float carry, int maxParticles)
    {
        if (carry < 1f)
        {
            return 0;
        }

        var whole = MathF.Floor(carry);
        carry -= whole;
        return (int)MathF.Min(whole, Math.Max(0, maxParticles));
    }

    /// <summary>Advances the cycle time and counts the burst particles that fall due, wrapping a looping cycle.</summary>
    private int FireBursts(float dt, float duration, bool looping, ParticleBurst[] bursts, int count)
    {
        if (_burstCycles.Length != count)
        {
            _burstCycles = new int[count];
        }

        var total = 0;
        var end = _time + dt;
        for (var cycle = 0; cycle < MaxCyclesPerStep; cycle++)
        {
            if (count > 0)
            {
                total += BurstsUpTo(bursts, MathF.Min(end, duration));
            }

            if (end < duration)
            {
                _time = end;
                return total;
            }

            if (!looping)
            {
                _time = duration;
                _emitting = false;
                return total;
            }

            end -= duration;
            ResetBursts();
        }

        _time = end % duration;
        return total;
    }

    private void AdvanceTime(float dt, float duration, bool looping)
    {
        var end = _time + dt;
        if (end < duration)
        {
            _time = end;
        }
        else if (looping)
        {
            _time = end % duration;
            ResetBursts();
        }
        else
        {
            _time = duration;
            _emitting = false;
        }
    }

    private int BurstsUpTo(ParticleBurst[] bursts, float time)
    {
        var total = 0;
        for (var i = 0; i < bursts.Length; i++)
        {
            var b = bursts[i];
            var interval = b.Interval > 0f ? b.Interval : 0f;
            while (_burstCycles[i] < b.Cycles && b.Time + (_burstCycles[i] * interval) <= time)
            {
                total += Math.Max(0, b.Count);
                _burstCycles[i]++;
            }
        }

        return total;
    }

    private void ResetBursts() => Array.Clear(_burstCycles);

    // A copy counts its bursts' cycles from its making, so that its first play deep in a fight allocates nothing.
    private static int[] BurstCyclesFor(ParticleBurst[]? bursts) => bursts is { Length: > 0 } ? new int[bursts.Length] : [];

    private void EnsureSeeded()
    {
        if (!_seeded)
        {
            var seed = _settings.Main.RandomSeed;
            _random = new ParticleRandom(seed != 0 ? seed : (uint)InstanceId * 2654435761u);
            _seeded = true;
        }
    }

    private static Vector3 ToWorld(Vector3 p, bool local, Vector3 emitterPosition, Quaternion emitterRotation)
        => local ? emitterPosition + Vector3.Transform(p, emitterRotation) : p;
}
