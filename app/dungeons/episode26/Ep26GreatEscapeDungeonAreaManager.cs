using App.Dungeons;
using App.Players;
using App.Players.Cameras;
using App.Players.MoveSystems.Movers;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.Dungeon.GameManagers.Entities;

/// <summary>
/// The last episode's escape: the player walks in the explore state at the area's speed with her battle equipment
/// hidden, while two hand targets follow her controllers every frame. Leaving the area removes the model of Noriva.
/// </summary>
public sealed class Ep26GreatEscapeDungeonAreaManager : DungeonAreaManager
{
    private readonly AreaInjection _injection = new();
    private IMainCameraRig? _mainCameraRig;
    private PlayerMoverParameterProvider? _moverParameterProvider;

    /// <summary>The player's walking speed in this area.</summary>
    public float MoveSpeed { get; set; }

    /// <summary>The model of Noriva in the scene, removed when the area is left.</summary>
    public Transform? Noriva { get; set; }

    public Transform? Left { get; set; }

    public Transform? Right { get; set; }

    [Inject]
    public void Contract(IMainCameraRig mainCameraRig, PlayerMoverParameterProvider? moverParameterProvider = null)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _mainCameraRig = mainCameraRig;
        _moverParameterProvider = moverParameterProvider;
        _injection.Complete();
    }

    protected override async ValueTask Initialize()
    {
        await _injection.Injected;
        var ready = await SceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = Player!;
        player.ChangeStateTo(PlayerState.Explore);
        if (_moverParameterProvider is { } mover)
        {
            mover.OverwriteMoveSpeedTemporaryTo(MoveSpeed);
        }
        else
        {
            DungeonLog.Warning($"'{GameObject.Name}' has no mover parameters to hold the player's speed at {MoveSpeed}.");
        }

        player.AllowMovePosition();
        player.SetPositionAndRotation(InitialPosition, EulerToQuaternion(InitialRotation));
        player.ShowAvatar(hideEquipments: true);
        TrackingNoriva().Forget();
        SetInitialized();
        await Blinder!.Hide(FadeInSecond, CancellationToken.None);
    }

    /// <summary>Puts the hand targets on the controllers each frame until the area goes, then removes Noriva's model.</summary>
    public async ValueTask TrackingNoriva()
    {
        var ct = DestroyCancellationToken;
        var rig = _mainCameraRig ?? throw new InvalidOperationException($"The area '{GameObject.Name}' was not injected.");
        var leftHand = rig.LeftHandObject.Transform;
        var rightHand = rig.RightHandObject.Transform;
        try
        {
            while (!await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                if (Left is { IsDestroyed: false } left && !leftHand.IsDestroyed)
                {
                    left.Position = leftHand.Position;
                }

                if (Right is { IsDestroyed: false } right && !rightHand.IsDestroyed)
                {
                    right.Position = rightHand.Position;
                }
            }
        }
        finally
        {
            if (Noriva is { IsDestroyed: false } noriva)
            {
                Destroy(noriva.GameObject);
            }
        }
    }
}
