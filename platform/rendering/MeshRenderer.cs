using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, on its object's layer.</summary>
public sealed partial class MeshRenderer : Behaviour
{
    private MaterialPropertyBlock? _block;

    // One material per slot, slot k drawing part k of the mesh; replaced whole, never changed in place, so a clone
    // shares them until either side sets its own. _owned[k] says slot k holds this renderer's own copy.
    private Material[] _slots = [];
    private bool[] _owned = [];

    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                Watcher?.OnWatchedChanged();
            }
        }
    }

    /// <summary>Told when the renderer takes another mesh.</summary>
    internal IObjectWatcher? Watcher { get; set; }

    /// <summary>The first slot's material as shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => _slots.Length > 0 ? _slots[0] : null;
        set
        {
            if (value is null)
            {
                SetSlots(_slots.Length > 1 ? _slots[1..] : [], _owned.Length > 1 ? _owned[1..] : []);
                return;
            }

            var slots = _slots.Length > 0 ? (Material[])_slots.Clone() : new Material[1];
            var owned = _owned.Length > 0 ? (bool[])_owned.Clone() : new bool[1];
            slots[0] = value;
            owned[0] = false;
            SetSlots(slots, owned);
        }
    }

    /// <summary>
    /// The shared materials in slot order. Slot k draws part k of the mesh (<see cref="Rendering.Mesh.SubMeshCount"/>);
    /// slots past the mesh's last part draw that last part again, over it.
    /// </summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => _slots;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var slots = new Material[value.Count];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = value[i] ?? throw new ArgumentException($"Material slot {i} of '{GameObject.Name}' is empty.", nameof(value));
            }

            SetSlots(slots, new bool[slots.Length]);
        }
    }

    /// <summary>
    /// This renderer's own material of the first slot: on first read, a copy of the shared one is made and used from then
    /// on, so that changing it leaves the other renderers alone. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get => _slots.Length > 0 ? OwnSlot(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>
    /// This renderer's own materials, one per slot: on first read each slot's shared material is copied once (a slot
    /// already its own is kept). Setting them makes the given materials this renderer's own, slot for slot.
    /// </summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            for (var i = 0; i < _slots.Length; i++)
            {
                OwnSlot(i);
            }

            return _slots;
        }
        set
        {
            SharedMaterials = value;
            Array.Fill(_owned, true);
        }
    }

    /// <summary>
    /// Order among transparent surfaces: a higher order draws later, over a lower one, whatever their distances. Equal
    /// orders go by render queue, then back to front.
    /// </summary>
    public int SortingOrder { get; set; }

    internal ReadOnlySpan<Material> Slots => _slots;

    /// <summary>Whether the mesh throws a shadow from the shadowing light (opaque surfaces only).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows darken the mesh.</summary>
    public bool ReceiveShadows { get; set; } = true;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    internal MaterialPropertyBlock? PropertyBlock => HasPropertyBlock ? _block : null;

    // Where the render system keeps this renderer (-1: not drawn).
    internal int RegistrySlot = -1;

    // The world box the render system culls by, kept while the transform and the mesh's box stay as they were.
    internal CullBounds Culling;

    // Each slot's drawn look, worked out again only when its material, block or the global values change.
    internal KeptLook[] KeptLooks = new KeptLook[1];

    /// <summary>Draws with these values over the material's from now on (copied); null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }

        _block ??= new MaterialPropertyBlock();
        block.Values.CopyTo(_block.Values);
    }

    /// <summary>Makes room for this many override values ahead of their first write (an empty block draws as none).</summary>
    internal void RoomForOverrides(int values) => (_block ??= new MaterialPropertyBlock()).Values.EnsureRoom(values);

    /// <summary>Copies this renderer's override values into <paramref name="destination"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block is null)
        {
            destination.Clear();
            return;
        }

        _block.Values.CopyTo(destination.Values);
    }

    protected internal override void OnEnable() => Engine.Rendering.AddRenderer(this);

    private Material OwnSlot(int slot)
    {
        if (!_owned[slot])
        {
            // Replaced whole: a clone that shares the array keeps its own view of the slots.
            var slots = (Material[])_slots.Clone();
            var owned = (bool[])_owned.Clone();
            slots[slot] = new Material(_slots[slot]);
            owned[slot] = true;
            SetSlots(slots, owned);
        }

        return _slots[slot];
    }

    private void SetSlots(Material[] slots, bool[] owned)
    {
        _slots = slots;
        _owned = owned;
        RoomForLooks();
    }

    // Made with the slots rather than at the first draw, so that a copy first shown deep in a fight makes nothing then.
    private void RoomForLooks()
    {
        var count = Math.Max(1, _slots.Length);
        if (KeptLooks.Length < count)
        {
            KeptLooks = new KeptLook[count];
        }
    }

    protected internal override void OnDisable() => Engine.Rendering.RemoveRenderer(this);

    protected internal override void OnCloned(Component original)
    {
        RegistrySlot = -1;
        Watcher = null;
        Culling = default;
        KeptLooks = [];
        RoomForLooks();
        if (_block is not null)
        {
            var own = new MaterialPropertyBlock();
            _block.Values.CopyTo(own.Values);
            _block = own;
        }

        // The clone shares the original's materials until it asks for its own.
        _owned = new bool[_slots.Length];
        CloneBlendShapes();
    }
}
