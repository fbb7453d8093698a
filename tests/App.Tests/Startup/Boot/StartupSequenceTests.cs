using System.Numerics;
using App.Chapters;
using App.CommonGameEvents;
using App.Graphics;
using App.NorivaSkins;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Difficulties;
using App.Systems.DummyData.Installers;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using App.Systems.PurchaseContents;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Installers;
using App.Systems.SaveData.Repositories;
using App.Systems.SceneRoutes;
using App.Systems.SystemData.Repositories;
using App.Tests.Save;
using App.UI;
using Autofac;
using Draskel;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.Services;
using R3;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Tests.Startup.Boot;

public sealed class StartupSequenceTests
{
    private static readonly string[] Common =
    [
        "platform.Initialize",
        "difficulty.Fetch (game master filled: True)",
        "difficulty set: Hard",
        "dlc.FetchDownloadedFile (music pool: False)",
        "player.Initialize (music pool: True)",
        "rig.InitializeAudioListener (cue sheets: none)",
        "settings.Load (player initialised: True, cue sheets: resident and dungeon)",
    ];

    private static readonly string[] Restore =
    [
        "player.LoadPlayerData (force: True)",
        "chapter.Fetch",
        "chapter 7 made",
        "events.Fetch",
        "skin.Fetch",
        "messages.TryPlayOnSaveDataLoaded (chapter 7)",
    ];

    public static TheoryData<GameEnvironment, bool, string[]> Orders => new()
    {
        { GameEnvironment.Production, false, [.. Common, "laser.Off (graphics: False, locale: English)", "main scene built"] },
        { GameEnvironment.Production, true, [.. Common, "laser.Off (graphics: False, locale: English)", "main scene built"] },
        { GameEnvironment.Debug, false, [.. Common, .. Restore, "laser.Off (graphics: True, locale: English)", "main scene built"] },
        { GameEnvironment.Debug, true, [.. Common, .. Restore, "chapter 7 entered (resume: False)", "laser.Off (graphics: True, locale: English)", "main scene built"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Start_up_runs_its_steps_in_order_and_only_the_debug_build_restores_the_game(GameEnvironment environment, bool shouldEnterChapter, string[] expected)
    {
        var log = new List<string>();
        using var host = Boot(environment, shouldEnterChapter, log);
        var manager = host.Engine.Scenes.GetSceneByName(BaseScene)!.FindAll<CommonApplicationBaseSceneManager>().Single();

        host.StepUntil(() => host.Engine.Scenes.GetSceneByName(MainScene) is not null);
        host.Step(2);

        Assert.True(manager.Initialization!.IsCompletedSuccessfully, manager.Initialization.Exception?.ToString());
        Assert.Equal(expected, log);
        var router = host.Run(() => GameMaster.Instance.SceneRouter);
        Assert.Equal(MainScene, router.CurrentSceneRoute?.Name);
        Assert.Equal(environment, host.Run(() => GameMaster.Instance.GameEnvironment));

        // The scene that was active when start-up ran, the environment scene, is the one kept as the application base.
        var kept = host.Run(() =>
        {
            var go = new GameObject("kept");
            router.MoveGameObjectToApplicationBaseScene(go);
            return go.Scene?.Name;
        });
        Assert.Equal(EnvironmentSceneName, kept);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_begins_in_the_frame_after_the_application_base_has_woken_even_when_it_was_built_over_frames(bool overFrames)
    {
        var log = new List<string>();
        using var host = Boot(GameEnvironment.Production, false, log, overFrames);

        Assert.DoesNotContain("platform.Initialize", log);
        host.Step();
        Assert.Equal("platform.Initialize", log[0]);

        host.StepUntil(() => host.Engine.Scenes.GetSceneByName(MainScene) is not null);
        Assert.Equal(Orders.First()[2], log);
    }

    [Fact]
    public void Every_main_scene_load_switches_the_laser_pointers_off_first()
    {
        var log = new List<string>();
        using var host = Boot(GameEnvironment.Production, false, log);
        host.StepUntil(() => host.Engine.Scenes.GetSceneByName(MainScene) is not null);
        log.Clear();

        var router = host.Run(() => GameMaster.Instance.SceneRouter);
        host.Await(() => router.RouteTo(router.CurrentSceneRoute, shouldReloadIfSameRoute: true));

        Assert.Equal(["laser.Off (graphics: False, locale: English)", "main scene built"], log);
    }

    private const string EnvironmentSceneName = "TestEnvironment";
    private const string BaseScene = "TestApplicationBase";
    private const string MainScene = "TestMain";

    private static GameHost Boot(GameEnvironment environment, bool shouldEnterChapter, List<string> log, bool overFrames = false)
    {
        var host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            var main = o.Scenes.Register(MainScene, new Func<SceneBuilder>(() => new DelegateSceneBuilder(_ => log.Add("main scene built"), parentContractNames: [CommonApplicationBaseScene.ContractName])));
            var route = new SceneRoute(MainScene)
            {
                MainSceneFieldInfo = new DeviceSceneFieldInfo { CommonSceneField = new SceneField(main, MainScene) },
                ActiveSceneFieldInfo = new DeviceSceneFieldInfo { CommonSceneField = new SceneField(main, MainScene) },
            };
            o.Scenes.Register(EnvironmentSceneName, new Func<SceneBuilder>(() => new DelegateSceneBuilder(
                c => c.AddInstaller(new EnvironmentApplicationBaseInstaller(environment, route, shouldEnterChapter)),
                contractNames: [EnvironmentScene.ContractName])));
            o.Scenes.Register(BaseScene, new Func<SceneBuilder>(() => overFrames
                ? new BuiltOverFrames(c => BuildBase(c, log))
                : new DelegateSceneBuilder(c => BuildBase(c, log), [CommonApplicationBaseScene.ContractName], [EnvironmentScene.ContractName])));
        });
        host.LoadScene(EnvironmentSceneName);
        host.Run(() => GameMaster.Instance.OnUpdateGameDifficulty.Subscribe(d => log.Add($"difficulty set: {d}")));
        host.LoadScene(BaseScene, LoadSceneMode.Additive);
        return host;
    }

    /// <summary>The test base, built a frame after its load begins, so its context, injection and waking get frames of their own.</summary>
    private sealed class BuiltOverFrames(Action<SceneBuildContext> build) : SceneBuilder
    {
        public override IReadOnlyList<string> ContractNames => [CommonApplicationBaseScene.ContractName];

        public override IReadOnlyList<string> ParentContractNames => [EnvironmentScene.ContractName];

        public override void Build(SceneBuildContext context) => BuildAllSteps(context);

        public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
        {
            yield return SceneBuildYield.NextFrame;
            build(context);
        }
    }

    private static void BuildBase(SceneBuildContext context, List<string> log)
    {
        var settings = new InjectSettings { SaveDataRepository = SaveDataRepositoryType.Dummy, PurchasePlatform = PurchasePlatform.Oculus };
        context.AddInstaller(new DummyDataContainerInstaller(DummyContainers.Full()));
        context.AddInstaller(new InitialSaveDataInstaller(
            new InitialSaveData(SaveSamples.Bare(), SaveSamples.Bare(), SaveSamples.Bare()), new InitialSaveRankData(SaveRankData.CreateEmptyRankData())));
        context.AddInstaller(new SaveDataRepositoryInstaller(settings));
        context.AddInstaller(new DownloadableAssetsInstaller());
        context.AddInstaller(new PurchaseContentsDatabaseInstaller(new PurchaseContentsDatabase()));
        context.AddInstaller(new PurchaseContentsRepositoryInstaller(settings));
        context.AddInstaller(new GraphicDatabaseInstaller());
        context.AddInstaller(new SettingsManagerInstaller());
        context.AddInstaller(new App.Players.Installers.PlayerQuestRepositoryInstaller(settings));
        context.AddInstaller(new App.Quests.QuestDatabaseInstaller(new App.Quests.QuestDatabase(new Dictionary<int, App.Quests.QuestMasterData>())));

        var rig = new RecordingRig(log, context.CreateObject("Listener").AddComponent<AudioListener>());
        var player = context.CreateObject("Player").AddComponent<RecordingPlayerCore>();
        player.Log = log;
        player.AvatarManager = new FakeAvatar(rig);
        var noRoute = new SceneRoute("unused");
        context.AddInstaller(new CommonApplicationBaseInstaller
        {
            BgmManagerTemplate = CommonApplicationBaseInstaller.TemplateOf<App.Systems.Audio.BgmManager>(),
            RestartPlayerModalViewTemplate = CommonApplicationBaseInstaller.TemplateOf<QuestRestartPlayerModalView>(),
            SplashScreenRoute = noRoute,
            UrarojiScreenRoute = noRoute,
            HirobaSceneRoute = noRoute,
            TailorScreenRoute = noRoute,
            ShigaiSceneRoute = noRoute,
            ZevivarivSceneRoute = noRoute,
            QuestCompleteActionExecutorTemplate = CommonApplicationBaseInstaller.TemplateOf<App.Quests.QuestCompleteActionExecutor>(),
            QuestFailedActionExecutorTemplate = CommonApplicationBaseInstaller.TemplateOf<App.Quests.QuestFailedActionExecutor>(),
            TailorChallengeQuestCompleteActionExecutorTemplate = CommonApplicationBaseInstaller.TemplateOf<App.Quests.TailorChallengeQuestCompleteActionExecutor>(),
            ResultPlayerModalViewTemplate = CommonApplicationBaseInstaller.TemplateOf<ResultPlayerModalView>(),
            RewardModalViewTemplate = CommonApplicationBaseInstaller.TemplateOf<RewardModalView>(),
            QuestRewardAnnounceViewTemplate = CommonApplicationBaseInstaller.TemplateOf<QuestRewardAnnounceView>(),
            UpdateScoreAnnounceViewTemplate = CommonApplicationBaseInstaller.TemplateOf<UpdateScoreAnnounceView>(),
        });
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(player).As<PlayerCore>().As<IPlayerCore>().ExternallyOwned();
            builder.RegisterInstance(rig).As<IMainCameraRig>();
            builder.RegisterInstance(new RecordingPlatform(log)).As<IHeadsetPlatformService>();
            builder.RegisterInstance(new RecordingDifficulty(log)).As<IGameDifficultyRepository>();
            builder.RegisterInstance(new RecordingLaser(log)).As<IDraskelLaserBeamController>();
            builder.RegisterInstance(new RecordingSystemData(log, player)).As<ISystemDataRepository>();
            builder.RegisterInstance(new RecordingPurchaseChecker(log)).As<IPurchaseChecker>();
            builder.RegisterInstance(new RecordingChapters(log)).As<IChapterManagerProvider>();
            builder.RegisterInstance(new RecordingStores(log)).AsImplementedInterfaces();
            builder.RegisterType<CommonGameEventMaster>().As<ICommonGameEventMaster>().SingleInstance();
            builder.RegisterInstance(new App.Tests.Startup.FakeEndless()).As<App.EndlessDungeon.IEndlessDungeonMaster>();
            builder.Register(_ => GameMaster.Instance).As<IGameMaster>().ExternallyOwned();
        }));
        context.CreateObject(nameof(CommonApplicationBaseSceneManager)).AddComponent<CommonApplicationBaseSceneManager>();
    }

    // What start-up has readied of the audio when a fake is called: the music's voice pool and the loaded cue sheets.
    private static string MusicPool() => $"music pool: {EngineContext.Current.Audio.TryGetVoicePool(App.Systems.Audio.BgmManager.MusicVoicePoolId, out _)}";

    private static string CueSheets()
    {
        var loader = App.Systems.Audio.CueSheetLoader.For(EngineContext.Current);
        var startUpSheets = App.Systems.Audio.CueSheetDefines.ResidentCueSheets.AddRange(App.Systems.Audio.CueSheetDefines.DungeonCueSheets);
        return loader.Loaded.Count == 0 ? "cue sheets: none"
            : startUpSheets.All(s => loader.ReferenceCountOf(s) > 0) ? "cue sheets: resident and dungeon"
            : "cue sheets: some";
    }

    internal sealed class RecordingPlayerCore : PlayerCore
    {
        public List<string> Log { get; set; } = [];

        public override void Initialize()
        {
            Log.Add($"player.Initialize ({MusicPool()})");
            base.Initialize();
        }

        public override ValueTask LoadPlayerDataByProviders(bool shouldForceExecute)
        {
            Log.Add($"player.LoadPlayerData (force: {shouldForceExecute})");
            return base.LoadPlayerDataByProviders(shouldForceExecute);
        }
    }

    private sealed class RecordingRig(List<string> log, AudioListener listener) : App.Tests.Fakes.StandInMainCameraRig
    {
        public override AudioListener CriAtomListener => listener;

        public override void ResetCameraTransformToInitial() => log.Add("rig.Reset");

        public override void InitializeAudioListener() => log.Add($"rig.InitializeAudioListener ({CueSheets()})");

        public override void StopTracking() => log.Add("rig.StopTracking");

        public override void ResumeTracking() => log.Add("rig.ResumeTracking");
    }

    private sealed class FakeAvatar(IMainCameraRig rig) : App.Tests.Fakes.StandInAvatarManager(rig)
    {
    }

    private sealed class RecordingPlatform(List<string> log) : IHeadsetPlatformService
    {
        public bool IsInitialized { get; private set; }

        public void Initialize(string? applicationId = null)
        {
            log.Add("platform.Initialize");
            IsInitialized = true;
        }

        public Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default) => throw new NotSupportedException();
    }

    private sealed class RecordingDifficulty(List<string> log) : IGameDifficultyRepository
    {
        public ValueTask<GameDifficulty> Fetch()
        {
            var filled = true;
            try
            {
                _ = GameMaster.Instance.PlayerCore;
            }
            catch (InvalidOperationException)
            {
                filled = false;
            }

            log.Add($"difficulty.Fetch (game master filled: {filled})");
            return ValueTask.FromResult(GameDifficulty.Hard);
        }
    }

    private sealed class RecordingLaser(List<string> log) : IDraskelLaserBeamController
    {
        public LaserBeamBehavior CurrentBehaviour { get; private set; }

        public void SetBehavior(LaserBeamBehavior behavior)
        {
            CurrentBehaviour = behavior;
            log.Add($"laser.{behavior} (graphics: {GraphicManager.IsInitialized.CurrentValue}, locale: {GameMaster.Instance.CurrentLocale})");
        }

        public void ForceHide() => log.Add("laser.ForceHide");

        public void ResumeFromForceHide() => log.Add("laser.Resume");
    }

    private sealed class RecordingSystemData(List<string> log, PlayerCore player) : ISystemDataRepository
    {
        public bool IsLoaded => true;

        public void Save(SystemDataRecord data)
        {
        }

        public SystemDataRecord Load()
        {
            log.Add($"settings.Load (player initialised: {player.IsInitialized}, {CueSheets()})");
            return new SystemDataRecord(OptionData.Default(Localizations.LocaleType.English));
        }

        public void SaveSpecifyValue<T>(string key, T value)
        {
        }

        public T LoadSpecifyValue<T>(string key, T defaultValue) => defaultValue;
    }

    private sealed class RecordingPurchaseChecker(List<string> log) : IPurchaseChecker
    {
        public ReadOnlyReactiveProperty<float> DownloadProgress { get; } = new ReactiveProperty<float>(0f);

        public ValueTask<string[]?> FetchDownloadedFile(PurchaseData data, CancellationToken ct)
        {
            log.Add($"dlc.FetchDownloadedFile ({MusicPool()})");
            return ValueTask.FromResult<string[]?>(null);
        }

        public ValueTask<bool> TryDownload(PurchaseData data, CancellationToken ct) => throw new NotSupportedException();

        public ValueTask ClearCache(PurchaseData data, CancellationToken ct) => throw new NotSupportedException();

        public bool CanLoadFiles(IReadOnlyList<string>? paths) => false;
    }

    private sealed class RecordingChapters(List<string> log) : IChapterManagerProvider
    {
        public BaseChapterManager ResolveChapterManagerBy(int index)
        {
            log.Add($"chapter {index} made");
            var manager = new GameObject("Chapter").AddComponent<RecordingChapter>();
            manager.Log = log;
            manager.Index = index;
            return manager;
        }
    }

    private sealed class RecordingChapter : BaseChapterManager
    {
        public List<string> Log { get; set; } = [];

        public int Index { get; set; }

        public override void Enter(bool isResume) => Log.Add($"chapter {Index} entered (resume: {isResume})");

        public override void Exit()
        {
        }

        public override void EndGame()
        {
        }

        public override bool[] GetCurrentFlagList() => [];

        public override void ReflectProgressBy(bool[] flagList)
        {
        }
    }

    private sealed class RecordingStores(List<string> log) : IGameChapterProgressRepository, ICommonGameEventsProgressesRepository, INorivaSkinSettingRepository, ICommonGameEventMessagePlayer
    {
        ValueTask<GameChapterProgress> IGameChapterProgressRepository.Fetch()
        {
            log.Add("chapter.Fetch");
            return ValueTask.FromResult(new GameChapterProgress(7, [true, false]));
        }

        ValueTask<CommonGameEventsProgresses> ICommonGameEventsProgressesRepository.Fetch()
        {
            log.Add("events.Fetch");
            return ValueTask.FromResult(default(CommonGameEventsProgresses));
        }

        ValueTask<NorivaSkinSettingInfo> INorivaSkinSettingRepository.Fetch()
        {
            log.Add("skin.Fetch");
            return ValueTask.FromResult(NorivaSkinSettingInfo.CreateDefault());
        }

        public void TryPlayOnSaveDataLoadedMessages() => log.Add($"messages.TryPlayOnSaveDataLoaded (chapter {GameMaster.Instance.CurrentChapterIndex})");
    }
}
