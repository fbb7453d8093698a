using Platform.Engine;
using Platform.Particles;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TrailRenderer> _trails = new();

    /// <summary>Enabled particle systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Enabled trails, in no particular order.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void AddParticleSystem(ParticleSystem system)
    {
        if (system.RenderSlot < 0)
        {
            system.RenderSlot = _particleSystems.Count;
            _particleSystems.Add(system);
        }
    }

    internal void RemoveParticleSystem(ParticleSystem system)
    {
        var slot = system.RenderSlot;
        if (slot >= 0 && slot < _particleSystems.Count && _particleSystems[slot] == system)
        {
            SlotList.RemoveBySwap(_particleSystems, slot, static (moved, at) => moved.RenderSlot = at);
        }

        system.RenderSlot = -1;
    }

    internal void AddTrail(TrailRenderer trail)
    {
        if (trail.RenderSlot < 0)
        {
            trail.RenderSlot = _trails.Count;
            _trails.Add(trail);
        }
    }

    internal void RemoveTrail(TrailRenderer trail)
    {
        var slot = trail.RenderSlot;
        if (slot >= 0 && slot < _trails.Count && _trails[slot] == trail)
        {
            SlotList.RemoveBySwap(_trails, slot, static (moved, at) => moved.RenderSlot = at);
        }

        trail.RenderSlot = -1;
    }

    // Every system's particles and every trail's points go into shared buffers, so a steady frame allocates nothing.
    private void CollectEffects(RenderFrame frame, int seenLayers)
    {
        foreach (var system in _particleSystems)
        {
            if ((seenLayers & (1 << system.GameObject.Layer)) != 0)
            {
                system.CollectDraw(frame);
            }
        }

        foreach (var trail in _trails)
        {
            if ((seenLayers & (1 << trail.GameObject.Layer)) != 0)
            {
                trail.CollectDraw(frame);
            }
        }
    }
}
