using System.Numerics;
using Platform.Engine;

namespace App.Players.Cameras;

/// <summary>
/// The keyboard-only build's rig: container → camera object → a fixed head with the camera, the hands held in front of
/// it. Nothing is tracked: the body's movers turn it, and the user height only moves the camera object.
/// </summary>
public sealed class PCMainCameraRig : BaseMainCameraRig
{
    /// <summary>The eye height the boot and title layouts face.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>The height this rig reports, whatever it is given.</summary>
    public const float FixedUserHeight = 1.65f;

    private static readonly Vector3 LeftHandOffset = new(-0.22f, -0.35f, -0.4f);
    private static readonly Vector3 RightHandOffset = new(0.22f, -0.35f, -0.4f);

    // The desktop rig has no eye point of its own.
    public override Transform EyeTransform => MainCameraTransform;

    public override float UserHeight => FixedUserHeight;

    public override bool IsSitting => false;

    public override float RecenterOffset => 0f;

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
