using App.Chapters;
using App.EndlessDungeon;
using App.Enemies;
using App.NorivaSkins;
using App.Quests;
using App.Stories;
using App.Systems.Audio;
using App.Systems.InGameMessageLogs;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Systems.Users;
using App.UI;
using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>The application base's long-lived managers, shared views and named routes, each one instance for the process.</summary>
public sealed class CommonApplicationBaseInstaller : Installer
{
    public const string SplashScreenRouteId = "SplashScreen";
    public const string HirobaRouteId = "Hiroba";
    public const string UrarojiRouteId = "Uraroji";
    public const string TailorRouteId = "Tailor";
    public const string ShigaiRouteId = "Shigai";
    public const string ZevivarivRouteId = "Zevivariv";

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

    public required GameObjectTemplate TailorChallengeQuestCompleteActionExecutorTemplate { get; init; }

    public required GameObjectTemplate ResultPlayerModalViewTemplate { get; init; }

    public required GameObjectTemplate RewardModalViewTemplate { get; init; }

    public required GameObjectTemplate QuestRewardAnnounceViewTemplate { get; init; }

    public required GameObjectTemplate UpdateScoreAnnounceViewTemplate { get; init; }

    /// <summary>Templates whose object carries only <typeparamref name="T"/>, for the views and executors still to be designed.</summary>
    public static GameObjectTemplate TemplateOf<T>()
        where T : Component, new()
        => GameObjectTemplate.FromBuilder(typeof(T).Name, go => go.AddComponent<T>());

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<QuestOrderManager>().AsSelf().As<IQuestOrderManager>().SingleInstance();
        builder.RegisterType<ChapterManagerProvider>().AsSelf().As<IChapterManagerProvider>().SingleInstance();
        builder.RegisterType<EnemyEliminateMessageBus>().AsSelf().SingleInstance();
        builder.BindFromNewTemplate<BgmManager>(BgmManagerTemplate);
        builder.Register(c => c.Resolve<BgmManager>()).As<IBgmManager>().ExternallyOwned();
        builder.BindFromNewTemplate<QuestRestartPlayerModalView>(RestartPlayerModalViewTemplate);
        builder.BindFromNewTemplate<ResultPlayerModalView>(ResultPlayerModalViewTemplate);
        builder.BindFromNewTemplate<RewardModalView>(RewardModalViewTemplate);
        builder.RegisterType<RestoreGameByRepositoriesExecutor>().AsSelf().SingleInstance();
        builder.RegisterType<SaveManager>().AsSelf().SingleInstance();
        builder.RegisterType<QuestResultSequencer>().AsSelf().SingleInstance();
        builder.BindFromNewTemplate<QuestCompleteActionExecutor>(QuestCompleteActionExecutorTemplate);
        builder.BindFromNewTemplate<QuestFailedActionExecutor>(QuestFailedActionExecutorTemplate);
        builder.BindFromNewTemplate<TailorChallengeQuestCompleteActionExecutor>(TailorChallengeQuestCompleteActionExecutorTemplate);
        builder.BindFromNewTemplate<QuestRewardAnnounceView>(QuestRewardAnnounceViewTemplate);
        builder.BindFromNewTemplate<UpdateScoreAnnounceView>(UpdateScoreAnnounceViewTemplate);
        builder.RegisterType<GamePlayTimeTracker>().AsSelf().As<IGamePlayTimeTracker>().SingleInstance();
        builder.RegisterType<InGameMessageLogStore>().AsSelf().SingleInstance();
        builder.RegisterType<KexoPlayerNameDialogueStringProcessor>().AsSelf().SingleInstance();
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
