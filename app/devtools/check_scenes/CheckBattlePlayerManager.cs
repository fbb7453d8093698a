using System.Numerics;
using App.Players;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace App.Scenes.CheckBattle.Players;

/// <summary>The check scenes' restart: Escape (which also frees the cursor) or button One (gamepad south or its key) gone down this frame.</summary>
public static class CheckRestartInput
{
    public static bool WentDown(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Input.GetKeyDown(Key.Escape) || engine.GetDesktopHeadset().GetDown(LogicalButton.One);
    }
}

/// <summary>
/// Puts the player in the battle check at her start pose, in battle; when she falls she waits, dead, for a fresh press
/// of Escape or button One (gamepad south), then stands up where she fell and fights on, as often as she falls.
/// </summary>
public sealed class CheckBattlePlayerManager : Behaviour
{
    private readonly CompositeDisposable _disposables = new();
    private CheckBattleSceneManager? _sceneManager;
    private PlayerStateManager? _playerStateManager;
    private PlayerCore? _playerCore;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    /// <summary>True once she stands in the check in battle.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True from her fall until the restart input.</summary>
    public bool IsWaitingForRestart { get; private set; }

    /// <summary>How often she has been stood up again.</summary>
    public int Restarts { get; private set; }

    [Inject]
    public void Contract(CheckBattleSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        ArgumentNullException.ThrowIfNull(playerCore);
        _sceneManager = sceneManager;
        _playerStateManager = playerStateManager;
        _playerCore = playerCore;
        Initialize().Forget();
    }

    /// <summary>The rotation of <paramref name="eulerDegrees"/>, yaw about Y, then pitch, then roll.</summary>
    public static Quaternion RotationOf(Vector3 eulerDegrees)
        => Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, eulerDegrees.Z * MathF.PI / 180f);

    /// <summary>The Euler angles in degrees whose <see cref="RotationOf"/> is <paramref name="rotation"/> (pitch within ±90°).</summary>
    public static Vector3 EulerDegreesOf(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var pitch = MathF.Asin(Math.Clamp(2f * ((q.W * q.X) - (q.Y * q.Z)), -1f, 1f));
        var yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        var roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(pitch, yaw, roll) * (180f / MathF.PI);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    private async ValueTask Initialize()
    {
        var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
        await Task.WhenAll(ready, _playerCore!.LoadPlayerDataByProviders(false).AsTask());
        if (IsDestroyed)
        {
            return;
        }

        var avatar = _playerCore.AvatarManager;
        avatar.SetPositionAndTransform(InitialPosition, RotationOf(InitialRotation));
        avatar.ShowAvatar(false);
        _playerStateManager!.ChangeStateTo(PlayerState.Battle);
        _playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);
        SetOnDiePlayerEvent();
        IsReady = true;
        await App.Players.Cameras.PlayerGlobalBlinder.HideBy(1f, DestroyCancellationToken).SuppressCancellationThrow();
    }

    private void SetOnDiePlayerEvent()
        => _playerCore!.OnDieAsync.Take(1).Subscribe(this, static (_, self) => self.OnDiePlayer()).AddTo(_disposables);

    private void OnDiePlayer()
    {
        _playerStateManager!.ChangeStateTo(PlayerState.Dead);
        IsWaitingForRestart = true;
        var watch = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        Disposable.Create(watch, static w =>
        {
            w.Cancel();
            w.Dispose();
        }).AddTo(_disposables);
        WatchRestart(watch.Token).Forget();
    }

    // From the frame after the fall on: a press that went down in that frame, not one held through the fall.
    private async ValueTask WatchRestart(CancellationToken watch)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, watch).SuppressCancellationThrow())
            {
                return;
            }

            if (CheckRestartInput.WentDown(Engine))
            {
                RestartFromDead();
                return;
            }
        }
    }

    private void RestartFromDead()
    {
        _disposables.Clear();
        IsWaitingForRestart = false;
        _playerCore!.RequestRestart();
        _playerStateManager!.ChangeStateTo(_playerStateManager.PrevState);
        Restarts++;
        Engine.Console.Log($"[Check] The battle check stands her up again ({Restarts}).");
        SetOnDiePlayerEvent();
    }
}
