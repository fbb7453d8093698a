namespace Platform.Rendering;

/// <summary>A named set of shader variants to prepare together: here, the names of the programs it holds.</summary>
public sealed class ShaderVariantCollection
{
    public ShaderVariantCollection(string name, IReadOnlyList<string> shaders)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(shaders);
        Name = name;
        Shaders = [.. shaders];
    }

    public string Name { get; }

    public IReadOnlyList<string> Shaders { get; }

    public bool Contains(string shader) => Shaders.Contains(shader, StringComparer.Ordinal);

    public override string ToString() => $"{Name} ({Shaders.Count} shaders)";
}
