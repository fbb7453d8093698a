using System.Numerics;
using App.Utilities;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The headset's rig: container (recentre yaw) → camera object (height) → tracking space (shake) → the tracked head
/// with the camera, and the tracked hands. It follows the VR runtime; on the desktop that is the desktop headset, whose
/// simulated eye height it sets from the user height so that the correction works as it does on a worn headset.
/// </summary>
public sealed class VRMainCameraRig : Behaviour, IMainCameraRig
{
    public const float DefaultFixedAdjustValue = 0.1f;

    /// <summary>How far below the top of a simulated user's head the desktop headset's eyes sit.</summary>
    public const float SimulatedEyeBelowCrown = 0.1f;

    // A simulated eye never goes below this, whatever height is asked.
    private const float MinimumSimulatedEyeHeight = 0.3f;

    private GameObject? _cameraObject;
    private Transform? _mainCameraTransform;
    private Transform? _eyeTransform;
    private GameObject? _trackingSpaceObject;
    private GameObject? _headObject;
    private GameObject? _leftHandObject;
    private GameObject? _rightHandObject;
    private GameObject? _modalTargetObject;
    private AudioListener? _criAtomListener;
    private CameraShaker? _cameraShaker;
    private Camera? _camera;
    private CameraFilterProvider? _cameraFilterProvider;
    private Transform? _shakeTargetTransform;
    private IXRTracking? _tracking;

    public float StandardHeight { get; set; } = MainCameraRigDefaults.StandardHeight;

    public float UpAdditionalCameraPositionY { get; set; } = MainCameraRigDefaults.UpAdditionalCameraPositionY;

    public float FixedAdjustValue { get; set; } = DefaultFixedAdjustValue;

    /// <summary>Objects that follow the head with a lag (dialogue windows and the like).</summary>
    public TargetDelayFollower[] FollowTargets { get; set; } = [];

    /// <summary>The modal UI's local height last worked out by <see cref="SetHeight"/>.</summary>
    public float ModalHeight { get; private set; }

    /// <summary>Told the modal UI's height at each <see cref="SetHeight"/> (the modal's position controller).</summary>
    public Action<float>? ModalHeightReceiver { get; set; }

    public GameObject ContainerObject => GameObject;

    public GameObject CameraObject => Required(_cameraObject);

    public Transform MainCameraTransform => Required(_mainCameraTransform);

    public Transform EyeTransform => Required(_eyeTransform);

    /// <summary>The headset's tracking space; the shake moves it.</summary>
    public GameObject TrackingSpaceObject => Required(_trackingSpaceObject);

    public GameObject HeadObject => Required(_headObject);

    public GameObject LeftHandObject => Required(_leftHandObject);

    public GameObject RightHandObject => Required(_rightHandObject);

    public GameObject ModalTargetObject => Required(_modalTargetObject);

    public AudioListener CriAtomListener => Required(_criAtomListener);

    public CameraFilterProvider FilterProvider => Required(_cameraFilterProvider);

    public Camera Camera => Required(_camera);

    public float UserHeight { get; set; }

    public bool IsSitting { get; set; }

    public float RecenterOffset { get; set; }

    /// <summary>True while the followers follow.</summary>
    public bool IsTracking { get; private set; } = true;

    /// <summary>Builds the rig under <paramref name="parent"/>, following <paramref name="tracking"/>.</summary>
    public static VRMainCameraRig Create(Transform? parent, IXRTracking tracking)
    {
        ArgumentNullException.ThrowIfNull(tracking);
        var container = parent is null ? new GameObject(nameof(VRMainCameraRig)) : new GameObject(nameof(VRMainCameraRig), parent);
        var cameraObject = new GameObject("CameraObject", container.Transform);
        var trackingSpace = new GameObject("TrackingSpace", cameraObject.Transform);
        var head = TrackedAnchor("CenterEyeAnchor", TrackedDevice.Head, trackingSpace.Transform, tracking);
        head.Tag = Camera.MainCameraTag;
        var camera = head.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.NearClipPlane = 0.03f;
        var listener = head.AddComponent<AudioListener>();
        listener.Enabled = false;
        var eye = new GameObject("EyePoint", head.Transform);
        var modal = new GameObject("ModalTarget", head.Transform);
        modal.Transform.LocalPosition = new Vector3(0f, 0f, -MainCameraRigDefaults.ModalDistance);
        var left = TrackedAnchor("LeftHandAnchor", TrackedDevice.LeftController, trackingSpace.Transform, tracking);
        var right = TrackedAnchor("RightHandAnchor", TrackedDevice.RightController, trackingSpace.Transform, tracking);

        var rig = container.AddComponent<VRMainCameraRig>();
        rig._tracking = tracking;
        rig._cameraObject = cameraObject;
        rig._trackingSpaceObject = trackingSpace;
        rig._shakeTargetTransform = trackingSpace.Transform;
        rig._headObject = head;
        rig._mainCameraTransform = head.Transform;
        rig._camera = camera;
        rig._eyeTransform = eye.Transform;
        rig._modalTargetObject = modal;
        rig._leftHandObject = left;
        rig._rightHandObject = right;
        rig._criAtomListener = listener;
        rig._cameraShaker = container.AddComponent<CameraShaker>();
        rig._cameraFilterProvider = CameraFilters.Create(camera, withWallWarning: true);
        tracking.Recentered += rig.RefreshRecenterOffset;
        return rig;
    }

    public IKiruneCameraFilterProvider GetCameraFilterProvider() => FilterProvider;

    // A scenario cannot replace the rig's filters.
    public void SetCameraFilterProvider(IKiruneCameraFilterProvider provider)
    {
    }

    public void InitializeAudioListener() => CriAtomListener.Enabled = true;

    public void ResetCameraTransformToInitial()
    {
        Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.LocalRotation = Quaternion.Identity;
        RecenterAngle();
    }

    public void InvokeShakeTask(float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
        => Required(_cameraShaker).InvokeShakeTask(Required(_shakeTargetTransform), shakeRate, recoverySpeed, cancellationToken).Forget();

    public void SetHeight(float userHeight, bool isSitting)
    {
        UserHeight = userHeight;
        IsSitting = isSitting;
        var adjust = userHeight + FixedAdjustValue;
        if (isSitting)
        {
            adjust -= UpAdditionalCameraPositionY;
        }

        ModalHeight = isSitting ? adjust - 0.3f : adjust - 0.4f;
        ModalHeightReceiver?.Invoke(ModalHeight);
        var local = CameraObject.Transform.LocalPosition;
        CameraObject.Transform.LocalPosition = local with { Y = StandardHeight - adjust };
        if (_tracking is DesktopHeadset desktop)
        {
            // A user of this height wears the desktop headset: its eyes sit where theirs would.
            var eye = userHeight - SimulatedEyeBelowCrown - (isSitting ? UpAdditionalCameraPositionY : 0f);
            desktop.EyeHeight = MathF.Max(MinimumSimulatedEyeHeight, eye);
        }
    }

    public void StopTracking()
    {
        IsTracking = false;
        foreach (var follower in FollowTargets)
        {
            follower.StopFollow();
        }
    }

    public void ResumeTracking()
    {
        IsTracking = true;
        foreach (var follower in FollowTargets)
        {
            follower.ResumeFollow();
        }
    }

    public void SetFront(Quaternion front)
    {
        var e = MathUtil.ToEulerDegrees(front);
        var h = MainCameraTransform.EulerAngles.Y;
        var c = CameraObject.Transform.EulerAngles;
        CameraObject.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(e.X, e.Y - (h - c.Y), e.Z));
    }

    public void SetCenter(Vector3 center)
    {
        var h = MainCameraTransform.Position;
        var c = CameraObject.Transform.Position;
        CameraObject.Transform.Position = new Vector3(center.X - (h.X - c.X), center.Y - (h.Y - c.Y), center.Z);
    }

    /// <summary>The runtime's own recentre: the yaw correction is cleared.</summary>
    public void RefreshRecenterOffset()
    {
        RecenterOffset = 0f;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Awake() => Engine.Rendering.Graphics.MaximumShaderLod = 300;

    protected override void OnDestroy()
    {
        if (_tracking is not null)
        {
            _tracking.Recentered -= RefreshRecenterOffset;
        }

        base.OnDestroy();
    }

    private void RecenterAngle()
    {
        var y = MainCameraTransform.EulerAngles.Y;
        RecenterOffset = -y;
        Transform.Rotate(new Vector3(0f, -y, 0f));
    }

    private static GameObject TrackedAnchor(string name, TrackedDevice device, Transform trackingSpace, IXRTracking tracking)
    {
        var anchor = new GameObject(name, trackingSpace);
        var follower = anchor.AddComponent<TrackedPoseFollower>();
        follower.Device = device;
        follower.Tracking = tracking;
        return anchor;
    }

    private T Required<T>(T? value)
        where T : class
        => value ?? throw new InvalidOperationException($"{nameof(VRMainCameraRig)} on '{GameObject.Name}' is not built; make it with {nameof(Create)}.");
}
