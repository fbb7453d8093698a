/*
 * Gives the headset and keyboard rigs their common parts and leaves posing, height and recentring
 * to each of them. A rig's static Create makes the object tree, attaches the rig component to the
 * root, then calls Build, which adds the remaining components and fills the fields. Until Build
 * has run, the properties that expose those parts throw instead of returning null. Consumers read
 * the parts through the interface.
 */
using System.Numerics;
using App.Utilities;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>What both rigs hold: the objects they are built of, the listener, the filters and the shake.</summary>
public abstract class BaseMainCameraRig : Behaviour, IMainCameraRig
{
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
    /// <summary>
    /// The headset rig passes its tracking space here and the keyboard rig its camera object, so
    /// the shake moves a parent of the head and not the head itself.
    /// </summary>
    private Transform? _shakeTargetTransform;

    /// <summary>
    /// Read only when SetHeight runs, so a new value moves nothing until the next call. With 1.75,
    /// a keyboard user height of 1.65 puts the camera object at Y 0.10.
    /// </summary>
    public float StandardHeight { get; set; } = MainCameraRigDefaults.StandardHeight;

    /// <summary>
    /// SetHeight subtracts this from the height when sitting, which raises the camera object by the
    /// same amount.
    /// </summary>
    public float UpAdditionalCameraPositionY { get; set; } = MainCameraRigDefaults.UpAdditionalCameraPositionY;

    public GameObject ContainerObject => GameObject;

    public GameObject CameraObject => Required(_cameraObject);

    public Transform MainCameraTransform => Required(_mainCameraTransform);

    public abstract Transform EyeTransform { get; }

    public GameObject HeadObject => Required(_headObject);

    public GameObject LeftHandObject => Required(_leftHandObject);

    public GameObject RightHandObject => Required(_rightHandObject);

    public GameObject ModalTargetObject => Required(_modalTargetObject);

    public AudioListener CriAtomListener => Required(_criAtomListener);

    public CameraFilterProvider FilterProvider => Required(_cameraFilterProvider);

    public Camera Camera => Required(_camera);

    public abstract float UserHeight { get; }

    public abstract bool IsSitting { get; }

    public abstract float RecenterOffset { get; }

    /// <summary>True while not stopped.</summary>
    public bool IsTracking { get; private set; } = true;

    public IKiruneCameraFilterProvider GetCameraFilterProvider() => FilterProvider;

    // A scenario cannot replace the rig's filters.
    public void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider)
    {
    }

    public void InitializeAudioListener() => CriAtomListener.Enabled = true;

    public abstract void ResetCameraTransformToInitial();

    /// <summary>
    /// Both parts are looked up before the task starts, so an unbuilt rig throws to the caller.
    /// Replacing an earlier shake is left to the caller, through its token.
    /// </summary>
    public void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
        => Required(_cameraShaker).InvokeShakeTask(Required(_shakeTargetTransform), shakeRate, recoverySpeed, cancellationToken).Forget();

    public abstract void SetHeight(float userHeight, bool isSitting);

    /// <summary>
    /// Overrides must call the base, or IsTracking goes stale; the headset rig does so before
    /// halting its followers.
    /// </summary>
    public virtual void StopTracking() => IsTracking = false;

    public virtual void ResumeTracking() => IsTracking = true;

    public abstract void SetFront(Quaternion front);

    public abstract void SetCenter(Vector3 center);

    protected override void Awake() => Engine.Rendering.Graphics.MaximumShaderLod = 300;

    /// <summary>Sets the parts the builder made: the head carries the camera and the listener (left off); the filters go under the camera.</summary>
    protected void Build(GameObject cameraObject, GameObject head, GameObject leftHand, GameObject rightHand, Transform shakeTarget, bool withWallWarning)
    {
        head.Tag = Camera.MainCameraTag;
        var camera = head.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var listener = head.AddComponent<AudioListener>();
        listener.Enabled = false;
        var modal = new GameObject("ModalTarget", head.Transform);
        // Forward is negative Z, so this stands 1.5 m ahead and turns with the head.
        modal.Transform.LocalPosition = new Vector3(0f, 0f, -MainCameraRigDefaults.ModalDistance);
        _cameraObject = cameraObject;
        _headObject = head;
        _mainCameraTransform = head.Transform;
        _camera = camera;
        _leftHandObject = leftHand;
        _rightHandObject = rightHand;
        _modalTargetObject = modal;
        _criAtomListener = listener;
        _shakeTargetTransform = shakeTarget;
        _cameraShaker = GameObject.AddComponent<CameraShaker>();
        // Needs the camera made above. Only the headset rig asks for the wall warning, which the
        // blind detector then drives.
        _cameraFilterProvider = CameraFilters.Create(camera, withWallWarning);
    }

    protected T Required<T>(T? value)
        where T : class
        => value ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not built; make it with its Create.");
}
