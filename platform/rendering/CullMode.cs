namespace Platform.Rendering;

/// <summary>Which faces of a mesh are left out when it is drawn.</summary>
public enum CullMode
{
    /// <summary>Faces turned away from the camera: a closed mesh seen from outside.</summary>
    Back = 0,

    /// <summary>Faces turned towards the camera: a box drawn inside out, seen from within.</summary>
    Front = 1,

    /// <summary>None: both sides draw.</summary>
    Off = 2,
}

/// <summary>What a shader's look reads: the material's values, with the renderer's overrides over them.</summary>
public readonly struct SurfaceProperties(Material material, MaterialPropertyBlock? overrides)
{
    public Material Material { get; } = material;

    public Color GetColor(string name) => overrides is { } o && o.TryGetColor(name, out var c) ? c : Material.GetColor(name);

    public float GetFloat(string name) => overrides is { } o && o.HasProperty(name) ? o.GetFloat(name) : Material.GetFloat(name);
}
