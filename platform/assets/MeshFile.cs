using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// The meshes of one glTF 2.0 binary file (content/meshes/*.glb), read by address: <c>Load&lt;MeshFile&gt;("meshes/props/lantern")</c>.
/// Each glTF mesh is one <see cref="Mesh"/>: its primitives are its parts, one per material slot in their order, and its
/// morph targets its blend shapes under their names. The file's nodes, materials, skins and animations are not read:
/// objects, materials and animation are the prefab's.
/// </summary>
public sealed class MeshFile
{
    /// <summary>What separates a file's address from a mesh's name where a prefab names one mesh of a file.</summary>
    public const char MeshNameSeparator = '#';

    /// <summary>The extension the files are read from.</summary>
    public const string Extension = ".glb";

    private readonly Dictionary<string, Mesh> _byName;

    internal MeshFile(string address, string file, IReadOnlyList<Mesh> meshes, IReadOnlyList<string> names)
    {
        Address = address;
        File = file;
        Meshes = meshes;
        Names = names;
        _byName = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        for (var i = 0; i < meshes.Count; i++)
        {
            _byName.Add(names[i], meshes[i]);
        }
    }

    public string Address { get; }

    /// <summary>The file, as messages show it.</summary>
    public string File { get; }

    /// <summary>Every mesh of the file, in the file's order.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>The meshes' names in the file, in the same order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The mesh named <paramref name="name"/>, or, with no name, the file's only mesh.</summary>
    /// <exception cref="KeyNotFoundException">No such mesh; or no name given for a file of several meshes.</exception>
    public Mesh Get(string? name = null)
    {
        if (name is null)
        {
            return Meshes.Count == 1
                ? Meshes[0]
                : throw new KeyNotFoundException($"{File} holds {Meshes.Count} meshes ({string.Join(", ", Names)}); name one as '{Address}{MeshNameSeparator}NAME'");
        }

        return _byName.TryGetValue(name, out var mesh)
            ? mesh
            : throw new KeyNotFoundException($"{File} has no mesh '{name}' (its meshes: {string.Join(", ", Names)})");
    }

    /// <summary>Splits "address#mesh" into the file's address and the mesh's name (null when none is given).</summary>
    public static (string Address, string? MeshName) SplitName(string reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var at = reference.IndexOf(MeshNameSeparator, StringComparison.Ordinal);
        return at < 0 ? (reference, null) : (reference[..at], reference[(at + 1)..]);
    }
}
