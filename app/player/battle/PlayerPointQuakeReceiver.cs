using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems.PointQuakes;
using Platform.Engine;
using R3;

namespace App.Players.BattleSystems;

/// <summary>Shakes the view when a quake (an explosion, a stomp) happens near the player: harder the nearer it is.</summary>
public sealed class PlayerPointQuakeReceiver : IDisposable
{
    private readonly PlayerCameraShakeController _cameraShakeController;
    private readonly Transform _avatarRoot;
    private readonly CompositeDisposable _disposables = new();

    public PlayerPointQuakeReceiver(PlayerCameraShakeController cameraShakeController, IPlayerAvatarManager avatarManager)
    {
        ArgumentNullException.ThrowIfNull(cameraShakeController);
        ArgumentNullException.ThrowIfNull(avatarManager);
        _cameraShakeController = cameraShakeController;
        _avatarRoot = avatarManager.Components.Avatar?.Transform ?? avatarManager.Transform;
    }

    public void Activate()
    {
        _disposables.Clear();
        PointQuakeMessageBus.OnQuake.Subscribe(this, static (quake, self) => self.OnQuake(quake)).AddTo(_disposables);
    }

    public void DeActivate() => _disposables.Clear();

    public void Dispose() => _disposables.Dispose();

    // A quake at the body itself shakes as one at the shake controller's nearest distance: the body is not a point.
    private void OnQuake(QuakeInfo quake)
    {
        var distance = System.Numerics.Vector3.Distance(_avatarRoot.Position, quake.Point);
        _cameraShakeController.RequestShake(PlayerCameraShakeController.ShakeRateBy(quake.Impact, distance), quake.Impact * quake.RecoverySpeed);
    }
}
