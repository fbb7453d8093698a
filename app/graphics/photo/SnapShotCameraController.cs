using App.Players.Cameras;
using App.Systems.Converters;
using App.Systems.TextData;
using App.Talks;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Rendering;
using Platform.Services;
using Platform.Tasks;
using Platform.Video;

namespace App.Graphics.Photos;

/// <summary>
/// The working part of the in-game camera: a finder camera whose live picture shows on the item, and a shot camera
/// that draws the photo into its texture. A shot blinks the view black for a moment, converts the picture over five
/// frames, has it stored and says on the HUD whether it was. However a shot ends, the camera is usable again.
/// </summary>
public sealed partial class SnapShotCameraController : Behaviour, ISnapShotCamera, IDisposable, IPrefabComponent<SnapShotCameraController>
{
    public const float MaxFieldOfView = 70f;
    public const float MinFieldOfView = 10f;
    public const float FovDegreesPerInput = 5f;
    public const int ConvertJobCount = 5;
    public const int ExposureFrames = 2;
    public const float BlinkSeconds = 0.1f;
    public const string SnapShotFileName = "SnapShot";

    private Camera? _finderCamera;
    private Camera? _shotCamera;
    private MeshRenderer? _saveRawImage;
    private GameObject? _rootGameObject;
    private string? _toastMessageSprite;
    private MeshRenderer? _indicator;
    private TextTable? _successTextTable;
    private TextTable? _failedTextTable;
    private Texture2D? _currentShotTexture;
    private RenderTexture? _shotRenderTexture;
    private Transform? _ownTransform;
    private CancellationTokenSource? _positionUpdateCts;
    private ISnapShotRepository? _snapShotRepository;
    private bool _isActive;

    public bool IsSavingTexture { get; private set; }

    /// <summary>The finder camera, whose view is also the shot's.</summary>
    public Camera? Camera => _finderCamera;

    public Camera? ShotCamera => _shotCamera;

    /// <summary>The last converted photo; none before the first, and destroyed when the next shot starts.</summary>
    public Texture2D? CurrentShotTexture => _currentShotTexture;

    public static void DescribePrefabFields(PrefabFields<SnapShotCameraController> fields) => fields
        .Reference<Camera>("finderCamera", static (c, v) => c._finderCamera = v)
        .Reference<Camera>("shotCamera", static (c, v) => c._shotCamera = v)
        .Reference<MeshRenderer>("saveRawImage", static (c, v) => c._saveRawImage = v)
        .Reference<GameObject>("rootGameObject", static (c, v) => c._rootGameObject = v)
        .String("toastMessageSprite", static (c, v) => c._toastMessageSprite = v)
        .Reference<MeshRenderer>("indicator", static (c, v) => c._indicator = v)
        .Asset<TextTable>("successTextTable", static (c, v) => c._successTextTable = v)
        .Asset<TextTable>("failedTextTable", static (c, v) => c._failedTextTable = v);

    /// <summary>Where photos go; without a binding, the gallery of this device.</summary>
    [Inject]
    public void Contract(ISnapShotRepository? snapShotRepository = null) => _snapShotRepository = snapShotRepository;

    /// <summary>Sets what a template made in code has instead of prefab fields.</summary>
    public void Configure(Camera finderCamera, Camera shotCamera, GameObject rootGameObject, MeshRenderer? saveRawImage, MeshRenderer? indicator, TextTable? successTextTable, TextTable? failedTextTable, string? toastMessageSprite = null)
    {
        _finderCamera = finderCamera;
        _shotCamera = shotCamera;
        _rootGameObject = rootGameObject;
        _saveRawImage = saveRawImage;
        _indicator = indicator;
        _successTextTable = successTextTable;
        _failedTextTable = failedTextTable;
        _toastMessageSprite = toastMessageSprite;
    }

    public void Activate()
    {
        _isActive = true;
        SetEnabled(_finderCamera, !IsSavingTexture);
        _rootGameObject?.SetActive(true);
    }

    public void DeActivate()
    {
        _isActive = false;
        SetEnabled(_finderCamera, false);
        _rootGameObject?.SetActive(false);
    }

    public void SetFovBy1DInput(float input)
    {
        if (_finderCamera is not { } finder || !float.IsFinite(input))
        {
            return;
        }

        var fov = Math.Clamp(finder.FieldOfView - (input * FovDegreesPerInput), MinFieldOfView, MaxFieldOfView);
        finder.FieldOfView = fov;
        if (_shotCamera is { } shot)
        {
            shot.FieldOfView = fov;
        }
    }

    public void ToggleIndicator(bool isActive)
    {
        if (_indicator is { } indicator)
        {
            indicator.Enabled = isActive;
        }
    }

    public void Dispose()
    {
        _positionUpdateCts?.Cancel();
        _positionUpdateCts?.Dispose();
        _positionUpdateCts = null;
    }

    protected override void Start()
    {
        _ownTransform = Transform;
        _snapShotRepository ??= new MobileSnapShotRepository(new DesktopGalleryService(Engine.Paths, Engine.Console.LogWarning), new JpegImageEncoder());
        _shotRenderTexture = _shotCamera?.TargetTexture;
        SetEnabled(_shotCamera, false);

        // Until the item is grabbed the finder draws nothing: its picture is seen only on the shown body.
        SetEnabled(_finderCamera, _isActive);
        ShowOnRawImage(_currentShotTexture);
        _rootGameObject?.SetActive(_isActive);
        ToggleIndicator(false);
    }

    protected override void OnDestroy()
    {
        Dispose();
        _currentShotTexture?.Destroy();
        base.OnDestroy();
    }

    private void ShowOnRawImage(Texture? texture)
    {
        if (_saveRawImage is { } image && image.Material is { } material)
        {
            material.RuntimeTexture = texture;
            image.Enabled = texture is not null;
        }
    }

    private static void SetEnabled(Camera? camera, bool enabled)
    {
        if (camera is not null && camera.IsAlive())
        {
            camera.Enabled = enabled;
        }
    }
}
