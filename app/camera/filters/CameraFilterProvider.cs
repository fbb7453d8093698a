using Platform.Engine;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Cameras.PlayableAssets;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// Every screen filter of one camera: the three that scenarios drive and the game's own overlays, each driven by its
/// own owner (the damage intake, the blink, the move vignette, the wall detectors, the player core).
/// </summary>
public sealed class CameraFilterProvider : Behaviour, IKiruneCameraFilterProvider
{
    private KiruneCameraBlinder? _cameraBlinder;
    private KiruneCameraColorFilter? _colorCameraFilter;
    private KiruneCameraTextureFilter? _textureCameraFilter;
    private DamageCameraFilter? _damageCameraFilter;
    private BlinkCameraFilter? _blinkCameraFilter;
    private MovementCameraFilter? _movementCameraBlinder;
    private EnterWallInsideWaningFilter? _enterWallInsideWaningFilter;
    private EnemyEliminateFilter? _enemyEliminateFilter;

    public IKiruneCameraFilter CameraBlinder => Required(_cameraBlinder);

    public IKiruneCameraColorFilter ColorCameraFilter => Required(_colorCameraFilter);

    public IKiruneCameraTextureFilter TextureCameraFilter => Required(_textureCameraFilter);

    public DamageCameraFilter DamageCameraFilter => Required(_damageCameraFilter);

    public BlinkCameraFilter BlinkCameraFilter => Required(_blinkCameraFilter);

    public MovementCameraFilter MovementCameraBlinder => Required(_movementCameraBlinder);

    public EnterWallInsideWaningFilter EnterWallInsideWaningFilter => Required(_enterWallInsideWaningFilter);

    public EnemyEliminateFilter EnemyEliminateFilter => Required(_enemyEliminateFilter);

    /// <summary>Sets every filter; the rig's builder calls it once.</summary>
    public void Initialize(
        KiruneCameraBlinder cameraBlinder,
        KiruneCameraColorFilter colorCameraFilter,
        KiruneCameraTextureFilter textureCameraFilter,
        DamageCameraFilter damageCameraFilter,
        BlinkCameraFilter blinkCameraFilter,
        MovementCameraFilter movementCameraBlinder,
        EnterWallInsideWaningFilter enterWallInsideWaningFilter,
        EnemyEliminateFilter enemyEliminateFilter)
    {
        _cameraBlinder = cameraBlinder;
        _colorCameraFilter = colorCameraFilter;
        _textureCameraFilter = textureCameraFilter;
        _damageCameraFilter = damageCameraFilter;
        _blinkCameraFilter = blinkCameraFilter;
        _movementCameraBlinder = movementCameraBlinder;
        _enterWallInsideWaningFilter = enterWallInsideWaningFilter;
        _enemyEliminateFilter = enemyEliminateFilter;
    }

    private T Required<T>(T? filter)
        where T : class
        => filter ?? throw new InvalidOperationException($"The camera filters on '{GameObject.Name}' have no {typeof(T).Name}.");
}

/// <summary>Tells scenario timelines which filters to drive: the rig's own, unless one was set.</summary>
public sealed class PlayerCameraFilterManager : BaseKiruneCameraFilterManager
{
    private IKiruneCameraFilterProvider? _provider;

    public CameraFilterProvider? InitialProvider { get; set; }

    public override IKiruneCameraFilterProvider GetCameraFilterProvider()
        => _provider ?? InitialProvider ?? throw new InvalidOperationException($"{nameof(PlayerCameraFilterManager)} on '{GameObject.Name}' has no filters.");

    public override void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider) => _provider = provider;
}

/// <summary>
/// Switches a filter's object on and off, skipping calls that would change nothing. Each switcher remembers the state
/// it last set for its own object, starting from on (the object is assumed to start active).
/// </summary>
public sealed class CameraFilterActiveSwitcher
{
    private readonly GameObject _targetBlinderObject;
    private readonly Lock _lock = new();
    private bool _isRendererActive = true;

    public CameraFilterActiveSwitcher(GameObject targetBlinderObject)
    {
        ArgumentNullException.ThrowIfNull(targetBlinderObject);
        _targetBlinderObject = targetBlinderObject;
    }

    public void Activate() => ToggleRendererActive(true);

    public void Deactivate() => ToggleRendererActive(false);

    private void ToggleRendererActive(bool isActive)
    {
        lock (_lock)
        {
            if (_isRendererActive != isActive)
            {
                _isRendererActive = isActive;
                _targetBlinderObject.SetActive(isActive);
            }
        }
    }
}
