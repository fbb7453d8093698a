using System.Numerics;
using App.Animations;
using App.Players.Cameras;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Scenes.Cinema;

/// <summary>
/// Carries the player's rig to the first active shot camera at the end of every frame: pushed along the camera's
/// forward by an amount its field of view gives, with the cinema box around the viewer scaled to the shot's framing.
/// The headset view cannot be cut or zoomed, so the cameras serve only as poses and never render.
/// </summary>
public sealed class CinemaCameraRunner : Behaviour, IPrefabComponent<CinemaCameraRunner>
{
    private Transform? _cameraRigTransform;
    private Vector3 _initScale = Vector3.One;
    private LinearAnimationCache _positionLinearAnimationCache;
    private LinearAnimationCache _scaleLinearAnimationCache;
    private IMainCameraRig? _cameraRig;

    public Transform? Anchor { get; set; }

    /// <summary>Normally a child of <see cref="Anchor"/>: its world rotation becomes the rig's.</summary>
    public Transform? AnchorOffsetForPlayerRotation { get; set; }

    public Transform? CinemaBox { get; set; }

    /// <summary>Field of view to the push along the camera's forward, in metres.</summary>
    public FloatCurve PositionCurve { get; set; } = FloatCurve.Linear(0f, 0f);

    /// <summary>The shot's framing to the cinema box's scale factor.</summary>
    public FloatCurve ScaleCurve { get; set; } = FloatCurve.Linear(0f, 1f / CameraFovInfo.DefaultClip);

    public static void DescribePrefabFields(PrefabFields<CinemaCameraRunner> fields) => fields
        .Reference<Transform>("anchor", static (c, v) => c.Anchor = v)
        .Reference<Transform>("anchorOffsetForPlayerRotation", static (c, v) => c.AnchorOffsetForPlayerRotation = v)
        .Reference<Transform>("cinemaBox", static (c, v) => c.CinemaBox = v)
        .Curve("positionCurve", static (c, v) => c.PositionCurve = v)
        .Curve("scaleCurve", static (c, v) => c.ScaleCurve = v);

    public void Initialize(IMainCameraRig cameraRig)
    {
        _cameraRig = cameraRig ?? throw new ArgumentNullException(nameof(cameraRig));
        _cameraRigTransform = cameraRig.CameraObject.Transform;
        _positionLinearAnimationCache = new LinearAnimationCache(PositionCurve);
        _scaleLinearAnimationCache = new LinearAnimationCache(ScaleCurve);
        cameraRig.CameraObject.SetActive(true);
    }

    /// <summary>Starts the tracking loop, which runs until <paramref name="cancellationToken"/> is cancelled, and returns at once.</summary>
    public void InvokeCinemaCameraTracking(IReadOnlyList<CameraFovInfo?> fovInfos, float fovOffset, bool isFollowOnly, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(fovInfos);
        _initScale = CinemaBox?.LocalScale ?? Vector3.One;
        Track(fovInfos, fovOffset, isFollowOnly, cancellationToken).Forget();
    }

    private async ValueTask Track(IReadOnlyList<CameraFovInfo?> fovInfos, float fovOffset, bool isFollowOnly, CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.LastPreLateUpdate, cancellationToken).SuppressCancellationThrow())
        {
            TrackOnce(fovInfos, fovOffset, isFollowOnly);
        }
    }

    /// <summary>One frame of tracking: every shot camera off, then the rig to the first active one; none leaves the last pose.</summary>
    public void TrackOnce(IReadOnlyList<CameraFovInfo?> fovInfos, float fovOffset, bool isFollowOnly)
    {
        UpdateAllCameraStatusBy(fovInfos);
        if (FindFirstActiveFovInfo(fovInfos) is not { TargetCamera: { } camera } entry || _cameraRig is not { } rig)
        {
            return;
        }

        if (isFollowOnly)
        {
            PutHeadOn(rig, camera.Transform.Position);
            if (Anchor is { } anchor)
            {
                anchor.Rotation = camera.Transform.Rotation;
            }

            if (_cameraRigTransform is { } rigTransform && AnchorOffsetForPlayerRotation is { } offset)
            {
                rigTransform.Rotation = offset.Rotation;
            }

            return;
        }

        UpdateAnchorsTransform(entry, fovOffset);
    }

    public void UpdateAnchorsTransform(CameraFovInfo fovInfo, float fovOffset)
    {
        ArgumentNullException.ThrowIfNull(fovInfo);
        if (fovInfo.TargetCamera is not { } camera || _cameraRig is not { } rig)
        {
            return;
        }

        var p = camera.Transform.Position;
        var q = camera.Transform.Rotation;
        var f = camera.Transform.Forward;
        if (Anchor is { } anchor)
        {
            anchor.Position = p;
            anchor.Rotation = q;
        }

        if (_cameraRigTransform is { } rigTransform && AnchorOffsetForPlayerRotation is { } offset)
        {
            rigTransform.Rotation = offset.Rotation;
        }

        var d = _positionLinearAnimationCache.Evaluate(fovInfo.Fov + fovOffset);
        var m = p + (f * d);
        PutHeadOn(rig, m);
        UpdateBlindBoxTransform(m, q, _scaleLinearAnimationCache.Evaluate(fovInfo.Clip + fovOffset));

        // The viewer's recentred forward lines up with the shot.
        _cameraRigTransform?.Rotate(new Vector3(0f, rig.RecenterOffset, 0f));
    }

    // The rig's centring keeps the head's own depth from its camera object; a shot needs the eye exactly on its point,
    // so what is left over is taken off the camera object.
    private void PutHeadOn(IMainCameraRig rig, Vector3 point)
    {
        rig.SetCenter(point);
        if (_cameraRigTransform is { } rigTransform)
        {
            rigTransform.Position += point - rig.MainCameraTransform.Position;
        }
    }

    public void UpdateBlindBoxTransform(Vector3 pos, Quaternion rot, float size)
    {
        if (CinemaBox is not { } box)
        {
            return;
        }

        box.LocalScale = new Vector3(_initScale.X * size, _initScale.Y * size, _initScale.Z);
        box.Position = pos;
        box.Rotation = rot;
    }

    public static void UpdateAllCameraStatusBy(IReadOnlyList<CameraFovInfo?> fovInfos) => OverWriteCameraActiveBy(fovInfos, false);

    public static void OverWriteCameraActiveBy(IReadOnlyList<CameraFovInfo?> fovInfos, bool isActive)
    {
        ArgumentNullException.ThrowIfNull(fovInfos);
        foreach (var info in fovInfos)
        {
            if (info?.TargetCamera is { } camera)
            {
                camera.Enabled = isActive;
            }
        }
    }

    /// <summary>The first entry, in list order, whose camera's object is active in the hierarchy; none when no shot is.</summary>
    public static CameraFovInfo? FindFirstActiveFovInfo(IReadOnlyList<CameraFovInfo?> fovInfos)
    {
        ArgumentNullException.ThrowIfNull(fovInfos);
        foreach (var info in fovInfos)
        {
            if (info?.TargetCamera is { IsDestroyed: false } camera && camera.GameObject.ActiveInHierarchy)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>Shows or hides the rig's anchor and the cinema box with the VR mode; nothing in the game calls it.</summary>
    public void SwitchVRMode(bool isRunningVR)
    {
        Anchor?.GameObject.SetActive(isRunningVR);
        CinemaBox?.GameObject.SetActive(isRunningVR);
    }
}
