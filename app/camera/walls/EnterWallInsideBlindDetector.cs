using System.Numerics;
using App.Players.Cameras;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Players.WallDetectors;

/// <summary>
/// While the player does not control locomotion, darkens the view as the eye comes within 1 m of level geometry, to
/// full strength with a warning text when it is inside or nearly touching, and shows the marker at the centre of the
/// tracked space to step back to. On the desktop rig there is no warning filter and it shows nothing.
/// </summary>
public sealed class EnterWallInsideBlindDetector
{
    public const float DetectRange = 1.0f;
    public const float ShowMinDistance = 0.05f;

    public static readonly int EyeCoverObjectLayerMask = LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Field, LayerNumber.Character);

    private readonly EnterWallInsideWaningFilter? _enterWallInsideWaningBlinder;
    private readonly Transform _eyeTransform;
    private readonly Transform? _playerCenterTransform;
    private readonly Collider[] _containColliders = new Collider[256];
    private bool _isActive;
    private bool _isHideBlinder;

    public EnterWallInsideBlindDetector(IMainCameraRig cameraRig)
    {
        ArgumentNullException.ThrowIfNull(cameraRig);
        _eyeTransform = cameraRig.EyeTransform;
        if (cameraRig is VRMainCameraRig rig)
        {
            _enterWallInsideWaningBlinder = rig.FilterProvider.EnterWallInsideWaningFilter;
            _playerCenterTransform = rig.TrackingSpaceObject.Transform;
        }
    }

    public bool IsActive => _isActive;

    public void StartProcess(CancellationToken cancellationToken)
    {
        _enterWallInsideWaningBlinder?.InvokeDisplayPlayerCenterPositionLoop(_playerCenterTransform, cancellationToken).Forget();
        WallInsideDetectLoop(cancellationToken).Forget();
    }

    public void Activate() => _isActive = true;

    public void DeActivate() => _isActive = false;

    /// <summary>One frame of the detection.</summary>
    public void Step(CancellationToken cancellationToken)
    {
        if (!_isActive)
        {
            HideBlinder(cancellationToken);
            _enterWallInsideWaningBlinder?.HideTextures();
            return;
        }

        var physics = _eyeTransform.Engine.GetPhysics();
        var p = _eyeTransform.Position;
        if (physics.OverlapSphereNonAlloc(p, 0f, _containColliders, EyeCoverObjectLayerMask) > 0)
        {
            ShowBlinder(1f, cancellationToken, true);
            return;
        }

        _enterWallInsideWaningBlinder?.HideTextures();
        var count = physics.OverlapSphereNonAlloc(p, DetectRange, _containColliders, EyeCoverObjectLayerMask, QueryTriggerInteraction.Collide);
        if (count == 0)
        {
            HideBlinder(cancellationToken);
            return;
        }

        var d = ShortestDistanceBy(p, count, _containColliders);
        ShowBlinder(1f - d, cancellationToken, d < ShowMinDistance);
    }

    /// <summary>The distance from <paramref name="ownPosition"/> to the nearest of the first colliders, at most 1.</summary>
    internal static float ShortestDistanceBy(Vector3 ownPosition, int hitCount, Collider[] colliders)
    {
        var shortest = 1f;
        for (var i = 0; i < hitCount; i++)
        {
            var distance = Vector3.Distance(ownPosition, colliders[i].ClosestPoint(ownPosition));
            shortest = MathF.Min(shortest, distance);
        }

        return shortest;
    }

    private void ShowBlinder(float applyLevel, CancellationToken token, bool withShowAttention)
    {
        _isHideBlinder = false;
        _enterWallInsideWaningBlinder?.ShowWithStrength(applyLevel, token);
        if (withShowAttention)
        {
            _enterWallInsideWaningBlinder?.ShowTextures();
        }
    }

    // One fade out per stretch of clear frames.
    private void HideBlinder(CancellationToken token)
    {
        if (_isHideBlinder)
        {
            return;
        }

        _isHideBlinder = true;
        _enterWallInsideWaningBlinder?.HideBy(0f, token).Forget();
    }

    private async ValueTask WallInsideDetectLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            Step(cancellationToken);
        }
    }
}
