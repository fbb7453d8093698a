using System.Numerics;

namespace Platform.Particles;

// Sub-emitters: systems that emit where this system's particles are born or die. A system in use as a sub-emitter
// makes no particles of its own accord (no rate, no bursts over time) and keeps no stop action; it still moves and
// draws what it is given.
public sealed partial class ParticleSystem
{
    private List<ParticleSystem> _deathSubEmitters = new();
    private List<ParticleSystem> _birthSubEmitters = new();
    private int _birthSubEmitterCount;
    private int _deathSubEmitterCount;

    // How many woken systems use this one as a sub-emitter, and whether this one has counted itself with its own.
    private int _subEmitterOwners;
    private bool _subEmittersClaimed;

    /// <summary>The systems that emit where each particle of this one dies.</summary>
    public IReadOnlyList<ParticleSystem> DeathSubEmitters => _deathSubEmitters;

    /// <summary>The systems that emit where each particle of this one is born.</summary>
    public IReadOnlyList<ParticleSystem> BirthSubEmitters => _birthSubEmitters;

    /// <summary>Whether another system uses this one as a sub-emitter.</summary>
    public bool IsSubEmitter => _subEmitterOwners > 0;

    /// <summary>
    /// Makes <paramref name="subEmitter"/> emit at each birth or death of this system's particles: its bursts' counts
    /// together (one particle when it has no bursts), from its own shape and start settings, placed at the particle
    /// and turned as its own object is.
    /// </summary>
    public void AddSubEmitter(ParticleSystem subEmitter, ParticleSubEmitterTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(subEmitter);
        if (!Enum.IsDefined(trigger))
        {
            throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "Unknown sub-emitter trigger.");
        }

        if (subEmitter.Reaches(this))
        {
            throw new ArgumentException(ReferenceEquals(subEmitter, this)
                ? "A particle system cannot be its own sub-emitter."
                : $"'{subEmitter.Name}' already emits into '{Name}' through its sub-emitters; one more would make a loop.", nameof(subEmitter));
        }

        (trigger == ParticleSubEmitterTrigger.Death ? _deathSubEmitters : _birthSubEmitters).Add(subEmitter);
        _birthSubEmitterCount = _birthSubEmitters.Count;
        _deathSubEmitterCount = _deathSubEmitters.Count;
        if (_subEmittersClaimed)
        {
            subEmitter._subEmitterOwners++;
            subEmitter.ReservePoolFor(this);
        }
    }

    /// <summary>
    /// Sizes the pools of this system's sub-emitters for its own pool, as its first waking does, without claiming them:
    /// a copy made ahead of a fight then grows none when it first plays deep in it.
    /// </summary>
    public void ReserveSubEmitterPools()
    {
        foreach (var sub in _deathSubEmitters)
        {
            sub.ReservePoolFor(this);
        }

        foreach (var sub in _birthSubEmitters)
        {
            sub.ReservePoolFor(this);
        }
    }

    /// <summary>The same as <see cref="AddSubEmitter"/> on death.</summary>
    public void AddDeathSubEmitter(ParticleSystem subEmitter) => AddSubEmitter(subEmitter, ParticleSubEmitterTrigger.Death);

    /// <summary>Stops <paramref name="subEmitter"/> emitting for this system, on birth and on death; false when it did not.</summary>
    public bool RemoveSubEmitter(ParticleSystem subEmitter)
    {
        var removed = 0;
        while (_deathSubEmitters.Remove(subEmitter) || _birthSubEmitters.Remove(subEmitter))
        {
            removed++;
        }

        _birthSubEmitterCount = _birthSubEmitters.Count;
        _deathSubEmitterCount = _deathSubEmitters.Count;
        if (_subEmittersClaimed && subEmitter is not null)
        {
            subEmitter._subEmitterOwners = Math.Max(0, subEmitter._subEmitterOwners - removed);
        }

        return removed > 0;
    }

    // Sub-emitters named before this system woke (by a template, or on a prototype) count from its wake.
    protected internal override void Awake()
    {
        if (_subEmittersClaimed)
        {
            return;
        }

        _subEmittersClaimed = true;
        foreach (var sub in _deathSubEmitters)
        {
            sub._subEmitterOwners++;
            sub.ReservePoolFor(this);
        }

        foreach (var sub in _birthSubEmitters)
        {
            sub._subEmitterOwners++;
            sub.ReservePoolFor(this);
        }
    }

    // A sub-emitter's own settings say nothing of how much it is asked for: room for what each of its parent's
    // particles makes, for as many as the parent's pool holds, so that the first shots do not grow it.
    private void ReservePoolFor(ParticleSystem parent)
        => ReservePool((int)Math.Min((long)parent._particles.Length * EmittedForParent(), int.MaxValue));

    private void OnClonedSubEmitters()
    {
        _subEmitterOwners = 0;
        _subEmittersClaimed = false;
        _birthSubEmitterCount = _birthSubEmitters.Count;
        _deathSubEmitterCount = _deathSubEmitters.Count;
    }

    private void ReleaseSubEmitters()
    {
        if (!_subEmittersClaimed)
        {
            return;
        }

        _subEmittersClaimed = false;
        foreach (var sub in _deathSubEmitters)
        {
            sub._subEmitterOwners = Math.Max(0, sub._subEmitterOwners - 1);
        }

        foreach (var sub in _birthSubEmitters)
        {
            sub._subEmitterOwners = Math.Max(0, sub._subEmitterOwners - 1);
        }
    }

    private bool Reaches(ParticleSystem target)
    {
        if (ReferenceEquals(this, target))
        {
            return true;
        }

        foreach (var sub in _deathSubEmitters)
        {
            if (sub.Reaches(target))
            {
                return true;
            }
        }

        foreach (var sub in _birthSubEmitters)
        {
            if (sub.Reaches(target))
            {
                return true;
            }
        }

        return false;
    }

    private void EmitDeath(Vector3 worldPosition)
    {
        foreach (var sub in _deathSubEmitters)
        {
            if (!sub.IsDestroyed)
            {
                sub.EmitForParent(worldPosition);
            }
        }
    }

    private void EmitBirth(Vector3 worldPosition)
    {
        foreach (var sub in _birthSubEmitters)
        {
            if (!sub.IsDestroyed)
            {
                sub.EmitForParent(worldPosition);
            }
        }
    }

    // Its bursts' counts together, or one particle when it has none.
    private int EmittedForParent()
    {
        var bursts = _settings.Emission.Bursts ?? [];
        var count = bursts.Length == 0 ? 1 : 0;
        foreach (var b in bursts)
        {
            count += Math.Max(0, b.Count);
        }

        return count;
    }

    private void EmitForParent(Vector3 worldPosition)
    {
        var count = EmittedForParent();
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        for (var i = 0; i < count && Spawn(worldPosition, position, rotation, 0f); i++)
        {
        }
    }
}
