using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, on its object's layer.</summary>
public sealed partial class MeshRenderer : Behaviour
{
    private MaterialPropertyBlock? _block;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;

    // The materials after the first, for meshes made of several parts; replaced whole, never changed in place.
    private Material[] _moreSharedMaterials = [];

    public Mesh? Mesh { get; set; }

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// The shared materials in order, one per part of the mesh; the first is <see cref="SharedMaterial"/>. Our meshes have
    /// one part, so only the first is drawn.
    /// </summary>
    public IReadOnlyList<Material> SharedMaterials
    {
        get => _sharedMaterial is null ? _moreSharedMaterials : [_sharedMaterial, .. _moreSharedMaterials];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SharedMaterial = value.Count > 0 ? value[0] : null;
            _moreSharedMaterials = [.. value.Skip(1)];
        }
    }

    /// <summary>
    /// This renderer's own material: on first read, a copy of the shared one is made and used from then on, so that
    /// changing it leaves the other renderers alone. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterial is not null && !_ownsMaterial)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether the mesh throws a shadow from the shadowing light (opaque surfaces only).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows darken the mesh.</summary>
    public bool ReceiveShadows { get; set; } = true;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    internal MaterialPropertyBlock? PropertyBlock => HasPropertyBlock ? _block : null;

    // Where the render system keeps this renderer (-1: not drawn).
    internal int RegistrySlot = -1;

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

    protected internal override void OnDisable() => Engine.Rendering.RemoveRenderer(this);

    protected internal override void OnCloned(Component original)
    {
        RegistrySlot = -1;
        if (_block is not null)
        {
            var own = new MaterialPropertyBlock();
            _block.Values.CopyTo(own.Values);
            _block = own;
        }

        // The clone shares the original's material until it asks for its own.
        _ownsMaterial = false;
        CloneBlendShapes();
    }
}
