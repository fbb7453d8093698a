/*
 * Hands out the blinder, colour and texture filters through their interfaces, so callers never
 * depend on the concrete classes. The references come from the prefab fields or from Initialize;
 * both write the same fields, so the later write wins. Each property checks its own filter when
 * read, not when set, so one missing filter does not stop the other two from being used.
 */
using Platform.Assets;
using Platform.Engine;

namespace Tolvane.Kirunes.Cameras.Filters;

/// <summary>A scene's three scenario filters, as its camera-filter manager hands them out.</summary>
public sealed class KiruneCameraFilterProvider : Behaviour, IKiruneCameraFilterProvider, IPrefabComponent<KiruneCameraFilterProvider>
{
    private KiruneCameraBlinder? _cameraBlinder;
    private KiruneCameraColorFilter? _colorCameraFilter;
    private KiruneCameraTextureFilter? _textureCameraFilter;

    public IKiruneCameraFilter CameraBlinder => Required(_cameraBlinder);

    public IKiruneCameraColorFilter ColorCameraFilter => Required(_colorCameraFilter);

    public IKiruneCameraTextureFilter TextureCameraFilter => Required(_textureCameraFilter);

    public static void DescribePrefabFields(PrefabFields<KiruneCameraFilterProvider> fields) => fields
        .Reference<KiruneCameraBlinder>("cameraBlinder", static (c, v) => c._cameraBlinder = v)
        .Reference<KiruneCameraColorFilter>("colorCameraFilter", static (c, v) => c._colorCameraFilter = v)
        .Reference<KiruneCameraTextureFilter>("textureCameraFilter", static (c, v) => c._textureCameraFilter = v);

    public void Initialize(KiruneCameraBlinder cameraBlinder, KiruneCameraColorFilter colorCameraFilter, KiruneCameraTextureFilter textureCameraFilter)
    {
        _cameraBlinder = cameraBlinder;
        _colorCameraFilter = colorCameraFilter;
        _textureCameraFilter = textureCameraFilter;
    }

    /// <summary>
    /// T is inferred from the field, so the message names the concrete class, such as
    /// KiruneCameraBlinder, not the interface the property returns.
    /// </summary>
    private T Required<T>(T? filter)
        where T : class
        => filter ?? throw new InvalidOperationException($"The camera filters on '{GameObject.Name}' have no {typeof(T).Name}.");
}
