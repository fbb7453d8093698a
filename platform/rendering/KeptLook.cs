namespace Platform.Rendering;

/// <summary>
/// A renderer slot's drawn look as last worked out, with the versions of what it was worked out from: the material,
/// the renderer's override block and the engine's global values. Any write to one of them moves its version.
/// </summary>
internal struct KeptLook
{
    public Material? Material;
    public int MaterialVersion;
    public MaterialPropertyBlock? Block;
    public int BlockVersion;
    public GraphicsSettings? Globals;
    public int GlobalsVersion;
    public MaterialSnapshot Snapshot;

    public readonly bool Holds(Material material, MaterialPropertyBlock? block, int blockVersion, GraphicsSettings globals) =>
        ReferenceEquals(Material, material) && MaterialVersion == material.LookVersion
        && ReferenceEquals(Block, block) && BlockVersion == blockVersion
        && ReferenceEquals(Globals, globals) && GlobalsVersion == globals.GlobalsVersion
        && Snapshot.RuntimeTexture is not { IsDestroyed: true };
}
