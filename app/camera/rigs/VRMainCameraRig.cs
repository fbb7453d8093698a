using System.Numerics;
using App.Utilities;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Utilities;

namespace App.Players.Cameras;

/// <summary>
/// The headset's rig: container (recentre yaw) → camera object (height) → tracking space (shake) → the tracked head
/// with the camera, and the tracked hands. It follows the VR runtime; on the desktop that is the desktop headset, whose
/// simulated eye height it sets from the user height so that the correction works as it does on a worn headset.
/// </summary>
public sealed class VRMainCameraRig : BaseMainCameraRig
{
    public const float DefaultFixedAdjustValue = 0.1f;

    /// <summary>How far below the top of a simulated user's head the desktop headset's eyes sit.</summary>
    public const float SimulatedEyeBelowCrown = 0.1f;

    // A simulated eye never goes below this, whatever height is asked.
    private const float MinimumSimulatedEyeHeight = 0.3f;

    private Transform? _eyeTransform;
    private GameObject? _trackingSpaceObject;
    private IXRTracking? _tracking;
    private float _userHeight;
    private bool _isSitting;
    private float _recenterOffset;

    public float FixedAdjustValue { get; set; } = DefaultFixedAdjustValue;

    /// <summary>Objects that follow the head with a lag (dialogue windows and the like).</summary>
    public TargetDelayFollower[] FollowTargets { get; set; } = [];

    /// <summary>The modal UI's local height last worked out by <see cref="SetHeight"/>.</summary>
    public float ModalHeight { get; private set; }

    /// <summary>Told the modal UI's height at each <see cref="SetHeight"/> (the modal's position controller).</summary>
    public Action<float>? ModalHeightReceiver { get; set; }

    public override Transform EyeTransform => Required(_eyeTransform);

    /// <summary>The headset's tracking space; the shake moves it.</summary>
    public GameObject TrackingSpaceObject => Required(_trackingSpaceObject);

    public override float UserHeight => _userHeight;

    public override bool IsSitting => _isSitting;

    public override float RecenterOffset => _recenterOffset;

    /// <summary>Builds the rig under <paramref name="parent"/>, following <paramref name="tracking"/>.</summary>
    public static VRMainCameraRig Create(Transform? parent, IXRTracking tracking)
    {
        ArgumentNullException.ThrowIfNull(tracking);
        var container = parent is null ? new GameObject(nameof(VRMainCameraRig)) : new GameObject(nameof(VRMainCameraRig), parent);
        var cameraObject = new GameObject("CameraObject", container.Transform);
        var trackingSpace = new GameObject("TrackingSpace", cameraObject.Transform);
        var head = TrackedAnchor("CenterEyeAnchor", TrackedDevice.Head, trackingSpace.Transform, tracking);
        var eye = new GameObject("EyePoint", head.Transform);
        var left = TrackedAnchor("LeftHandAnchor", TrackedDevice.LeftController, trackingSpace.Transform, tracking);
        var right = TrackedAnchor("RightHandAnchor", TrackedDevice.RightController, trackingSpace.Transform, tracking);
        var rig = container.AddComponent<VRMainCameraRig>();
        rig.Build(cameraObject, head, left, right, trackingSpace.Transform, withWallWarning: true);
        rig.Camera.NearClipPlane = 0.03f;
        rig._tracking = tracking;
        rig._trackingSpaceObject = trackingSpace;
        rig._eyeTransform = eye.Transform;
        tracking.Recentered += rig.RefreshRecenterOffset;
        return rig;
    }

    public override void ResetCameraTransformToInitial()
    {
        Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.LocalRotation = Quaternion.Identity;
        if (_tracking is IXRTrackingOrigin origin)
        {
            // The desktop head turns back to forward itself, so its yaw reads 0 and the correction stays 0.
            origin.ResetHeadYaw();
            HeadObject.GetComponent<TrackedPoseFollower>()?.Follow();
        }

        RecenterAngle();
    }

    public override void SetHeight(float userHeight, bool isSitting)
    {
        _userHeight = userHeight;
        _isSitting = isSitting;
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

    public override void StopTracking()
    {
        base.StopTracking();
        foreach (var follower in FollowTargets)
        {
            follower.StopFollow();
        }
    }

    public override void ResumeTracking()
    {
        base.ResumeTracking();
        foreach (var follower in FollowTargets)
        {
            follower.ResumeFollow();
        }
    }

    public override void SetFront(Quaternion front)
    {
        var e = MathUtil.ToEulerDegrees(front);
        var h = MainCameraTransform.EulerAngles.Y;
        var c = CameraObject.Transform.EulerAngles;
        CameraObject.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(e.X, e.Y - (h - c.Y), e.Z));
    }

    public override void SetCenter(Vector3 center)
    {
        var h = MainCameraTransform.Position;
        var c = CameraObject.Transform.Position;
        CameraObject.Transform.Position = new Vector3(center.X - (h.X - c.X), center.Y - (h.Y - c.Y), center.Z);
    }

    /// <summary>The runtime's own recentre: the yaw correction is cleared.</summary>
    public void RefreshRecenterOffset()
    {
        _recenterOffset = 0f;
        Transform.LocalRotation = Quaternion.Identity;
    }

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
        _recenterOffset = -y;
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
}
