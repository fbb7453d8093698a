using System.Runtime.CompilerServices;
using App.Systems.SceneRoutes;
using Platform.Engine;

namespace Melkora;

/// <summary>
/// A scene delivered by address rather than from the build list. It counts the loads not yet unloaded, and its registry key
/// lies above every build index.
/// </summary>
public sealed class AddressableSceneField : SceneField
{
    public const int SceneIndexOffset = 100;

    // The build list's size plus the offset, taken at the first key request and kept; per build list, so that engines
    // with different lists (tests) never share it.
    private static readonly ConditionalWeakTable<SceneRegistry, StrongBox<int>> CashedSceneCountInBuild = new();

    private Scene? _loadedScene;
    private int _usingCount;
    private object? _updateUsingCountLock;

    public AddressableSceneField(AssetReferenceScene addressableAsset, int addressableSceneBuildIndex)
        : base(-1, addressableAsset?.RuntimeKey)
    {
        ArgumentNullException.ThrowIfNull(addressableAsset);
        AddressableAsset = addressableAsset;
        AddressableSceneBuildIndex = addressableSceneBuildIndex;
    }

    public AssetReferenceScene AddressableAsset { get; }

    /// <summary>The designer-assigned index of this scene among the addressable ones; negative when unset.</summary>
    public int AddressableSceneBuildIndex { get; }

    /// <summary>How many loads have started and not yet finished their unload.</summary>
    public int UsingCount => Volatile.Read(ref _usingCount);

    public void TryInitialize() => _updateUsingCountLock ??= new object();

    /// <summary>The key of this field in the router's sub-scene registry; -1 when the index is unset.</summary>
    public int GetAddressableSceneIndex()
    {
        TryInitialize();
        if (AddressableSceneBuildIndex < 0)
        {
            return -1;
        }

        var registry = EngineContext.Current.Scenes.Registry;
        var count = CashedSceneCountInBuild.GetValue(registry, static r => new StrongBox<int>(r.Count + SceneIndexOffset));
        return AddressableSceneBuildIndex + count.Value;
    }

    public async ValueTask LoadSceneAsync(LoadSceneMode sceneMode)
    {
        TryInitialize();
        lock (_updateUsingCountLock!)
        {
            _usingCount++;
        }

        _loadedScene = await EngineContext.Current.Scenes.LoadSceneAsync(AddressableAsset.RuntimeKey, sceneMode);
    }

    public async ValueTask UnLoadSceneAsync()
    {
        TryInitialize();

        // Read before the unload and without the lock: the count falls only once the unload has finished.
        var canRelease = _usingCount < 2;
        var engine = EngineContext.Current;
        engine.Console.Log("[SceneFieldEngine] CanRelease" + canRelease);
        if (_loadedScene is null)
        {
            throw new InvalidOperationException($"Addressable scene '{AddressableAsset.RuntimeKey}' is unloaded without having been loaded.");
        }

        await engine.Scenes.UnloadSceneAsync(_loadedScene);
        lock (_updateUsingCountLock!)
        {
            _usingCount--;
        }
    }

    public bool SetActiveScene()
    {
        TryInitialize();
        return _loadedScene is not null && EngineContext.Current.Scenes.SetActiveScene(_loadedScene);
    }
}

/// <summary>The addressable reference to a scene: its run-time key is the scene's address.</summary>
public sealed class AssetReferenceScene
{
    public AssetReferenceScene(string runtimeKey)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(runtimeKey);
        RuntimeKey = runtimeKey;
    }

    public string RuntimeKey { get; }

    /// <summary>No asset path is a valid scene for the reference: scenes are chosen by address only.</summary>
    public bool ValidateAsset(string path) => false;
}
