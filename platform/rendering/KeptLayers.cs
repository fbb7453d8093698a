using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// The layers of a slotted list's objects (the render system's effects), each as last read with the engine's layer
/// version at the time: an effect's object is read for nothing else when a frame is collected, so its layer is looked
/// up in it again only once some object's layer has changed or another effect has taken the slot.
/// </summary>
internal sealed class KeptLayers
{
    private Entry[] _entries = new Entry[64];

    public int LayerOf(int slot, Component owner, int layerVersion)
    {
        if (slot >= _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(slot + 1, _entries.Length * 2));
        }

        ref var entry = ref _entries[slot];
        if (!ReferenceEquals(entry.Owner, owner) || entry.LayerVersion != layerVersion)
        {
            entry = new Entry(owner, owner.GameObject.Layer, layerVersion);
        }

        return entry.Layer;
    }

    /// <summary>Lets go of what a slot held, so that an effect taken out of the list is not kept.</summary>
    public void Vacate(int slot)
    {
        if ((uint)slot < (uint)_entries.Length)
        {
            _entries[slot] = default;
        }
    }

    private readonly record struct Entry(Component? Owner, int Layer, int LayerVersion);
}
