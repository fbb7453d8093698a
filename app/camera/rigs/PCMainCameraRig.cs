using System.Numerics;
using Platform.Engine;
using Platform.XR;

namespace App.Players.Cameras;

/// <summary>
/// The keyboard-only build's rig: container → camera object → a fixed head with the camera, the hands held in front of
/// it. Nothing is tracked: the body's movers turn it, and the user height only moves the camera object. It is its own
/// tracking origin: with no runtime under it, an origin change is recorded, the head's heading reset is the head put
/// back facing forward, and while looking is suspended the turn keys leave the view alone.
/// </summary>
public sealed class PCMainCameraRig : BaseMainCameraRig, IXRTrackingOrigin
{
    /// <summary>The eye height the boot and title layouts face.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The height this rig reports, whatever it is given.</summary>
    public const float FixedUserHeight = 1.65f;

    private static readonly Vector3 LeftHandOffset = new(-0.22f, -0.35f, -0.4f);
    private static readonly Vector3 RightHandOffset = new(0.22f, -0.35f, -0.4f);

    private readonly List<TrackingOriginType> _trackingOriginChanges = new();
    private TrackingOriginType _trackingOrigin = TrackingOriginType.FloorLevel;

    // The desktop rig has no eye point of its own.
    public override Transform EyeTransform => MainCameraTransform;

    public override float UserHeight => FixedUserHeight;

    public override bool IsSitting => false;

    public override float RecenterOffset => 0f;

    public TrackingOriginType TrackingOrigin
    {
        get => _trackingOrigin;
        set
        {
            if (_trackingOrigin != value)
            {
                _trackingOrigin = value;
                _trackingOriginChanges.Add(value);
            }
        }
    }

    /// <summary>Every change of the tracking origin, in order.</summary>
    public IReadOnlyList<TrackingOriginType> TrackingOriginChanges => _trackingOriginChanges;

    public bool IsLookSuspended { get; set; }

    public void ResetHeadYaw() => MainCameraTransform.LocalRotation = Quaternion.Identity;

    /// <summary>Builds the rig on <paramref name="root"/>: the camera tagged as the main camera, with its listener off.</summary>
    public static PCMainCameraRig Create(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var cameraObject = new GameObject("CameraObject", root.Transform);
        var head = new GameObject("Main Camera", cameraObject.Transform);
        head.Transform.LocalPosition = new Vector3(0f, FixedUserHeight, 0f);
        var left = new GameObject("LeftHandAnchor", head.Transform);
        left.Transform.LocalPosition = LeftHandOffset;
        var right = new GameObject("RightHandAnchor", head.Transform);
        right.Transform.LocalPosition = RightHandOffset;
        var rig = root.AddComponent<PCMainCameraRig>();
        rig.Build(cameraObject, head, left, right, cameraObject.Transform, withWallWarning: false);
        rig.ResetCameraTransformToInitial();
        return rig;
    }

    public override void ResetCameraTransformToInitial()
    {
        Transform.LocalPosition = Vector3.Zero;
        CameraObject.Transform.Rotation = Quaternion.Identity;
        ResetHeadYaw();
    }

    // Nothing is stored: the desktop reports its own fixed height.
    public override void SetHeight(float userHeight, bool isSitting)
    {
        if (isSitting)
        {
            userHeight -= UpAdditionalCameraPositionY;
        }

        var position = CameraObject.Transform.Position;
        CameraObject.Transform.Position = position with { Y = StandardHeight - userHeight };
    }

    public override void SetFront(Quaternion front)
    {
    }

    public override void SetCenter(Vector3 center)
    {
    }
}
