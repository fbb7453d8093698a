using System.Numerics;
using App.Players;
using App.Scenes.CheckBattle.Players;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.CheckGraphic.Players;

/// <summary>
/// Puts the player at the graphics check's pose in its state, then waits for a fresh press of the menu button (one
/// held as the scene opens must be let go first) and goes on to the next graphics scene, once.
/// </summary>
public sealed class CheckGraphicPlayerManager : Behaviour
{
    private MenuGameInputEventProvider? _menuGameInputEventProvider;
    private CheckGraphicSceneManager? _sceneManager;
    private PlayerStateManager? _playerStateManager;
    private PlayerCore? _playerCore;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public PlayerState PlayerState { get; set; } = PlayerState.Battle;

    /// <summary>The address of the route the menu button leads to.</summary>
    public string? SceneRouteAddress { get; set; }

    /// <summary>Where the menu button leads, loaded as the scene is injected.</summary>
    public SceneRoute? SceneRoute { get; private set; }

    /// <summary>True once she stands in the scene and the menu button is watched.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True once the menu button has sent her on.</summary>
    public bool HasMoved { get; private set; }

    [Inject]
    public void Contract(MenuGameInputEventProvider menuGameInputEventProvider, CheckGraphicSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore playerCore,
        SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        SceneRoute = SceneRouteAddress is { } address ? routes.Load(address) : null;
        _menuGameInputEventProvider = menuGameInputEventProvider ?? throw new ArgumentNullException(nameof(menuGameInputEventProvider));
        _sceneManager = sceneManager ?? throw new ArgumentNullException(nameof(sceneManager));
        _playerStateManager = playerStateManager ?? throw new ArgumentNullException(nameof(playerStateManager));
        _playerCore = playerCore ?? throw new ArgumentNullException(nameof(playerCore));
        Initialize().Forget();
    }

    private async ValueTask Initialize()
    {
        var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
        await Task.WhenAll(ready, _playerCore!.LoadPlayerDataByProviders(false).AsTask());
        if (IsDestroyed)
        {
            return;
        }

        var avatar = _playerCore.AvatarManager;
        avatar.SetPositionAndTransform(InitialPosition, CheckBattlePlayerManager.RotationOf(InitialRotation));
        avatar.ShowAvatar(false);
        _playerStateManager!.ChangeStateTo(PlayerState);
        _playerCore.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);
        IsReady = true;
        App.Players.Cameras.PlayerGlobalBlinder.HideBy(1f, DestroyCancellationToken).Forget();

        var menu = _menuGameInputEventProvider!.MenuInput;
        if (await menu.Where(static held => !held).FirstAsync(DestroyCancellationToken).SuppressCancellationThrow() is (true, _)
            || await menu.Where(static held => held).FirstAsync(DestroyCancellationToken).SuppressCancellationThrow() is (true, _)
            || SceneRoute is not { } route)
        {
            return;
        }

        HasMoved = true;
        Engine.Console.Log($"[Check] The graphics check goes on to {route.Name}.");
        _sceneManager.MoveToOtherSceneRouteWithUnloadScenes(route);
    }
}
