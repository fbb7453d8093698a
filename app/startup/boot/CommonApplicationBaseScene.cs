using App.Chapters;
using App.CommonGameEvents;
using App.CommonGameEvents.Data.Installers;
using App.EndlessDungeon;
using App.Graphics;
using App.NorivaSkins;
using App.Systems.Options;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Installers;
using App.Players.Parameters;
using App.Quests;
using App.Systems.Difficulties;
using App.Systems.DummyData;
using App.Systems.DummyData.Installers;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using App.Systems.PurchaseContents;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Installers;
using App.Systems.SceneRoutes.Data;
using App.Systems.SystemData.Repositories;
using App.UI;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>
/// The application-base scene, loaded beside the environment scene for the life of the process: the player with its
/// camera rig and blinder, the start-up manager, and the bindings of the long-lived managers. Its context's parent is the
/// environment scene's, and it is the parent of every main scene's context.
/// </summary>
public sealed class CommonApplicationBaseScene : SceneBuilder
{
    public const string Name = "CommonApplicationBase";

    /// <summary>The contract main scenes take as their parent.</summary>
    public const string ContractName = "ApplicationBase";

    public override IReadOnlyList<string> ContractNames => [ContractName];

    public override IReadOnlyList<string> ParentContractNames => [EnvironmentScene.ContractName];

    public override void Build(SceneBuildContext context) => BuildAllSteps(context);

    /// <summary>
    /// The build spread over frames while the screen is still (the logos have ended): the data and repositories, the
    /// player, the magic database (its prefabs a few per frame), the player's other systems, the pause menu, then the input
    /// rig, the quests and events, the chapters, the managers, the Endless Dungeon's data and its windows, each group in a
    /// frame of its own.
    /// </summary>
    public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;

        // The time keeper's global clocks live as long as this scene, before any clocked object wakes; a reload keeps them.
        engine.Clocks.RegisterGlobalClocks();
        var settings = EnvironmentSettings(engine);
        var assets = engine.Assets;
        AddSaveDataAssets(context);

        context.AddInstaller(new SaveDataRepositoryInstaller(settings));
        context.AddInstaller(new SystemDataRepositoryInstaller(settings));
        context.AddInstaller(new GameDifficultyRepositoryInstaller(settings));
        context.AddInstaller(new DifficultyPlayerParameterDefinesInstaller(DifficultyPlayerParameterDefines.Load(assets)));
        var equipment = App.Players.Equipments.EquipmentDatabase.Load(assets);
        context.AddInstaller(new App.Players.Equipments.EquipmentDatabaseInstaller(equipment));
        context.AddInstaller(new App.Players.Equipments.EquipmentLevelUpCostDatabaseInstaller(App.Players.Equipments.EquipmentLevelUpCostDatabase.Load(assets)));
        yield return SceneBuildYield.NextFrame;

        // The tailor's file is checked whole, each icon looked up: a frame of its own.
        context.AddInstaller(new App.NorivaSkins.Installers.NorivaSkinDatabaseInstaller(App.NorivaSkins.MasterData.NorivaSkinDatabaseLoader.Load(assets)));
        yield return SceneBuildYield.NextFrame;

        foreach (var installer in PlayerRepositoryInstallers.All(settings))
        {
            context.AddInstaller(installer);
        }

        context.AddInstaller(new GameChapterProgressRepositoryInstaller(settings));
        context.AddInstaller(new CommonGameEventsProgressesRepositoryInstaller(settings));
        context.AddInstaller(new NorivaSettingRepositoryInstaller(settings));
        context.AddInstaller(new DownloadableAssetsInstaller());
        context.AddInstaller(new PurchaseContentsDatabaseInstaller(PurchaseContentsDatabase.Load(assets)));
        context.AddInstaller(new PurchaseContentsRepositoryInstaller(settings));
        context.AddInstaller(new GraphicDatabaseInstaller());
        context.AddInstaller(new SettingsManagerInstaller());
        context.AddInstaller(new Headsets.GameTimeStopperInstaller());
        context.AddInstaller(new App.Localizations.LocaleFontInstaller());
        context.AddInstaller(new App.UI.Modals.PlayerModalInstaller());
        context.AddInstaller(new App.Dungeons.DungeonServicesInstaller());
        context.AddInstaller(new RetireInstaller());
        yield return SceneBuildYield.NextFrame;

        PlayerCore? player = null;
        foreach (var step in PlayerInSteps(context, settings, built => player = built))
        {
            yield return step;
        }

        yield return SceneBuildYield.NextFrame;

        App.Magics.MagicDatabase magics;
        using (var readAhead = new MagicReadAhead())
        {
            foreach (var step in readAhead.Read(assets))
            {
                yield return step;
            }

            yield return SceneBuildYield.NextFrame;
            magics = App.Magics.MagicDatabase.Load(assets, App.Magics.MagicFamilies.CreateRegistry());
        }

        yield return SceneBuildYield.NextFrame;

        foreach (var installer in PlayerGameInstallers.All(assets, settings, magics))
        {
            context.AddInstaller(installer);
        }

        yield return SceneBuildYield.NextFrame;

        foreach (var installer in PauseGameInstallers.All(assets))
        {
            context.AddInstaller(installer);
        }

        yield return SceneBuildYield.NextFrame;

        var camera = player!.AvatarManager.MainCameraRig.Camera;
        context.AddInstaller(GameInputRig.Create(context, settings, camera.Transform.Parent ?? camera.Transform, camera));
        context.AddInstaller(new InputEventProviderInstaller(settings));
        context.AddInstaller(new ControllerVibratorInstaller(settings));
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(player).AsSelf().As<IPlayerCore>().ExternallyOwned();
            builder.Register(_ => GameMaster.Instance).As<IGameMaster>().ExternallyOwned();
        }));

        var routes = engine.ProjectContext.Resolve<SceneRouteLoader>();
        var dialogStrings = App.UI.Menus.MenuDialogStrings.Load(assets);

        // The name entry, which a story sequence opens for the guild's register.
        context.AddInstaller(new App.UI.InputPlayerNameModalInstaller
        {
            InputPlayerNameModalView = App.UI.PlayerNameLayout.InputPlayerNameView(dialogStrings),
            ConfirmPlayerNameModalView = App.UI.PlayerNameLayout.ConfirmPlayerNameView(dialogStrings),
        });
        yield return SceneBuildYield.NextFrame;

        context.AddInstaller(new QuestDatabaseInstaller(QuestDatabaseLoader.Load(assets, equipment)));
        context.AddInstaller(CommonGameEventsInstaller.Authored(routes, TailorBattleQuestLoader.Load(assets, equipment)));
        yield return SceneBuildYield.NextFrame;

        context.AddInstaller(new ChapterDatabaseInstaller(ChapterDatabaseLoader.Load(assets)));
        yield return SceneBuildYield.NextFrame;

        context.AddInstaller(new CommonApplicationBaseInstaller
        {
            BgmManagerTemplate = CommonApplicationBaseInstaller.TemplateOf<Audio.BgmManager>(),
            RestartPlayerModalViewTemplate = QuestRestartLayout.RestartView(dialogStrings),
            SplashScreenRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen)),
            UrarojiScreenRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Uraroji)),
            HirobaSceneRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba)),
            TailorScreenRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Tailor)),
            ShigaiSceneRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Shigai)),
            ZevivarivSceneRoute = routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.Zevivariv)),
            QuestCompleteActionExecutorTemplate = GameObjectTemplate.Of<QuestCompleteActionExecutor>(nameof(QuestCompleteActionExecutor), executor =>
            {
                executor.SaveModalView = QuestResultLayout.ConfirmSaveView(dialogStrings);
                executor.CancelSaveDialogView = QuestResultLayout.ConfirmCancelSaveView(dialogStrings);
                executor.SaveFailedDialogView = QuestRestartLayout.SaveFailedView(dialogStrings);
            }),
            QuestFailedActionExecutorTemplate = CommonApplicationBaseInstaller.TemplateOf<QuestFailedActionExecutor>(),
            TailorChallengeQuestCompleteActionExecutorTemplate = GameObjectTemplate.Of<TailorChallengeQuestCompleteActionExecutor>(nameof(TailorChallengeQuestCompleteActionExecutor), executor =>
            {
                executor.SaveModalView = QuestResultLayout.ConfirmSaveView(dialogStrings);
                executor.CancelSaveDialogView = QuestResultLayout.ConfirmCancelSaveView(dialogStrings);
                executor.SaveFailedDialogView = QuestRestartLayout.SaveFailedView(dialogStrings);
                executor.RewardAnnounceView = QuestInformationLayout.QuestRewardAnnounceView(dialogStrings);
            }),
            ResultPlayerModalViewTemplate = QuestResultLayout.ResultView(dialogStrings),
            RewardModalViewTemplate = QuestResultLayout.RewardView(dialogStrings),
            QuestRewardAnnounceViewTemplate = QuestInformationLayout.QuestRewardAnnounceView(dialogStrings),
            UpdateScoreAnnounceViewTemplate = QuestResultLayout.UpdateScoreAnnounceView(dialogStrings),
        });

        yield return SceneBuildYield.NextFrame;

        context.AddInstaller(new App.EndlessDungeon.Stages.Installers.EndlessDungeonStageListInstaller(App.EndlessDungeon.Stages.EndlessDungeonStageList.Load(assets, routes)));
        context.AddInstaller(new App.EndlessDungeon.Enemies.Installers.EndlessDungeonWaveEnemySettingsInstaller(EndlessDungeonData.LoadWaveEnemySettings(assets)));
        context.AddInstaller(new App.EndlessDungeon.Enemies.Installers.EndlessDungeonEnemyBuffSettingsInstaller(EndlessDungeonData.LoadEnemyBuffSettings(assets)));
        yield return SceneBuildYield.NextFrame;

        var standbyItems = App.EndlessDungeon.Standbys.EndlessDungeonStandbyData.LoadItemList(assets);
        context.AddInstaller(new App.EndlessDungeon.Standbys.ShopProductDatabaseInstaller(App.EndlessDungeon.Standbys.EndlessDungeonStandbyData.LoadShopCosts(assets)));
        context.AddInstaller(new App.EndlessDungeon.Standbys.Items.EndlessDungeonItemListInstaller(standbyItems));
        context.AddInstaller(new App.EndlessDungeon.Standbys.Loadouts.EndlessDungeonPlayerDefaultStatusInstaller(App.EndlessDungeon.Standbys.EndlessDungeonStandbyData.LoadDefaultStatus(assets)));
        context.AddInstaller(App.EndlessDungeon.Standbys.Partners.EndlessDungeonPartnerListInstaller.FromAddress(assets));
        yield return SceneBuildYield.NextFrame;

        context.AddInstaller(new App.EndlessDungeon.Installers.EndlessDungeonInstaller(settings)
        {
            PeriodAttentionDialog = App.EndlessDungeon.UI.Battles.EndlessDungeonPeriodAttentionDialog.Template(assets),
            StandbyRootView = App.EndlessDungeon.Standbys.EndlessDungeonStandbyRootView.Template(assets, standbyItems.LargestOffer),
            LobbyScreenRoute = routes.Load(App.EndlessDungeon.EndlessDungeonLobbyScene.RouteAddress),
            ModalViews = App.EndlessDungeon.Rankings.EndlessDungeonModalViews.Load(assets),
        });

        context.CreateObject(nameof(DlcPathTransformer)).AddComponent<DlcPathTransformer>();
        context.CreateObject(nameof(DevTools.DeveloperDungeonEntrance)).AddComponent<DevTools.DeveloperDungeonEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperTownEntrance)).AddComponent<DevTools.DeveloperTownEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperQuestEntrance)).AddComponent<DevTools.DeveloperQuestEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperSequenceEntrance)).AddComponent<DevTools.DeveloperSequenceEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperEndlessEntrance)).AddComponent<DevTools.DeveloperEndlessEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperShopEntrance)).AddComponent<DevTools.DeveloperShopEntrance>();
        context.CreateObject(nameof(DevTools.DeveloperCheckEntrance)).AddComponent<DevTools.DeveloperCheckEntrance>();
        context.CreateObject(nameof(App.Stories.StoryScreenEntrance)).AddComponent<App.Stories.StoryScreenEntrance>();
        context.CreateObject(nameof(App.Systems.Pause.PauseMenuStarter)).AddComponent<App.Systems.Pause.PauseMenuStarter>();
        context.CreateObject(nameof(App.Systems.Inputs.Vibrations.DesktopVibrationCue)).AddComponent<App.Systems.Inputs.Vibrations.DesktopVibrationCue>();
        context.CreateObject(nameof(CommonApplicationBaseSceneManager)).AddComponent<CommonApplicationBaseSceneManager>();
    }

    /// <summary>Binds the development data and the initial saves, read from their assets.</summary>
    public static void AddSaveDataAssets(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        assets.AddJsonTypeInfoResolver(SaveAssetsJsonContext.Default);
        using var dummy = assets.Load<DummyDataContainer>(DummyDataContainer.Address);
        using var initial = assets.Load<InitialSaveData>(InitialSaveData.Address);
        using var ranks = assets.Load<InitialSaveRankData>(InitialSaveRankData.Address);
        context.AddInstaller(new DummyDataContainerInstaller(dummy.Asset));
        context.AddInstaller(new InitialSaveDataInstaller(initial.Asset, ranks.Asset));
    }

    /// <summary>The desktop player, with the keyboard's rig: for the checks that stand outside the environment scene.</summary>
    public static PlayerCore Player(SceneBuildContext context) => Player(context, new InjectSettings { MainCameraRig = MainCameraRigType.PC });

    /// <summary>
    /// The player: a root with the avatar and the rig of the build's choice (the headset's follows the desktop headset),
    /// the rig linked into the avatar, and the blinder over the rig's camera.
    /// </summary>
    public static PlayerCore Player(SceneBuildContext context, InjectSettings settings)
    {
        PlayerCore? player = null;
        foreach (var _ in PlayerInSteps(context, settings, built => player = built))
        {
        }

        return player!;
    }

    /// <summary>
    /// <see cref="Player(SceneBuildContext, InjectSettings)"/> in three frames: the rig and its blinders, the avatar's
    /// file read, then the avatar built from it; <paramref name="built"/> is handed the player at the end.
    /// </summary>
    private static IEnumerable<SceneBuildYield> PlayerInSteps(SceneBuildContext context, InjectSettings settings, Action<PlayerCore> built)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        var root = context.CreateObject("Player");
        var rig = MainCameraRigInstaller.CreateRig(settings, context.Engine, root.Transform);
        context.AddInstaller(new MainCameraRigInstaller(rig));
        PlayerGlobalBlinder.Create(rig.Camera);
        SnapCameraBlinder.Create(rig.Camera);
        yield return SceneBuildYield.NextFrame;

        // Held until the avatar is built from it, so that build finds it read.
        using var avatarFile = PlayerAvatarFactory.ReadAhead(context.Engine);
        yield return SceneBuildYield.NextFrame;

        // The avatar's clock hangs below the player's global clock, also in the checks that make no scene clocks of their own.
        context.Engine.Clocks.RegisterGlobalClocks();
        var avatar = PlayerAvatarFactory.Create(context.Engine, root.Transform, rig is VRMainCameraRig);
        var player = root.AddComponent<PlayerCore>();
        player.AvatarManager = avatar;
        avatar.Initialize(rig);

        // The avatar's parts take the avatar manager by injection.
        context.AddInstaller(new DelegateInstaller(builder => builder.RegisterInstance(avatar).As<IPlayerAvatarManager>().ExternallyOwned()));
        built(player);
    }

    // The build's implementation choices, bound by the environment scene whose context is this scene's parent.
    private static InjectSettings EnvironmentSettings(Engine engine)
    {
        for (var i = engine.Scenes.LoadedScenes.Count - 1; i >= 0; i--)
        {
            var scene = engine.Scenes.LoadedScenes[i];
            if (scene.Name is EnvironmentScene.ProductionName or EnvironmentScene.DebugName && scene.Context is { } environment)
            {
                return environment.Resolve<InjectSettings>();
            }
        }

        throw new InvalidOperationException($"The application base needs a loaded environment scene ({EnvironmentScene.ProductionName} or {EnvironmentScene.DebugName}).");
    }
}
