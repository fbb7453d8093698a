namespace Platform.Particles;

/// <summary>
/// The largest pool the systems of one authored settings have grown, shared by its copies, and the systems that share
/// it. A new high makes the pools of those switched off and empty (a pool's waiting copies) as large at once: a caster's
/// copies made before the fight's first shots grew the need would otherwise each grow at their first launch, deep in a
/// fight. A system in play grows itself as its particles come, as before.
/// </summary>
internal sealed class ParticlePoolNeed
{
    private FewListeners<ParticleSystem> _systems;

    public int Length { get; private set; }

    public void Add(ParticleSystem system) => _systems.Add(system);

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    public void Raise(int length)
    {
        if (length <= Length)
        {
            return;
        }

        Length = length;
        _systems.ForEach(static system => system.ReserveWhileSwitchedOff());
    }
}

public sealed partial class ParticleSystem
{
    internal void ReserveWhileSwitchedOff()
    {
        if (!IsAttached || _state != PlayState.Stopped || _count != 0 || GameObject.ActiveInHierarchy || GameObject.IsPrototype)
        {
            return;
        }

        ReservePool(_settings.PoolNeed.Length);
        ReserveCollisionEvents();
    }
}
