using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Particles;

namespace Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly KeptLayers _trailLayers = new();

    // What the collection takes of each listed system, in its slot: kept beside the list so that a frame's collection
    // reads one array in order instead of every system and its object.
    private ParticleDrawRecord[] _particleRecords = new ParticleDrawRecord[16];

    /// <summary>Enabled particle systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Enabled trails, in no particular order.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void AddParticleSystem(ParticleSystem system)
    {
        if (system.RenderSlot >= 0)
        {
            return;
        }

        var at = _particleSystems.Count;
        if (at == _particleRecords.Length)
        {
            Array.Resize(ref _particleRecords, at * 2);
        }

        _particleRecords[at] = ParticleDrawRecord.Unknown;
        system.RenderSlot = at;
        _particleSystems.Add(system);
    }

    internal void RemoveParticleSystem(ParticleSystem system)
    {
        // The last system moves into the hole, and its record with it.
        var at = system.RenderSlot;
        var last = _particleSystems.Count - 1;
        if (at >= 0 && at <= last && _particleSystems[at] == system)
        {
            _particleRecords[at] = _particleRecords[last];
            _particleRecords[last] = default;
        }

        RemoveSlotted(_particleSystems, null, system, static s => s.RenderSlot, static (s, at) => s.RenderSlot = at);
    }

    /// <summary>The record kept for the system listed in <paramref name="slot"/>.</summary>
    internal ref ParticleDrawRecord ParticleRecordAt(int slot) => ref _particleRecords[slot];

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
    private static void RemoveSlotted<T>(List<T> list, KeptLayers? layers, T item, Func<T, int> slot, Action<T, int> setSlot)
        where T : class
    {
        var at = slot(item);
        if (at >= 0 && at < list.Count && list[at] == item)
        {
            SlotList.RemoveBySwap(list, at, setSlot);
            layers?.Vacate(at);
            layers?.Vacate(list.Count);
        }

        setSlot(item, -1);
    }

    // Every system's particles and every trail's points go into shared buffers, so a steady frame allocates nothing.
    private void CollectEffects(RenderFrame frame, int seenLayers)
    {
        var layerVersion = _engine.Objects.LayerVersion;
        var records = _particleRecords;
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            ref var record = ref records[i];
            if (record.Current && record.LayerVersion == layerVersion)
            {
                if (record.Count > 0 && (seenLayers & (1 << record.Layer)) != 0)
                {
                    record.AddTo(frame, _particleSystems[i]);
                }

                continue;
            }

            // An empty system is passed over before its object is read.
            var system = _particleSystems[i];
            if (system.ParticleCount == 0)
            {
                continue;
            }

            var layer = system.GameObject.Layer;
            record.Layer = layer;
            record.LayerVersion = layerVersion;
            if ((seenLayers & (1 << layer)) != 0)
            {
                system.CollectDraw(frame);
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
