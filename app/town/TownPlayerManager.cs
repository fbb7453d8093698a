using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes.Town.Stages;
using App.Utilities;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Towns;

/// <summary>
/// Places the player when the district's scene is ready, then runs the scene-loaded action (a finished quest's result
/// plays here, with her standing at the arrival point) and hands her control: moves out allowed, exploring, the laser
/// on at targets, the view faded in. An action that takes the scene over leaves her where she is.
/// </summary>
public sealed class TownPlayerManager : Behaviour, ITownPlayerInitializedSignal
{
    public const float FadeInSecond = 1.0f;

    private readonly ReplaySubject<TinyUnit> _onPlayerMovedAsync = new(1);
    private readonly ReplaySubject<TinyUnit> _onInitializedAsync = new(1);
    private TownSceneManager? _sceneManager;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private IDraskelLaserBeamController? _laserBeamController;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    /// <summary>When set, it decides where she arrives instead of the two fields above.</summary>
    public BaseTownPlayerPositionSetter? OverridePlayerPositionSetter { get; set; }

    /// <summary>Emits once the player has been placed; a late subscriber still hears it.</summary>
    public Observable<TinyUnit> OnPlayerMovedAsync => _onPlayerMovedAsync;

    /// <summary>Emits once the player has been handed control; the board and the exits wait for it.</summary>
    public Observable<TinyUnit> OnInitializedAsync => _onInitializedAsync;

    public bool IsInitialized { get; private set; }

    [Inject]
    public void Contract(TownSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder, IDraskelLaserBeamController laserBeamController)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(laserBeamController);
        _sceneManager = sceneManager;
        _player = player;
        _blinder = blinder;
        _laserBeamController = laserBeamController;
        Initialize().Forget();
    }

    public void ChangePlayerStateTo(PlayerState state) => _player?.ChangeStateTo(state);

    protected override void OnDestroy()
    {
        _onPlayerMovedAsync.Dispose();
        _onInitializedAsync.Dispose();
    }

    private async ValueTask Initialize()
    {
        var sceneManager = _sceneManager!;
        var ready = await sceneManager.OnSceneReadyAsync.FirstOrDefaultAsync(TinyUnit.Default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = _player!;
        if (OverridePlayerPositionSetter is { } setter)
        {
            setter.Set(player);
        }
        else
        {
            player.SetPositionAndRotation(InitialPosition, TownPose.Rotation(InitialRotation));
        }

        _onPlayerMovedAsync.OnNext(TinyUnit.Default);
        _onPlayerMovedAsync.OnCompleted();
        player.ShowAvatar(hideEquipments: false);
        sceneManager.UpdateIsAllowMoveToOtherSceneStatus(false);
        if (!await sceneManager.ExecuteInterceptActionOnLoadedScene(shouldOnlyPopExactMatchType: false) || IsDestroyed)
        {
            return;
        }

        sceneManager.UpdateIsAllowMoveToOtherSceneStatus(true);
        player.ChangeStateTo(PlayerState.Explore);
        _laserBeamController!.SetBehavior(LaserBeamBehavior.OnWhenHitTarget);
        player.AllowMovePosition();
        IsInitialized = true;
        _onInitializedAsync.OnNext(TinyUnit.Default);
        _onInitializedAsync.OnCompleted();
        await _blinder!.Hide(FadeInSecond, CancellationToken.None);
    }
}
