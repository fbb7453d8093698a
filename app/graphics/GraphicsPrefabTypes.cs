using App.Graphics.Photos;
using App.Localizations;
using Platform.Assets;

namespace App.Graphics;

/// <summary>
/// The graphics component types, as the items' and the check level's prefab files name them. The photo camera names
/// its message tables as assets, so their contract is made known to the asset database with it.
/// </summary>
public sealed class GraphicsPrefabTypes : IPrefabTypeSource
{
    private readonly AssetDatabase _assets;

    public GraphicsPrefabTypes(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        _assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        types.Add<SnapShotCameraController>()
            .Add<K2.K2ShaderChanger>()
            .Add<K2.K2ShaderStageChanger>()
            .Add<K2.StaticSrpBreaker>()
            .Add<Lights.LightSwitcher>()
            .Add<Lights.DropShadowUpdateInvoker>()
            .Add<OverDraws.StaticOverDrawTarget>();
    }
}
