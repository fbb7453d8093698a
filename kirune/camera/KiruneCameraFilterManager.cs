using Platform.Assets;
using Tolvane.Kirunes.Cameras.PlayableAssets;

namespace Tolvane.Kirunes.Cameras;

/// <summary>A scene's camera filters: the provider set at run time, else the one authored with the scene.</summary>
public sealed class KiruneCameraFilterManager : BaseKiruneCameraFilterManager, IPrefabComponent<KiruneCameraFilterManager>
{
    private IKiruneCameraFilterProvider? _provider;

    public IKiruneCameraFilterProvider? InitialProvider { get; set; }

    public static void DescribePrefabFields(PrefabFields<KiruneCameraFilterManager> fields) => fields
        .Reference<IKiruneCameraFilterProvider>("initialProvider", static (c, v) => c.InitialProvider = v);

    public override IKiruneCameraFilterProvider? GetCameraFilterProvider() => _provider ?? InitialProvider;

    /// <summary>None falls back to the authored provider.</summary>
    public override void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider) => _provider = provider;
}

/// <summary>The runner's own filter manager: it belongs to no scene object and holds no provider until given one.</summary>
public sealed class DetachedKiruneCameraFilterManager : IKiruneCameraFilterManager
{
    private IKiruneCameraFilterProvider? _provider;

    public IKiruneCameraFilterProvider? GetCameraFilterProvider() => _provider;

    public void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider) => _provider = provider;
}
