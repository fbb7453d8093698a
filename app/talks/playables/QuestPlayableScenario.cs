using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes;
using App.Towns;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Talks.Playables;

/// <summary>A small staged scene a quest step plays: it loads its sub-scenes, then tells the player manager it is ready.</summary>
public sealed class QuestPlayableScenarioSceneManager : BaseMainSceneManager
{
    private SceneRoute? _townRoute;

    [Inject]
    public void Contract(IBgmManager bgmManager, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        _townRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
        Initialize(bgmManager);
    }

    /// <summary>Runs the exit action the quest registered; with none, the town follows rather than leaving her here.</summary>
    public async ValueTask ExitScene()
    {
        if (await ExecuteInterceptActionOnExitScene(shouldOnlyPopExactMatchType: false) && _townRoute is { } town)
        {
            await SceneRouter.RouteTo(town, shouldReloadIfSameRoute: false);
        }
    }

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        SetActiveScene();
        NotifySceneReady();
    }
}

/// <summary>
/// Places the player in a playable scene and makes her playable once it is ready; a finisher ends the scene through
/// it, with closing lines on the HUD and a wait before the scene's exit action leads the quest on. It finishes once.
/// </summary>
public sealed class QuestPlayableScenarioPlayerManager : Behaviour
{
    public const float FadeInSecond = 2.0f;

    private readonly ReactiveProperty<bool> _isInitialized = new(false);
    private HUDTalkMessage[] _onFinishTalkMessages = [];
    private QuestPlayableScenarioSceneManager? _sceneManager;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private bool _isFinishing;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public bool HasFinishMessage { get; set; }

    public HUDTalkMessage[] OnFinishTalkMessages
    {
        get => _onFinishTalkMessages;
        set => _onFinishTalkMessages = value ?? [];
    }

    public float FinishDelaySeconds { get; set; }

    /// <summary>Where the closing lines go; the shared broker unless a test gives one.</summary>
    public ITaskMessagePublisher Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>True once the player is placed and playable.</summary>
    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    /// <summary>True from the first finish on.</summary>
    public bool IsFinishing => _isFinishing;

    [Inject]
    public void Contract(QuestPlayableScenarioSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        _sceneManager = sceneManager;
        _player = player;
        _blinder = blinder;
        Initialize().Forget();
    }

    /// <summary>Publishes the closing lines, waits, then runs the scene's exit action; later calls do nothing.</summary>
    public void FinishSceneProcess()
    {
        // A second finisher, or the same condition twice, must not queue the lines and run the exit chain again.
        if (_isFinishing)
        {
            return;
        }

        _isFinishing = true;
        Finish(DestroyCancellationToken).Forget();
    }

    /// <summary>The player is placed and playable: the finishers may fire from now on.</summary>
    internal void MarkInitialized() => _isInitialized.Value = true;

    protected override void OnDestroy() => _isInitialized.Dispose();

    private async ValueTask Initialize()
    {
        var sceneManager = _sceneManager!;
        var ready = await sceneManager.OnSceneReadyAsync.FirstOrDefaultAsync(TinyUnit.Default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = _player!;
        player.SetPositionAndRotation(InitialPosition, TownPose.Rotation(InitialRotation));
        player.ShowAvatar(hideEquipments: false);
        player.ChangeStateTo(PlayerState.Explore);
        player.AllowMovePosition();
        MarkInitialized();
        _blinder!.Hide(FadeInSecond, CancellationToken.None).Forget();
    }

    private async ValueTask Finish(CancellationToken ct)
    {
        if (HasFinishMessage)
        {
            foreach (var message in _onFinishTalkMessages)
            {
                Broker.PublishAsync(message.ToRequest()).Forget();
            }

            if (await Frame.Delay(FinishDelaySeconds, ct).SuppressCancellationThrow())
            {
                return;
            }
        }

        if (_sceneManager is { } sceneManager)
        {
            await sceneManager.ExitScene();
        }
    }
}
