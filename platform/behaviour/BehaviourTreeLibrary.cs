using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// The engine's behaviour trees: it teaches the asset database to read tree files
/// (<c>Load&lt;BehaviourTreeAsset&gt;</c>), keeps the node types they may name, the globals of each scene and the
/// sight cache of the can-see test. The application context's <see cref="IBehaviourTaskSource"/>s add their task
/// types, and an <see cref="ISightCache"/> bound there serves every tree, before the first file is read.
/// </summary>
public sealed class BehaviourTreeLibrary
{
    // Trees that give no seed draw theirs from here, so that a run repeats given the same start.
    private const int SeedOfSeeds = 0x5EED;

    private readonly ConditionalWeakTable<Scene, BehaviourGlobals> _globals = new();
    private readonly List<string> _loading = new();
    private readonly Random _seeds = new(SeedOfSeeds);
    private ISightCache? _sight;
    private bool _sourcesRead;

    internal BehaviourTreeLibrary(Engine.Engine engine)
    {
        Engine = engine;
        Types = new BehaviourTaskTypes();
        StockTaskTypes.Register(Types);
        engine.Assets.AddDecoder(Decode);
    }

    public BehaviourTaskTypes Types { get; }

    /// <summary>What the can-see test asks about aim points and lines: the one bound in the application context, else no cache.</summary>
    public ISightCache Sight
    {
        get => _sight ??= Engine.ProjectContext.TryResolve(typeof(ISightCache), null, out var bound) ? (ISightCache)bound : NoSightCache.Instance;
        set => _sight = value ?? throw new ArgumentNullException(nameof(Sight));
    }

    internal Engine.Engine Engine { get; }

    /// <summary>The prefab field that names a tree file by address; its errors name both files.</summary>
    internal static PrefabValue<BehaviourTreeAsset> PrefabField { get; } = new TreeAssetPrefabValue();

    /// <summary>The variables every tree of <paramref name="scene"/> shares; a scene loaded anew starts without any.</summary>
    public BehaviourGlobals GlobalsOf(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return _globals.GetValue(scene, static s => new BehaviourGlobals($"the scene '{s.Name}'"));
    }

    internal int NextSeed() => _seeds.Next();

    /// <summary>"'a' → 'b' → 'a'" when <paramref name="address"/> is being read already, else none.</summary>
    internal string? LoadingChain(string address)
    {
        var at = _loading.IndexOf(address);
        return at < 0 ? null : string.Join(" → ", _loading.Skip(at).Append(address).Select(a => $"'{a}'"));
    }

    private BehaviourTreeAsset Decode(AssetDecodeRequest request)
    {
        ReadSources();
        var document = PrefabJsonDocument.TryParse(request.Content, out var error);
        if (document is null)
        {
            var (reason, line, position) = error!.Value;
            throw new BehaviourTreeFormatException(new TreeErrorSite(request.Address, request.File, line, position, null, null), reason);
        }

        var reader = new TreeFileReader(this, request.Address, request.File, document);
        _loading.Add(request.Address);
        try
        {
            return BehaviourTreeFile.Read(reader, document.Root);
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

    private void ReadSources()
    {
        if (_sourcesRead)
        {
            return;
        }

        _sourcesRead = true;
        foreach (var source in Engine.ProjectContext.Resolve<IEnumerable<IBehaviourTaskSource>>())
        {
            source.Register(Types);
        }
    }

    private sealed class TreeAssetPrefabValue : PrefabValue<BehaviourTreeAsset>
    {
        public override string Expected => "the address of a behaviour tree file";

        internal override PrefabSlot<BehaviourTreeAsset> Read(PrefabJsonNode node, PrefabReader reader)
        {
            var address = PrefabValue.ReadText(node, reader, Expected);
            try
            {
                return new Assets.ConstantSlot<BehaviourTreeAsset>(reader.Library.LoadDependency<BehaviourTreeAsset>(address, node, reader));
            }
            catch (BehaviourTreeFormatException e)
            {
                throw reader.Error(node, e.Message, e);
            }
        }
    }
}
