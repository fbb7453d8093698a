using Platform.Injection;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// Teaches the engine's asset database to read prefabs, levels, material files and the mesh files they name
/// (<c>Load&lt;Prefab&gt;</c>, <c>Load&lt;Level&gt;</c>, <c>Load&lt;Material&gt;</c>, <c>Load&lt;MeshFile&gt;</c>), and keeps what those files may name. The application
/// context's <see cref="IPrefabTypeSource"/>s add their types before the first file is read.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly List<string> _loading = new();
    private bool _sourcesRead;

    internal PrefabLibrary(Engine.Engine engine)
    {
        Engine = engine;
        Types = new PrefabTypes();
        PlatformPrefabTypes.Register(Types);
        Assets.AddDecoder(DecodePrefab);
        Assets.AddDecoder(DecodeLevel);
        Assets.AddDecoder(DecodeMaterial);
        GltfMeshReader.Register(Assets);
    }

    public PrefabTypes Types { get; }

    internal Engine.Engine Engine { get; }

    internal AssetDatabase Assets => Engine.Assets;

    /// <summary>A prefab needed by the file being read; a prefab that (through others) needs itself is an error.</summary>
    internal Prefab LoadPrefab(string address, PrefabJsonNode node, PrefabReader reader)
    {
        var at = _loading.IndexOf(address);
        if (at >= 0)
        {
            var chain = string.Join(" → ", _loading.Skip(at).Append(address).Select(a => $"'{a}'"));
            throw reader.Error(node, $"the prefab '{address}' needs itself to load: {chain}");
        }

        return LoadDependency<Prefab>(address, node, reader);
    }

    /// <summary>Loads an asset for the file being read; its handle goes when the file's own last handle does.</summary>
    internal T LoadDependency<T>(string address, PrefabJsonNode node, PrefabReader reader)
        where T : class
    {
        try
        {
            return reader.Keep(Assets.Load<T>(address));
        }
        catch (PrefabFormatException e)
        {
            throw e.NeededBy(reader.Address, reader.ObjectPath);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or ArgumentException)
        {
            throw reader.Error(node, PrefabNames.Reason(e), e);
        }
    }

    private Prefab DecodePrefab(AssetDecodeRequest request)
        => Read(request, static (library, reader, root, request) =>
        {
            var plan = new PrefabCompiler(reader).Compile(root, DefaultName(request.Address));
            var prefab = new Prefab(request.Address, plan, library.Assets, request.Key, [.. reader.Dependencies]);
            prefab.Check(library.Engine);
            return prefab;
        });

    private Level DecodeLevel(AssetDecodeRequest request)
        => Read(request, static (library, reader, root, request) => LevelFile.Read(library, reader, root, request));

    private Material DecodeMaterial(AssetDecodeRequest request)
        => Read(request, static (_, reader, root, request) => PrefabMaterials.Read(root, reader, DefaultName(request.Address)));

    // Parses the file, reads it with the registered types, and lets go of what it loaded if it fails.
    private T Read<T>(AssetDecodeRequest request, Func<PrefabLibrary, PrefabReader, PrefabJsonNode, AssetDecodeRequest, T> read)
    {
        ReadSources();
        var document = PrefabJsonDocument.TryParse(request.Content, out var error);
        if (document is null)
        {
            var (reason, line, position) = error!.Value;
            throw new PrefabFormatException(new PrefabErrorSite(request.Address, request.File, line, position, null, null, null), reason);
        }

        var reader = new PrefabReader(this, request.Address, request.File, document);
        _loading.Add(request.Address);
        try
        {
            return read(this, reader, document.Root, request);
        }
        catch
        {
            reader.ReleaseAll();
            throw;
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    /// <summary>Lets the application context's sources register, once; tree files read layer names through it too.</summary>
    internal void ReadSources()
    {
        if (_sourcesRead)
        {
            return;
        }

        _sourcesRead = true;
        foreach (var source in Engine.ProjectContext.Resolve<IEnumerable<IPrefabTypeSource>>())
        {
            source.Register(Types);
        }
    }

    /// <summary>
    /// Has the application context's sources describe their types into a set that is then dropped, from any thread: it
    /// compiles their code ahead of the first real read, which still registers them itself.
    /// </summary>
    public void RehearseSources()
    {
        var scratch = new PrefabTypes();
        PlatformPrefabTypes.Register(scratch);
        foreach (var source in Engine.ProjectContext.Resolve<IEnumerable<IPrefabTypeSource>>())
        {
            source.Register(scratch);
        }
    }

    /// <summary>The last part of an address: "prefabs/props/Pillar" names its root "Pillar".</summary>
    internal static string DefaultName(string address) => address[(address.LastIndexOf('/') + 1)..];
}
