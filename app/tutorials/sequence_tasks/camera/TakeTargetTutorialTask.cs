using System.Numerics;
using App.Items.ConsumableItems.Entities.SnapCameras;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Sequences.Tutorials.Tasks.CameraTutorials;

/// <summary>
/// Waits for a photo with the target in the camera's view. Each frame the finder's view is tested against a small box
/// round the target, walls not counted, and the camera's indicator lights while it is in; pulls with the target out
/// take photos and the wait goes on.
/// </summary>
public sealed class TakeTargetTutorialTask : BaseSequenceTutorialTask
{
    /// <summary>Half the side of the box tested round the target.</summary>
    public const float TargetHalfSize = 0.005f;

    private bool _isTargetContain;
    private SnapCamera? _currentSnapCamera;

    public Transform? TargetPosition { get; set; }

    /// <summary>Whether it is waiting for the shot now.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Whether the target was in the finder's view at the last test.</summary>
    public bool IsTargetContain => _isTargetContain;

    public override ValueTask GetTask(CancellationToken ct) => WaitTakeTarget(TargetPosition ?? throw new InvalidOperationException($"The photo tutorial '{GameObject.Name}' has no target."), ct);

    public async ValueTask WaitTakeTarget(Transform target, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Require(PlayerCore, "player").AvatarManager.Components.CameraHolder?.CurrentSnapCamera is not SnapCamera camera || camera.CameraController.Camera is not { } finder)
        {
            return;
        }

        _currentSnapCamera = camera;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct);
        InvokeTestContainCameraConeBy(finder, target, linked.Token).Forget();
        IsWaiting = true;
        try
        {
            await camera.GrabbableObject.OnGripByIndexFinger.Where(this, static (_, task) => task._isTargetContain).FirstAsync(ct);
        }
        finally
        {
            IsWaiting = false;
            linked.Cancel();
            OnToggleSnapShotIndicator(false);
        }
    }

    /// <summary>Once a frame until cancelled: whether the target is in the finder's view, shown on the indicator.</summary>
    public async ValueTask InvokeTestContainCameraConeBy(Camera targetCamera, Transform takeTarget, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(targetCamera);
        ArgumentNullException.ThrowIfNull(takeTarget);
        while (!await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            if (targetCamera.IsDestroyed || takeTarget.IsDestroyed)
            {
                return;
            }

            _isTargetContain = IsInView(targetCamera, takeTarget.Position);
            OnToggleSnapShotIndicator(_isTargetContain);
        }
    }

    /// <summary>Whether a small box at <paramref name="point"/> is inside the camera's view, as the camera draws it.</summary>
    public static bool IsInView(Camera camera, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var aspect = camera.TargetTexture is { } target ? (float)target.Width / target.Height : 16f / 9f;
        var frustum = new Frustum(Matrix4x4.CreateLookAt(position, position + forward, up) * camera.GetProjectionMatrix(aspect));
        return frustum.Intersects(point, new Vector3(TargetHalfSize));
    }

    public void OnToggleSnapShotIndicator(bool isActive) => _currentSnapCamera?.CameraController.ToggleIndicator(isActive);
}
