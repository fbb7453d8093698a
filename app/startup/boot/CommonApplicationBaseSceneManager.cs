using App.Chapters;
using App.CommonGameEvents;
using App.EndlessDungeon;
using App.Graphics;
using App.Systems.Options;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using App.Systems.Difficulties;
using App.Systems.PurchaseContents;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Utilities;
using Draskel;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Services;
using Platform.Tasks;

namespace App.Systems.Boot;

/// <summary>
/// The application base's manager: when injected it runs the start-up sequence, which fills the game master, sets the
/// difficulty, starts the add-on install, readies music, player, listener, cue sheets and options (and, in the Debug
/// build, the stored game and graphics), then routes to the initial route.
/// </summary>
public sealed class CommonApplicationBaseSceneManager : Behaviour
{
    private IHeadsetPlatformService? _platformService;
    private CueSheetLoader? _cueSheetLoader;
    private ICrashReporter? _crashReporter;
    private Random? _random;
    private long? _awokenAtFrame;

    /// <summary>The start-up sequence, once <see cref="Contract"/> has started it.</summary>
    public Task? Initialization { get; private set; }

    [Inject]
    public void Contract(
        PlayerCore playerCore,
        [Id(EnvironmentApplicationBaseInstaller.InitialSceneRouteId)] SceneRoute initialSceneRoute,
        SettingsManager settingsManager,
        SaveManager saveManager,
        GraphicDatabase graphicDatabase,
        IChapterManagerProvider chapterManagerProvider,
        RestoreGameByRepositoriesExecutor restoreGameByRepositoriesExecutor,
        GameEnvironment gameEnvironment,
        IDraskelLaserBeamController laserBeamController,
        IGameDifficultyRepository gameDifficultyRepository,
        ICommonGameEventMaster commonGameEventMaster,
        [Id(EnvironmentApplicationBaseInstaller.ShouldEnterChapterManagerId)] bool shouldEnterChapterManager,
        BgmManager bgmManager,
        GamePlayTimeTracker gamePlayTimeTracker,
        IQuestOrderManager questOrderManager,
        PurchaseContentsRepository purchaseContentsRepository,
        IEndlessDungeonMaster endlessDungeonMaster,
        IHeadsetPlatformService platformService,
        CueSheetLoader cueSheetLoader,
        ICrashReporter crashReporter,
        Random random)
    {
        // The last three are the platform service start-up initialises and the services it gives the router.
        _platformService = platformService;
        _cueSheetLoader = cueSheetLoader;
        _crashReporter = crashReporter;
        _random = random;
        var task = InitializeApplication(
            playerCore, initialSceneRoute, settingsManager, saveManager, graphicDatabase, chapterManagerProvider,
            restoreGameByRepositoriesExecutor, gameEnvironment, laserBeamController, gameDifficultyRepository,
            commonGameEventMaster, shouldEnterChapterManager, bgmManager, gamePlayTimeTracker, questOrderManager,
            purchaseContentsRepository, endlessDungeonMaster).AsTask();
        Initialization = task;
        task.Forget();
    }

    /// <summary>
    /// Installs an add-on pack downloaded in an earlier run; nothing waits for it. Once it is installed and ready the
    /// game counts the add-on as owned: the desktop has no store of its own to ask.
    /// </summary>
    public static void TryInstallDlc(PurchaseContentsRepository purchaseContentsRepository)
        => InstallDlc(purchaseContentsRepository).Forget();

    private static async ValueTask InstallDlc(PurchaseContentsRepository purchaseContentsRepository)
    {
        if (await purchaseContentsRepository.TryInstallTask(CancellationToken.None) == Systems.PurchaseContents.PurchaseContentsStatus.ReadyContents)
        {
            GameMaster.Instance.IsPurchasedDlc = true;
        }
    }

    protected override void Awake() => _awokenAtFrame = Engine.Time.FrameCount;

    protected override void OnDestroy() => GameMaster.Instance.Dispose();

    private async ValueTask InitializeApplication(
        PlayerCore playerCore,
        SceneRoute initialSceneRoute,
        SettingsManager settingsManager,
        SaveManager saveManager,
        GraphicDatabase graphicDatabase,
        IChapterManagerProvider chapterManagerProvider,
        RestoreGameByRepositoriesExecutor restoreGameByRepositoriesExecutor,
        GameEnvironment gameEnvironment,
        IDraskelLaserBeamController laserBeamController,
        IGameDifficultyRepository gameDifficultyRepository,
        ICommonGameEventMaster commonGameEventMaster,
        bool shouldEnterChapterManager,
        BgmManager bgmManager,
        GamePlayTimeTracker gamePlayTimeTracker,
        IQuestOrderManager questOrderManager,
        PurchaseContentsRepository purchaseContentsRepository,
        IEndlessDungeonMaster endlessDungeonMaster)
    {
        // The scene's context, injection and waking may each fill a frame of their own; the sequence starts in the frame
        // after the scene has woken, and spreads its own first calls over frames, so no frame holds up the picture for long.
        do
        {
            await Frame.Next(FramePhase.Initialization, DestroyCancellationToken);
        }
        while (_awokenAtFrame is not { } awoken || Engine.Time.FrameCount <= awoken);

        var platform = _platformService ?? throw new InvalidOperationException($"{nameof(CommonApplicationBaseSceneManager)} has no platform service.");
        if (!platform.IsInitialized)
        {
            platform.Initialize();
        }

        var gameMaster = GameMaster.Instance;
        gameMaster.Initialize(chapterManagerProvider, saveManager, gameEnvironment, commonGameEventMaster, gamePlayTimeTracker, playerCore, questOrderManager, endlessDungeonMaster, _random);
        var router = gameMaster.SceneRouter;
        router.BindServices(_cueSheetLoader!, _crashReporter!);
        router.SetApplicationBaseScene(Engine.Scenes.ActiveScene ?? throw new InvalidOperationException("Start-up found no active scene to keep as the application base."));
        router.MainScenePreLoadMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            laserBeamController.SetBehavior(LaserBeamBehavior.Off);
            return ValueTask.CompletedTask;
        });

        gameMaster.SetDifficulty(await gameDifficultyRepository.Fetch());
        TryInstallDlc(purchaseContentsRepository);
        bgmManager.Initialize();
        playerCore.Initialize();
        UseRigListener(playerCore);
        await Frame.Next(FramePhase.Initialization, DestroyCancellationToken);
        _cueSheetLoader!.LoadResidentCueSheets();
        await Frame.Next(FramePhase.Initialization, DestroyCancellationToken);
        _cueSheetLoader.LoadDungeonCueSheets();
        await Frame.Next(FramePhase.Initialization, DestroyCancellationToken);
        await settingsManager.LoadSavedOption();

        if (gameEnvironment == GameEnvironment.Debug)
        {
            await restoreGameByRepositoriesExecutor.Execute();
            GraphicManager.Initialize(graphicDatabase);
            if (shouldEnterChapterManager)
            {
                (gameMaster.CurrentChapterManager ?? throw new InvalidOperationException("The restored game has no chapter to enter."))
                    .Enter(isResume: false);
            }
        }

        router.RouteTo(initialSceneRoute, shouldReloadIfSameRoute: false).Forget();
    }

    // The middleware's placeholder listener goes; the player's rig hears the game from now on.
    private void UseRigListener(PlayerCore playerCore)
    {
        var rig = playerCore.AvatarManager.MainCameraRig;
        rig.InitializeAudioListener();
        var listener = rig.CriAtomListener;
        foreach (var scene in Engine.Scenes.LoadedScenes)
        {
            foreach (var other in scene.FindAll<AudioListener>())
            {
                if (!ReferenceEquals(other, listener) && other.GameObject.GetComponent<CriWareInitializer>() is not null)
                {
                    Destroy(other);
                }
            }
        }

        listener.Enabled = false;
        listener.Enabled = true;
    }
}
