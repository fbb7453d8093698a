using System.Numerics;
using App.Items.EventItems.Entities;
using App.Players;
using App.Players.Avatars;
using App.Players.MoveSystems.Movers;
using App.Stages;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 25's photo: code 0 lets the player walk into the area, then glides her to the best spot at her own height;
/// code 1 hides her own camera holder and shows the camera's two grips, and ends when each hand holds its own; code 2
/// waits for the shutter, an index trigger pressed on a held grip. Her camera holder comes back when the scene goes.
/// </summary>
public sealed class Ep25_2_8MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep25_2_8MessageBus>
{
    private ForceGrabberPositionLockItem? _leftHandLockItem;
    private ForceGrabberPositionLockItem? _rightHandLockItem;
    private PlayerIsInAreaDetector? _playerIsInAreaDetector;
    private float _moveSpeed;
    private Transform? _playerBestShotPosTransform;
    private PlayerCore? _player;
    private PlayerStateManager? _playerStateManager;
    private PlayerMoverParameterProvider? _playerMoverParameterProvider;
    private CancellationToken _onDestroyCt;

    public ForceGrabberPositionLockItem? LeftHandLockItem => _leftHandLockItem;

    public ForceGrabberPositionLockItem? RightHandLockItem => _rightHandLockItem;

    public float MoveSpeed => _moveSpeed;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector => _playerIsInAreaDetector;

    public static void DescribePrefabFields(PrefabFields<Ep25_2_8MessageBus> fields) => fields
        .Reference<ForceGrabberPositionLockItem>("leftHandLockItem", static (c, v) => c._leftHandLockItem = v)
        .Reference<ForceGrabberPositionLockItem>("rightHandLockItem", static (c, v) => c._rightHandLockItem = v)
        .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c._playerIsInAreaDetector = v)
        .Float("moveSpeed", static (c, v) => c._moveSpeed = v)
        .Reference<Transform>("playerBestShotPosTransform", static (c, v) => c._playerBestShotPosTransform = v);

    [Inject]
    public void Contract(PlayerCore player, PlayerStateManager playerStateManager, PlayerMoverParameterProvider playerMoverParameterProvider)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        ArgumentNullException.ThrowIfNull(playerMoverParameterProvider);
        _player = player;
        _playerStateManager = playerStateManager;
        _playerMoverParameterProvider = playerMoverParameterProvider;
        _onDestroyCt = DestroyCancellationToken;
    }

    public override ValueTask GetTask(int eventCode) => eventCode switch
    {
        0 => WalkAndGlide(),
        1 => ShowGrips(),
        2 => WaitShutter(),
        _ => ValueTask.CompletedTask,
    };

    /// <summary>
    /// Glides the avatar to the best spot, keeping her height, at the scene's speed; a speed that is not above 0
    /// (already refused at load) or a player on the spot already gives no glide time, and she is put there at once.
    /// </summary>
    public async ValueTask MoveToBestShotPosition(CancellationToken token)
    {
        var body = _player!.AvatarManager.Components.CharacterController ?? throw new InvalidOperationException("The avatar has no character controller to glide.");
        var start = body.Transform.Position;
        var spot = _playerBestShotPosTransform!.Position;
        var target = spot with { Y = start.Y };
        var distance = Vector3.Distance(start, target);
        var duration = _moveSpeed > 0f && float.IsFinite(_moveSpeed) ? distance / _moveSpeed : 0f;
        await body.ForceMoveLinear(start, target, duration, token);
        token.ThrowIfCancellationRequested();
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _leftHandLockItem, "leftHandLockItem");
        BusReferences.Require(this, _rightHandLockItem, "rightHandLockItem");
        BusReferences.Require(this, _playerIsInAreaDetector, "playerIsInAreaDetector");
        BusReferences.Require(this, _playerBestShotPosTransform, "playerBestShotPosTransform");
        BusReferences.RequirePositive(this, _moveSpeed, "moveSpeed");
    }

    protected override void OnDestroy()
    {
        if (_player?.AvatarManagerOrNone?.Components.CameraHolder is { IsDestroyed: false } holder)
        {
            holder.ShowCameraHolder();
        }

        base.OnDestroy();
    }

    private async ValueTask WalkAndGlide()
    {
        if (await PlayerWalkToArea.Walk(_player!, _playerStateManager!, _playerMoverParameterProvider!, _playerIsInAreaDetector!, _moveSpeed, _onDestroyCt))
        {
            return;
        }

        _playerStateManager!.ChangeStateTo(PlayerState.Sequence);
        await MoveToBestShotPosition(_onDestroyCt);
    }

    private async ValueTask ShowGrips()
    {
        _player!.AvatarManager.Components.CameraHolder?.HideCameraHolder();
        _leftHandLockItem!.GameObject.SetActive(true);
        _rightHandLockItem!.GameObject.SetActive(true);
        var left = _leftHandLockItem.WaitTakeBy(GrabberType.LeftHand, _onDestroyCt).AsTask();
        var right = _rightHandLockItem.WaitTakeBy(GrabberType.RightHand, _onDestroyCt).AsTask();
        await Task.WhenAll(left, right);
    }

    // The first press on either held grip ends it; the other grip's wait goes on until a press or the bus's end.
    private async ValueTask WaitShutter()
    {
        var left = _leftHandLockItem!.WaitPressIndexTrigger(_onDestroyCt).AsTask();
        var right = _rightHandLockItem!.WaitPressIndexTrigger(_onDestroyCt).AsTask();
        await await Task.WhenAny(left, right);
    }
}
