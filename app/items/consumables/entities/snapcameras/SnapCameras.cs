using App.Graphics.Photos;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Items.ConsumableItems.Entities.SnapCameras;

/// <summary>
/// The in-game camera, a key item's object: held, its finder shows the live picture, the holding hand's stick zooms
/// and each index squeeze takes a photo (none while the last one is still being saved).
/// </summary>
public sealed class SnapCamera : BaseConsumableItem, IPrefabComponent<SnapCamera>
{
    private SnapShotCameraController? _controller;
    private CompositeDisposable _disposables = new();

    public SnapShotCameraController CameraController
    {
        get => _controller ?? throw new InvalidOperationException($"The camera '{GameObject.Name}' has no photo camera.");
        set => _controller = value;
    }

    public static void DescribePrefabFields(PrefabFields<SnapCamera> fields) => DescribeConsumableFields(fields)
        .Reference<SnapShotCameraController>("controller", static (c, v) => c._controller = v);

    /// <summary>Takes a photo unless one is being saved; the shot ends with the camera's object.</summary>
    public void WaitShoot(Unit unit)
    {
        if (_controller is not { } controller || controller.IsSavingTexture)
        {
            return;
        }

        controller.ShootPicture(DestroyCancellationToken).Forget();
    }

    protected override void OnGrab()
    {
        var controller = CameraController;
        controller.Activate();
        _disposables.Clear();
        GrabbableObject.OnGripByIndexFinger.Subscribe(this, static (unit, camera) => camera.WaitShoot(unit)).AddTo(_disposables);
        GrabbableObject.GrabbingStickInput.Subscribe(controller, static (axis, c) => c.SetFovBy1DInput(axis.Y)).AddTo(_disposables);
    }

    protected override void OnUnGrab()
    {
        _controller?.DeActivate();
        _disposables.Clear();
    }

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _disposables = new CompositeDisposable();
    }
}

/// <summary>A gift camera: a camera item without any behaviour of its own.</summary>
public sealed class GiftSnapCamera : BaseConsumableItem, IPrefabComponent<GiftSnapCamera>
{
    public static void DescribePrefabFields(PrefabFields<GiftSnapCamera> fields) => DescribeConsumableFields(fields);

    protected override void OnGrab()
    {
    }

    protected override void OnUnGrab()
    {
    }
}
