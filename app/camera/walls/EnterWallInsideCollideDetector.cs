using System.Numerics;
using App.Players.Cameras;
using App.Players.MoveSystems;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Players.WallDetectors;

/// <summary>
/// While the player walks or fights, pushes her body away from geometry closer than 0.2 m to the eye: every active
/// frame it hands the selected move scheme a unit push (or zero when nothing is near).
/// </summary>
public sealed class EnterWallInsideCollideDetector
{
    public const float DetectRange = 0.2f;

    private readonly Transform _eyeTransform;
    private readonly Func<IPlayerMoveController?> _selectedMoveController;
    private readonly Collider[] _containColliders = new Collider[256];
    private bool _isActive;

    /// <param name="selectedMoveController">The move scheme selected now, asked each frame (none pushes nothing).</param>
    public EnterWallInsideCollideDetector(IMainCameraRig cameraRig, Func<IPlayerMoveController?> selectedMoveController)
    {
        ArgumentNullException.ThrowIfNull(cameraRig);
        ArgumentNullException.ThrowIfNull(selectedMoveController);
        _eyeTransform = cameraRig.EyeTransform;
        _selectedMoveController = selectedMoveController;
    }

    public bool IsActive => _isActive;

    public void StartProcess(CancellationToken cancellationToken) => WallInsideDetectLoop(cancellationToken).Forget();

    public void Activate() => _isActive = true;

    public void DeActivate() => _isActive = false;

    /// <summary>One frame of the detection.</summary>
    public void Step()
    {
        if (!_isActive)
        {
            return;
        }

        var p = _eyeTransform.Position;
        var count = _eyeTransform.Engine.GetPhysics().OverlapSphereNonAlloc(p, DetectRange, _containColliders, EnterWallInsideBlindDetector.EyeCoverObjectLayerMask, QueryTriggerInteraction.Collide);
        var push = ShortestCollideRepulseForce(count, _containColliders, p);
        _selectedMoveController()?.OnCollideWall(push);
    }

    /// <summary>
    /// The unit vector from the nearest collider's closest point to <paramref name="ownPosition"/> (from its centre when
    /// the point is inside it); zero when there is none. Of two at the same distance the later one decides.
    /// </summary>
    internal static Vector3 ShortestCollideRepulseForce(int hitCount, Collider[] colliders, Vector3 ownPosition)
    {
        Collider? nearest = null;
        var nearestPoint = Vector3.Zero;
        var shortest = float.MaxValue;
        for (var i = 0; i < hitCount; i++)
        {
            var point = colliders[i].ClosestPoint(ownPosition);
            var distance = Vector3.Distance(ownPosition, point);
            if (distance <= shortest)
            {
                shortest = distance;
                nearest = colliders[i];
                nearestPoint = point;
            }
        }

        if (nearest is null)
        {
            return Vector3.Zero;
        }

        if (nearestPoint == ownPosition)
        {
            nearestPoint = nearest.BoundsCenter();
        }

        var away = ownPosition - nearestPoint;
        return away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
    }

    private async ValueTask WallInsideDetectLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            Step();
        }
    }
}
