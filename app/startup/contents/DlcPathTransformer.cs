using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Services;
using Platform.Tasks;

namespace App.Systems.PurchaseContents;

/// <summary>
/// Sends loads under the pack directory to the folder that holds the downloaded pack. One lives for the whole game; a
/// second one removes its own object. The folder must be a plain absolute path inside the platform's download root.
/// </summary>
public sealed class DlcPathTransformer : Behaviour, IDisposable
{
    // The live transformer of each running game.
    private static readonly ConditionalWeakTable<Engine, DlcPathTransformer> Instances = new();

    private AssetDatabase? _assets;
    private string? _downloadRoot;
    private string _transformedPath = string.Empty;
    private bool _isTransformed;
    private Func<string, string>? _hook;
    private Func<string, string>? _previous;

    public static DlcPathTransformer? Instance
        => Instances.TryGetValue(EngineContext.Current, out var instance) && instance.IsAlive() ? instance : null;

    /// <summary>Set once the first transformer of the running game has woken.</summary>
    public static bool IsInitialized => Instances.TryGetValue(EngineContext.Current, out _);

    /// <summary>The folder loads under the pack directory go to; empty until the first redirection.</summary>
    public string TransformedPath => _transformedPath;

    [Inject]
    public void Contract(AssetDatabase assets, IDownloadableAssetService platform)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(platform);
        _assets = assets;
        _downloadRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(platform.DownloadRoot));
    }

    /// <summary>Completes once a transformer exists, testing once a frame.</summary>
    public static ValueTask WaitInitialize(CancellationToken ct) => Frame.WaitUntil(() => IsInitialized, FramePhase.Update, ct);

    /// <summary>Whether <paramref name="newRoutePath"/> may be redirected to: absolute, written plainly, inside the download root.</summary>
    public bool CanRouteTo(string? newRoutePath)
        => _downloadRoot is not null
           && !string.IsNullOrWhiteSpace(newRoutePath)
           && Path.IsPathFullyQualified(newRoutePath)
           && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(newRoutePath)), newRoutePath, StringComparison.Ordinal)
           && (string.Equals(newRoutePath, _downloadRoot, StringComparison.Ordinal)
               || newRoutePath.StartsWith(_downloadRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal));

    /// <summary>
    /// Redirects the pack directory to <paramref name="newRoutePath"/>; a later call replaces the folder. With
    /// <paramref name="checkedFiles"/> (the pack files with the size and SHA-256 they were checked against), nothing else in
    /// the folder loads, and each loads only while its bytes are still the checked ones.
    /// </summary>
    public ValueTask ChangeAccessPathTo(string newRoutePath, IEnumerable<CheckedFile>? checkedFiles = null)
    {
        var assets = _assets ?? throw new InvalidOperationException($"{nameof(DlcPathTransformer)} on '{Name}' was not injected.");
        if (!CanRouteTo(newRoutePath))
        {
            throw new ArgumentException($"The add-on pack folder '{newRoutePath}' is not a plain absolute path inside the download root '{_downloadRoot}'.", nameof(newRoutePath));
        }

        RemoveHook();
        _transformedPath = newRoutePath;
        if (checkedFiles is null)
        {
            assets.AllowExternalFolder(newRoutePath);
        }
        else
        {
            assets.AllowExternalFolder(newRoutePath, checkedFiles);
        }

        _previous = assets.AddressTransform;
        var previous = _previous;
        _hook = previous is null ? TransformLocationRoute : address => TransformLocationRoute(previous(address));
        assets.AddressTransform = _hook;
        _isTransformed = true;
        return ValueTask.CompletedTask;
    }

    /// <summary>The path to load <paramref name="location"/> from: in the pack folder when it is under the pack directory.</summary>
    public string TransformLocationRoute(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var prefix = DlcBundlePathAffix.RuntimePath + "/";
        if (!_isTransformed || !location.StartsWith(prefix, StringComparison.Ordinal))
        {
            return location;
        }

        // The loader has already refused addresses with "." or ".." segments, so the rest stays inside the folder.
        return Path.Join(_transformedPath, location[prefix.Length..].Replace('/', Path.DirectorySeparatorChar));
    }

    public void Dispose() => RemoveHook();

    protected override void Awake()
    {
        if (Instances.TryGetValue(Engine, out var existing) && existing.IsAlive() && !ReferenceEquals(existing, this))
        {
            Destroy(GameObject);
            return;
        }

        Engine.Scenes.DontDestroyOnLoad(GameObject);
        Instances.AddOrUpdate(Engine, this);
    }

    protected override void OnDestroy() => Dispose();

    private void RemoveHook()
    {
        if (!_isTransformed || _assets is null)
        {
            return;
        }

        if (ReferenceEquals(_assets.AddressTransform, _hook))
        {
            _assets.AddressTransform = _previous;
        }
        else
        {
            Debug.LogWarning("The add-on pack redirection was wrapped by another address transform; it stays until that one is removed.");
        }

        _hook = null;
        _previous = null;
        _isTransformed = false;
    }
}
