using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Scenes;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.DevTools.Tests;

/// <summary>
/// Puts the player at the leaderboard check's origin once the scene is ready and her data is loaded: the view reset,
/// the avatar hidden, not playable, and the laser pointer on for the panel's buttons.
/// </summary>
public sealed class TestScenePlayerManager : Behaviour
{
    public const float FadeInSecond = 2f;

    private IDraskelLaserBeamController? _laserBeamController;
    private PlayerCore? _playerCore;
    private PlayerStateManager? _playerStateManager;
    private IMainCameraRig? _cameraRig;
    private TestSceneManager? _sceneManager;

    /// <summary>True once the player stands at the panel with the pointer on.</summary>
    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(IDraskelLaserBeamController laserBeamController, PlayerCore playerCore, PlayerStateManager stateManager, IMainCameraRig cameraRig, TestSceneManager sceneManager)
    {
        ArgumentNullException.ThrowIfNull(laserBeamController);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(stateManager);
        ArgumentNullException.ThrowIfNull(cameraRig);
        ArgumentNullException.ThrowIfNull(sceneManager);
        _laserBeamController = laserBeamController;
        _playerCore = playerCore;
        _playerStateManager = stateManager;
        _cameraRig = cameraRig;
        _sceneManager = sceneManager;
        Initialize().Forget();
    }

    private async ValueTask Initialize()
    {
        var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
        await Task.WhenAll(ready, _playerCore!.LoadPlayerDataByProviders(shouldForceExecute: false).AsTask());
        if (IsDestroyed)
        {
            return;
        }

        _cameraRig!.ResetCameraTransformToInitial();
        _cameraRig.CameraObject.Transform.LocalRotation = Quaternion.Identity;
        var avatar = _playerCore.AvatarManager;
        avatar.SetPositionAndTransform(Vector3.Zero, Quaternion.Identity);
        avatar.HideAvatar();
        _playerStateManager!.ChangeStateTo(PlayerState.NotPlayable);
        _playerCore.MoveSystem.CurrentMover?.UpdateCanMovePositionStatus(true);
        await PlayerGlobalBlinder.HideBy(FadeInSecond, DestroyCancellationToken);
        _laserBeamController!.SetBehavior(LaserBeamBehavior.On);
        IsReady = true;
    }
}
