using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Particles;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly KeptLayers _particleLayers = new();
    private readonly KeptLayers _trailLayers = new();

    /// <summary>Enabled particle systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Enabled trails, in no particular order.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void AddParticleSystem(ParticleSystem system)
        => AddSlotted(_particleSystems, system, static s => s.RenderSlot, static (s, at) => s.RenderSlot = at);

    internal void RemoveParticleSystem(ParticleSystem system)
        => RemoveSlotted(_particleSystems, _particleLayers, system, static s => s.RenderSlot, static (s, at) => s.RenderSlot = at);

    internal void AddTrail(TrailRenderer trail)
        => AddSlotted(_trails, trail, static t => t.RenderSlot, static (t, at) => t.RenderSlot = at);

    internal void RemoveTrail(TrailRenderer trail)
        => RemoveSlotted(_trails, _trailLayers, trail, static t => t.RenderSlot, static (t, at) => t.RenderSlot = at);

    private static void AddSlotted<T>(List<T> list, T item, Func<T, int> slot, Action<T, int> setSlot)
    {
        if (slot(item) < 0)
        {
            setSlot(item, list.Count);
            list.Add(item);
        }
    }

    // Swaps the last into the hole: the order of effects carries no meaning (the backend sorts them).
    private static void RemoveSlotted<T>(List<T> list, KeptLayers layers, T item, Func<T, int> slot, Action<T, int> setSlot)
        where T : class
    {
        var at = slot(item);
        if (at >= 0 && at < list.Count && list[at] == item)
        {
            SlotList.RemoveBySwap(list, at, setSlot);
            layers.Vacate(at);
            layers.Vacate(list.Count);
        }

        setSlot(item, -1);
    }

    // Every system's particles and every trail's points go into shared buffers, so a steady frame allocates nothing.
    private void CollectEffects(RenderFrame frame, int seenLayers)
    {
        var layerVersion = _engine.Objects.LayerVersion;
        var systems = CollectionsMarshal.AsSpan(_particleSystems);
        for (var i = 0; i < systems.Length; i++)
        {
            // An empty system is passed over before its layer is read.
            var system = systems[i];
            if (system.ParticleCount == 0)
            {
                continue;
            }

            var layer = _particleLayers.LayerOf(i, system, layerVersion);
            if ((seenLayers & (1 << layer)) != 0)
            {
                system.CollectDraw(frame, layer);
            }
        }

        var trails = CollectionsMarshal.AsSpan(_trails);
        for (var i = 0; i < trails.Length; i++)
        {
            var layer = _trailLayers.LayerOf(i, trails[i], layerVersion);
            if ((seenLayers & (1 << layer)) != 0)
            {
                trails[i].CollectDraw(frame, layer);
            }
        }
    }
}
