using System.Numerics;
using App.Items.ConsumableItems;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Players.MoveSystems;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Players.Items;

/// <summary>
/// The avatar's holder of the photo-camera item: it makes the camera's object while the camera is owned, and when a
/// hand lets go of it, waits a second and glides it back in half a second. While the camera is in a hand, the quick
/// turn is off.
/// </summary>
public sealed class PlayerCameraHolder : Behaviour, IPrefabComponent<PlayerCameraHolder>
{
    public const float ReturnWaitSeconds = 1f;
    public const float ReturnMoveSeconds = 0.5f;

    private Transform? _transform;
    private IInstantiator? _instantiator;
    private CancellationTokenSource? _cancellationTokenSource;
    private CompositeDisposable _cameraSubscriptions = new();

    public static void DescribePrefabFields(PrefabFields<PlayerCameraHolder> fields)
    {
    }

    /// <summary>The stick walk, whose quick turn the held photo camera forbids; the player core hands it over.</summary>
    public PlayerDirectMoveController? DirectMoveController { get; set; }

    /// <summary>The camera's object in the holder, or none (a destroyed one counts as none).</summary>
    public BaseConsumableItem? CurrentSnapCamera { get; set; }

    /// <summary>Whether a return move is under way (waiting or gliding).</summary>
    public bool IsReturning => _cancellationTokenSource is { IsCancellationRequested: false };

    [Inject]
    public void Contract(IInstantiator? instantiator = null) => _instantiator = instantiator;

    public void Initialize(PlayerDirectMoveController directMoveController) => DirectMoveController = directMoveController;

    /// <summary>Makes the camera's object when one is owned and none is here; with none owned, destroys the one here.</summary>
    public void UpdateCameraModel(ImportantItemMasterData? snapCamera)
    {
        var current = CurrentSnapCamera;
        var exists = current is not null && current.IsAlive() && current.GameObject.IsAlive();
        if (snapCamera is null)
        {
            if (exists)
            {
                _cameraSubscriptions.Clear();
                _cancellationTokenSource?.Cancel();
                Destroy(current!.GameObject);
            }

            return;
        }

        if (exists)
        {
            return;
        }

        var camera = GenerateItemObjectBy(snapCamera);
        CurrentSnapCamera = camera;
        _cameraSubscriptions.Clear();
        var grabbable = camera.GrabbableObject;
        grabbable.OnUnGrab.Subscribe(this, static (_, holder) => holder.InvokeReturnHolder(holder.DestroyCancellationToken).Forget()).AddTo(_cameraSubscriptions);
        grabbable.IsGrabbing.Skip(1).Subscribe(this, static (held, holder) => holder.DirectMoveController?.UpdateCanQuickTurnStatus(!held)).AddTo(_cameraSubscriptions);
    }

    /// <summary>A new object of the master data's template at the holder, its child.</summary>
    /// <exception cref="InvalidOperationException">The template's root carries no <see cref="BaseConsumableItem"/>.</exception>
    public BaseConsumableItem GenerateItemObjectBy(BaseTemplatedItemMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        var address = masterData.ItemTemplate ?? throw new InvalidOperationException($"The item {masterData.Id} has no object template.");
        var holder = _transform ??= Transform;
        GameObject copy;
        using (var prefab = Engine.Assets.Load<Prefab>(address))
        {
            copy = _instantiator?.Instantiate(prefab.Asset, holder) ?? EngineObject.Instantiate(prefab.Asset, holder);
        }

        copy.Transform.SetPositionAndRotation(holder.Position, holder.Rotation);
        if (copy.GetComponent<BaseConsumableItem>() is { } item)
        {
            return item;
        }

        Destroy(copy);
        throw new InvalidOperationException($"The item template \"{address}\" has no item at its root.");
    }

    /// <summary>After a release: the return move, unless the camera is grabbed again first, which stops it where it is.</summary>
    public async ValueTask InvokeReturnHolder(CancellationToken token)
    {
        if (CurrentSnapCamera is not { } camera || !camera.IsAlive())
        {
            return;
        }

        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        var source = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _cancellationTokenSource = source;
        using var grabbed = CancellationTokenSource.CreateLinkedTokenSource(token);
        var grab = camera.GrabbableObject.OnGrab.FirstAsync(grabbed.Token);
        var move = WaitMoveToHolder(source.Token).AsTask();
        var first = await Task.WhenAny(grab, move);
        if (first == grab && !grab.IsCanceled)
        {
            source.Cancel();
        }

        grabbed.Cancel();
        await move;
        if (ReferenceEquals(_cancellationTokenSource, source))
        {
            source.Cancel();
        }
    }

    /// <summary>Waits 1 s of game time, then glides the camera onto the holder over 0.5 s along an eased path.</summary>
    public async ValueTask WaitMoveToHolder(CancellationToken token)
    {
        if (await Frame.Delay(ReturnWaitSeconds, ignoreTimeScale: false, FramePhase.Update, token).SuppressCancellationThrow()
            || CurrentSnapCamera is not { } camera || !camera.IsAlive())
        {
            return;
        }

        var moved = camera.GrabbableObject.Transform;
        var startPosition = moved.Position;
        var startRotation = moved.Rotation;
        var progress = 0f;
        var holder = _transform ??= Transform;
        var time = Engine.Time;
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() && progress <= 1f && moved.IsAlive())
        {
            progress += time.DeltaTime / ReturnMoveSeconds;
            var t = ExtraMathf.SmoothStep(0f, 1f, progress);
            moved.Position = Vector3.Lerp(startPosition, holder.Position, Math.Clamp(t, 0f, 1f));
            moved.Rotation = Quaternion.Slerp(startRotation, holder.Rotation, t);
        }
    }

    public void ShowCameraHolder() => GameObject.SetActive(true);

    public void HideCameraHolder() => GameObject.SetActive(false);

    protected override void Awake() => _transform = Transform;

    protected override void OnDestroy()
    {
        _cameraSubscriptions.Dispose();
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _cameraSubscriptions = new CompositeDisposable();
        _cancellationTokenSource = null;
    }
}
