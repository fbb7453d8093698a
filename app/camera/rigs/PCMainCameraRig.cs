using System.Numerics;
using App.Utilities;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The keyboard-only build's rig: container → camera object → a fixed head with the camera, the hands held in front of
/// it. Nothing is tracked: the body's movers turn it, and the user height only moves the camera object.
/// </summary>
public sealed class PCMainCameraRig : Behaviour, IMainCameraRig
{
    /// <summary>The eye height the boot and title layouts face.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The height this rig reports, whatever it is given.</summary>
    public const float FixedUserHeight = 1.65f;

    private static readonly Vector3 LeftHandOffset = new(-0.22f, -0.35f, -0.4f);
    private static readonly Vector3 RightHandOffset = new(0.22f, -0.35f, -0.4f);

    private GameObject? _cameraObject;
    private Transform? _mainCameraTransform;
    private GameObject? _headObject;
    private GameObject? _leftHandObject;
    private GameObject? _rightHandObject;
    private GameObject? _modalTargetObject;
    private AudioListener? _criAtomListener;
    private CameraShaker? _cameraShaker;
    private Camera? _camera;
    private CameraFilterProvider? _cameraFilterProvider;
    private Transform? _shakeTargetTransform;

    public float StandardHeight { get; set; } = MainCameraRigDefaults.StandardHeight;

    public float UpAdditionalCameraPositionY { get; set; } = MainCameraRigDefaults.UpAdditionalCameraPositionY;

    public GameObject ContainerObject => GameObject;

    public GameObject CameraObject => Required(_cameraObject);

    public Transform MainCameraTransform => Required(_mainCameraTransform);

    // The desktop rig has no eye point of its own.
    public Transform EyeTransform => MainCameraTransform;

    public GameObject HeadObject => Required(_headObject);

    public GameObject LeftHandObject => Required(_leftHandObject);

    public GameObject RightHandObject => Required(_rightHandObject);

    public GameObject ModalTargetObject => Required(_modalTargetObject);

    public AudioListener CriAtomListener => Required(_criAtomListener);

    public CameraFilterProvider FilterProvider => Required(_cameraFilterProvider);

    public Camera Camera => Required(_camera);

    public float UserHeight => FixedUserHeight;

    public bool IsSitting => false;

    public float RecenterOffset => 0f;

    /// <summary>True while not stopped; the desktop rig has no followers to stop.</summary>
    public bool IsTracking { get; private set; } = true;

    /// <summary>Builds the rig on <paramref name="root"/>: the camera tagged as the main camera, with its listener off.</summary>
    public static PCMainCameraRig Create(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cameraObject = new GameObject("CameraObject", root.Transform);
        var head = new GameObject("Main Camera", cameraObject.Transform) { Tag = Camera.MainCameraTag };
        head.Transform.LocalPosition = new Vector3(0f, FixedUserHeight, 0f);
        var camera = head.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var listener = head.AddComponent<AudioListener>();
        listener.Enabled = false;
        var left = new GameObject("LeftHandAnchor", head.Transform);
        left.Transform.LocalPosition = LeftHandOffset;
        var right = new GameObject("RightHandAnchor", head.Transform);
        right.Transform.LocalPosition = RightHandOffset;
        var modal = new GameObject("ModalTarget", head.Transform);
        modal.Transform.LocalPosition = new Vector3(0f, 0f, -MainCameraRigDefaults.ModalDistance);

        var rig = root.AddComponent<PCMainCameraRig>();
        rig._cameraObject = cameraObject;
        rig._shakeTargetTransform = cameraObject.Transform;
        rig._headObject = head;
        rig._mainCameraTransform = head.Transform;
        rig._camera = camera;
        rig._leftHandObject = left;
        rig._rightHandObject = right;
        rig._modalTargetObject = modal;
        rig._criAtomListener = listener;
        rig._cameraShaker = root.AddComponent<CameraShaker>();
        rig._cameraFilterProvider = CameraFilters.Create(camera, withWallWarning: false);
        rig.ResetCameraTransformToInitial();
        return rig;
    }

    public IKiruneCameraFilterProvider GetCameraFilterProvider() => FilterProvider;

    public void SetCameraFilterProvider(IKiruneCameraFilterProvider provider)
    {
    }

    public void InitializeAudioListener() => CriAtomListener.Enabled = true;

    public void ResetCameraTransformToInitial()
    {
        Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.Rotation = Quaternion.Identity;
    }

    public void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
        => Required(_cameraShaker).InvokeShakeTask(Required(_shakeTargetTransform), shakeRate, recoverySpeed, cancellationToken).Forget();

    // Nothing is stored: the desktop reports its own fixed height.
    public void SetHeight(float userHeight, bool isSitting)
    {
        if (isSitting)
        {
            userHeight -= UpAdditionalCameraPositionY;
        }

        var position = CameraObject.Transform.Position;
        CameraObject.Transform.Position = position with { Y = StandardHeight - userHeight };
    }

    public void StopTracking() => IsTracking = false;

    public void ResumeTracking() => IsTracking = true;

    public void SetFront(Quaternion front)
    {
    }

    public void SetCenter(Vector3 center)
    {
    }

    protected override void Awake() => Engine.Rendering.Graphics.MaximumShaderLod = 300;

    private T Required<T>(T? value)
        where T : class
        => value ?? throw new InvalidOperationException($"{nameof(PCMainCameraRig)} on '{GameObject.Name}' is not built; make it with {nameof(Create)}.");
}
