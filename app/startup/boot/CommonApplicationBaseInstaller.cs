/*
 * Registers the application base's shared services with the container, from templates and routes
 * that the base scene supplies through required properties. InstallBindings is the entry point: it
 * runs InstallQuests first, then adds chapters, sound, saving, modal views, scene routes and the
 * remaining managers. The factory lambdas run only when a service is first resolved, so they can
 * name services that other installers register. Resolve marks a dependency that must exist by
 * then, while ResolveOptional passes null for one that is not registered.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Dungeons;
using App.EndlessDungeon;
using App.Enemies;
using App.Localizations.UIStrings;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.Quests;
using App.Players;
using App.Quests;
using App.Stories;
using App.Systems.Audio;
using App.Systems.InGameMessageLogs;
using App.Systems.Inputs;
using App.Systems.Pause;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Systems.Users;
using App.UI.Modals;
using App.UI;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Logging;

namespace App.Systems.Boot;

/// <summary>The application base's long-lived managers, shared views and named routes, each one instance for the process.</summary>
public sealed class CommonApplicationBaseInstaller : Installer
{
    /// <summary>
    /// The six routes share the type SceneRoute, so these ids are what tells them apart in the
    /// container. They must stay distinct, and code that asks for a route by id has to use the same
    /// text.
    /// </summary>
    public const string SplashScreenRouteId = "SplashScreen";
    public const string HirobaRouteId = "Hiroba";
    public const string UrarojiRouteId = "Uraroji";
    public const string TailorRouteId = "Tailor";
    public const string ShigaiRouteId = "Shigai";
    public const string ZevivarivRouteId = "Zevivariv";

    /// <summary>
    /// The templates and routes are required, so an object initializer that leaves one out does not
    /// compile, and a missing one shows up before any binding is made.
    /// </summary>
    public required GameObjectTemplate BgmManagerTemplate { get; init; }

    public required GameObjectTemplate RestartPlayerModalViewTemplate { get; init; }

    public required SceneRoute SplashScreenRoute { get; init; }

    public required SceneRoute UrarojiScreenRoute { get; init; }

    public required SceneRoute HirobaSceneRoute { get; init; }

    public required SceneRoute TailorScreenRoute { get; init; }

    public required SceneRoute ShigaiSceneRoute { get; init; }

    public required SceneRoute ZevivarivSceneRoute { get; init; }

    public required GameObjectTemplate QuestCompleteActionExecutorTemplate { get; init; }

    public required GameObjectTemplate QuestFailedActionExecutorTemplate { get; init; }

    /// <summary>
    /// Bound apart from the ordinary completion executor because the base scene also gives this one
    /// a reward announcement view, on top of the save, cancel and save-failed dialogs that both
    /// receive.
    /// </summary>
    public required GameObjectTemplate TailorChallengeQuestCompleteActionExecutorTemplate { get; init; }

    public required GameObjectTemplate ResultPlayerModalViewTemplate { get; init; }

    public required GameObjectTemplate RewardModalViewTemplate { get; init; }

    public required GameObjectTemplate QuestRewardAnnounceViewTemplate { get; init; }

    public required GameObjectTemplate UpdateScoreAnnounceViewTemplate { get; init; }

    /// <summary>Templates whose object carries only <typeparamref name="T"/>, for the views and executors still to be designed.</summary>
    public static GameObjectTemplate TemplateOf<T>()
        where T : Component, new()
        => GameObjectTemplate.FromBuilder(typeof(T).Name, go => go.AddComponent<T>());

    /// <summary>
    /// The quests: the order manager and the services it hands each driver, the player's offered quest and rewards,
    /// the restart question, the timer, the result sequencer and the views it shows.
    /// </summary>
    private void InstallQuests(ContainerBuilder builder)
    {
        // These wrappers hand out the template itself, for the restart dialog and the result
        // sequencer to take. InstallBindings also binds the same four templates under their view
        // types, so a changed template reaches both kinds of consumer.
        builder.RegisterInstance(new ModalViewTemplate<QuestRestartPlayerModalView>(RestartPlayerModalViewTemplate)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ResultPlayerModalView>(ResultPlayerModalViewTemplate)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<QuestRewardAnnounceView>(QuestRewardAnnounceViewTemplate)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<UpdateScoreAnnounceView>(UpdateScoreAnnounceViewTemplate)).AsSelf();
        builder.Register(static c =>
            {
                // The inventories are taken when a reward first reaches them: scenes that bind only part of the player still resolve.
                var context = c.Resolve<IComponentContext>();
                // Autofac's lambda argument is valid only while the lambda runs, so the deferred
                // lookups below hold the resolved IComponentContext instead; keeping c would make
                // them fail when they are used later.
                return new PlayerQuestRewardTarget(
                    new(context.Resolve<PlayerInfoManager>),
                    new(context.Resolve<App.Players.Items.IPlayerItemManager>),
                    new(context.Resolve<App.Players.Equipments.PlayerEquipmentInventory>),
                    new(context.Resolve<App.Players.Equipments.PlayerCurrentEquipmentManager>),
                    new(context.Resolve<App.Magics.Players.PlayerMagicInventory>),
                    new(context.Resolve<App.UltimateAbilities.PlayerUltimateAbilityInventory>));
            })
            .As<IQuestRewardTarget>().SingleInstance();
        // Class and interface lead to the same instance: the result sequencer takes the class and
        // the driver services take the interface, and both see one quest state.
        builder.RegisterType<PlayerQuestManager>().AsSelf().As<IPlayerQuestManager>().SingleInstance();
        builder.RegisterType<PlayerCoreQuestPlayer>().As<IQuestPlayer>().SingleInstance();
        builder.RegisterType<GameMasterQuestSceneRouter>().As<IQuestSceneRouter>().SingleInstance();
        builder.RegisterType<QuestTimerDisplay>().AsSelf().As<IQuestTimerDisplay>().SingleInstance();
        builder.RegisterType<SaveManagerQuestRankStore>().As<IQuestRankStore>().SingleInstance();
        // A fallback: when a skin database is already registered, as by the installer the base
        // scene adds earlier, that one stays the default and this type is used only in containers
        // without it.
        builder.RegisterType<NorivaSkinDatabase>().AsSelf().SingleInstance().PreserveExistingDefaults();
        // The input provider and the cursor capture may be absent, in which case the dialog
        // receives null for them; a missing modal, template or string database fails the resolve.
        builder.Register(static c => new QuestRestartDialog(
                c.Resolve<PlayerModal>(),
                c.Resolve<ModalViewTemplate<QuestRestartPlayerModalView>>(),
                c.Resolve<UILocalizeStringDataBase>(),
                c.ResolveOptional<SystemGameInputEventProvider>(),
                c.ResolveOptional<CursorCapture>()))
            .As<IQuestRestartDialog>().SingleInstance();
        // Takes only the GameEventMessages part of the string database. Unlike the restart dialog,
        // it cannot be built without the input provider; the cursor capture alone is optional.
        builder.Register(static c => new QuestResultSequencer(
                c.Resolve<PlayerModal>(),
                c.Resolve<SystemGameInputEventProvider>(),
                c.Resolve<PlayerQuestManager>(),
                c.Resolve<ModalViewTemplate<ResultPlayerModalView>>(),
                c.Resolve<ModalViewTemplate<QuestRewardAnnounceView>>(),
                c.Resolve<ModalViewTemplate<UpdateScoreAnnounceView>>(),
                c.Resolve<IQuestRankStore>(),
                c.Resolve<NorivaSkinDatabase>(),
                c.Resolve<ICommonGameEventMessagePlayer>(),
                c.Resolve<UILocalizeStringDataBase>().GameEventMessages,
                c.ResolveOptional<CursorCapture>()))
            .AsSelf().As<IQuestResultSequencer>().SingleInstance();
        builder.RegisterType<SaveManagerQuestGameSaver>().As<IQuestGameSaver>().SingleInstance();
        // Gathers what a quest driver needs into one shared object. Resolving it also resolves the
        // three action executors and DungeonMaster, so it fails where no dungeon master is
        // registered. The modal, pause controller and music manager may be null, and code that
        // uses them must allow for that.
        builder.Register(static c => new QuestDriverServices
            {
                SceneRouter = c.Resolve<IQuestSceneRouter>(),
                Blinder = c.Resolve<IDungeonBlinder>(),
                Player = c.Resolve<IQuestPlayer>(),
                DungeonMaster = c.Resolve<DungeonMaster>(),
                EnemyEliminateMessageBus = c.Resolve<EnemyEliminateMessageBus>(),
                RestartDialog = c.Resolve<IQuestRestartDialog>(),
                TimerDisplay = c.Resolve<IQuestTimerDisplay>(),
                CompleteActionExecutor = c.Resolve<QuestCompleteActionExecutor>(),
                FailedActionExecutor = c.Resolve<QuestFailedActionExecutor>(),
                TailorChallengeCompleteActionExecutor = c.Resolve<TailorChallengeQuestCompleteActionExecutor>(),
                PlayerQuestManager = c.Resolve<IPlayerQuestManager>(),
                PlayerModal = c.ResolveOptional<PlayerModal>(),
                ResultSequencer = c.Resolve<QuestResultSequencer>(),
                PauseController = c.ResolveOptional<PauseController>(),
                BgmManager = c.ResolveOptional<IBgmManager>(),
                SaveManager = c.Resolve<SaveManager>(),
                Console = c.Resolve<EngineConsole>(),
            })
            .AsSelf().SingleInstance();
        builder.Register(static c => new QuestOrderWiring(
                c.Resolve<QuestDriverServices>(),
                c.Resolve<IInstantiator>(),
                c.Resolve<QuestResultSequencer>(),
                c.Resolve<QuestCompleteActionExecutor>(),
                c.Resolve<QuestFailedActionExecutor>()))
            .AsSelf().SingleInstance();
        // With a dungeon master, the manager gets the wiring as a Lazy, so creating it does not
        // yet build the driver services and executors. Without one, the parameterless constructor
        // is used, because the wiring could not be resolved. The choice is made once, at the first
        // resolve, and the single instance keeps it.
        builder.Register(static c => c.ResolveOptional<DungeonMaster>() is { } dungeonMaster
                ? new QuestOrderManager(dungeonMaster, c.ResolveOptional<RetireManager>(), c.Resolve<Lazy<QuestOrderWiring>>())
                : new QuestOrderManager())
            .AsSelf().As<IQuestOrderManager>().SingleInstance();
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        InstallQuests(builder);
        builder.RegisterType<ChapterManagerProvider>().AsSelf().As<IChapterManagerProvider>().SingleInstance();
        builder.RegisterType<PlayerCoreChapterPlayer>().As<IChapterPlayer>().SingleInstance();
        // Here every dependency is required, unlike in the quest driver services. IPlayerCore
        // comes from the base scene's own installer, and Saver is the same IQuestGameSaver that
        // InstallQuests registers, so a container missing either cannot build the chapter
        // services.
        builder.Register(static c => new ChapterManagerServices
            {
                PlayerQuestManager = c.Resolve<IPlayerQuestManager>(),
                QuestOrderManager = c.Resolve<QuestOrderManager>(),
                PlayerCore = c.Resolve<IPlayerCore>(),
                Player = c.Resolve<IChapterPlayer>(),
                Blinder = c.Resolve<IDungeonBlinder>(),
                SceneRouter = c.Resolve<IDungeonSceneRouter>(),
                Saver = c.Resolve<IQuestGameSaver>(),
                Console = c.Resolve<EngineConsole>(),
            })
            .AsSelf().SingleInstance();
        // One shared bus, so that the quest drivers listen on the same object other code resolves
        // to announce eliminated enemies.
        builder.RegisterType<EnemyEliminateMessageBus>().AsSelf().SingleInstance();
        builder.BindFromNewTemplate<BgmManager>(BgmManagerTemplate);
        // Forwards the interface to the BgmManager binding above instead of creating a second
        // manager. ExternallyOwned keeps the container from disposing the manager through this
        // alias as well.
        builder.Register(c => c.Resolve<BgmManager>()).As<IBgmManager>().ExternallyOwned();
        // Binds the views under their own types, for code that asks for a view and not for its
        // ModalViewTemplate wrapper. RewardModalView has only this binding.
        builder.BindFromNewTemplate<QuestRestartPlayerModalView>(RestartPlayerModalViewTemplate);
        builder.BindFromNewTemplate<ResultPlayerModalView>(ResultPlayerModalViewTemplate);
        builder.BindFromNewTemplate<RewardModalView>(RewardModalViewTemplate);
        builder.RegisterType<RestoreGameByRepositoriesExecutor>().AsSelf().SingleInstance();
        builder.RegisterType<SaveManager>().AsSelf().SingleInstance();
        // The quest driver services and the order wiring resolve these executors by class, so
        // removing a binding breaks quest orders only when the wiring is first used, not at
        // start-up.
        builder.BindFromNewTemplate<QuestCompleteActionExecutor>(QuestCompleteActionExecutorTemplate);
        builder.BindFromNewTemplate<QuestFailedActionExecutor>(QuestFailedActionExecutorTemplate);
        builder.BindFromNewTemplate<TailorChallengeQuestCompleteActionExecutor>(TailorChallengeQuestCompleteActionExecutorTemplate);
        builder.BindFromNewTemplate<QuestRewardAnnounceView>(QuestRewardAnnounceViewTemplate);
        builder.BindFromNewTemplate<UpdateScoreAnnounceView>(UpdateScoreAnnounceViewTemplate);
        builder.RegisterType<GamePlayTimeTracker>().AsSelf().As<IGamePlayTimeTracker>().SingleInstance();
        builder.RegisterType<InGameMessageLogStore>().AsSelf().SingleInstance();
        builder.RegisterType<KexoPlayerNameDialogueStringProcessor>().AsSelf().SingleInstance();
        // Each id is paired with the property of the same place. Swapping two routes would still
        // compile, since the types are equal, and would send the player to the wrong scene.
        builder.BindInstanceWithId(SplashScreenRouteId, SplashScreenRoute);
        builder.BindInstanceWithId(HirobaRouteId, HirobaSceneRoute);
        builder.BindInstanceWithId(UrarojiRouteId, UrarojiScreenRoute);
        builder.BindInstanceWithId(TailorRouteId, TailorScreenRoute);
        builder.BindInstanceWithId(ShigaiRouteId, ShigaiSceneRoute);
        builder.BindInstanceWithId(ZevivarivRouteId, ZevivarivSceneRoute);
        builder.RegisterType<NorivaSkinPicker>().AsSelf().As<INorivaSkinPicker>().SingleInstance();
        builder.RegisterType<OculusPlatformManager>().AsSelf().SingleInstance();
    }
}
