using System.Numerics;
using App.DevTools;
using App.Dungeons;
using App.Players;
using App.Scenes;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.EndlessDungeon;

/// <summary>
/// The town district that holds the Endless Dungeon's counter, where a run ends. Until the town is built it is a hall of
/// its own, managed as an area is: the player is placed, the run's result runs from the scene-loaded chain, and the
/// developer's "--endless" opens the lobby at the counter.
/// </summary>
public static class EndlessDungeonLobbyScene
{
    public const string Name = "EndlessDungeonLobby";
    public const string RouteAddress = "routes/EndlessDungeonLobby";
    public const string LevelAddress = "levels/endless/Lobby";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new LevelSceneBuilder(LevelAddress, static (context, level, root) =>
        {
            context.AddMainSceneManager<DungeonSceneManager>();
            DungeonAreaScene.AddAreaServices(context, level, root);
        }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
    }
}

/// <summary>
/// Places the player in the lobby once it is ready, runs what waits for the lobby to load (a run's result) before she
/// gets control, then lets her walk and fades in. A developer's run asked for on the command line opens the counter's
/// lobby then.
/// </summary>
public sealed class EndlessDungeonLobbyPlayerManager : Behaviour
{
    public const float FadeInSecond = 2.0f;

    private BaseMainSceneManager? _sceneManager;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private DeveloperEndlessRequest? _request;

    public Vector3 InitialPosition { get; set; }

    /// <summary>The hall's counter, where a developer's run is asked for.</summary>
    public EndlessDungeonHallCounter? Counter { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    /// <summary>True once the player has control.</summary>
    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder, [InjectOptional] DeveloperEndlessRequest? request = null)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        _sceneManager = sceneManager;
        _player = player;
        _blinder = blinder;
        _request = request;
        Initialize().Forget();
    }

    private async ValueTask Initialize()
    {
        var ready = await _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = _player!;
        player.ChangeStateTo(PlayerState.NotPlayable);
        player.SetPositionAndRotation(InitialPosition, Quaternion.CreateFromYawPitchRoll(InitialRotation.Y * MathF.PI / 180f, InitialRotation.X * MathF.PI / 180f, InitialRotation.Z * MathF.PI / 180f));
        player.ShowAvatar(false);
        EndlessLog.Info("The lobby has loaded (the town's counter is not built: a stand-in hall).");
        await _sceneManager.ExecuteInterceptActionOnLoadedScene(shouldOnlyPopExactMatchType: false);
        if (IsDestroyed)
        {
            return;
        }

        player.ChangeStateTo(PlayerState.Explore);
        player.AllowMovePosition();
        IsReady = true;
        if (_request?.TryStartRun() != true)
        {
            _blinder!.Hide(FadeInSecond, CancellationToken.None).Forget();
            return;
        }

        // She sees the hall before the lobby opens in front of her.
        await _blinder!.Hide(FadeInSecond, CancellationToken.None);
        if (IsDestroyed || Counter is not { IsDestroyed: false } counter)
        {
            return;
        }

        EndlessLog.Info("--endless: the lobby opens at the counter.");
        counter.Ask().Forget();
    }
}
