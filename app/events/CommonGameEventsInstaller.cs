/*
 * Registers the side events with Autofac in two halves: factories for the owner, the announcer and
 * the managers, and keyed instances of the routes and the battle quest that those factories look
 * up. Authored fills the properties, InstallBindings puts each value under its key, and the keys
 * are read only when a manager is first resolved, so the factories may stand above the instances
 * they need. Services gathers what the tailor's manager takes, wrapping in Lazy what must not be
 * created yet.
 */
using App.Chapters;
using App.Dungeons;
using App.Localizations.UIStrings;
using App.NorivaSkins;
using App.Quests;
using App.Systems.Boot;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Autofac;
using Platform.Injection;
using Platform.Logging;

namespace App.CommonGameEvents;

/// <summary>
/// Binds the side events: their owner, the announcer and the four managers, each made on first use, and the events'
/// authored routes and the tailor's battle by their keys. The back street and the tailor's scene come from the
/// application base's own bindings.
/// </summary>
public sealed class CommonGameEventsInstaller : Installer
{
    public required SceneRoute HarvonneSequenceSceneRoute { get; init; }

    /// <summary>
    /// Unlike the other routes this is not required: left unset, an empty array is bound under its
    /// key and the lookup in Services still succeeds.
    /// </summary>
    public IReadOnlyList<SceneRoute> TailorOpeningSequenceSceneRoutes { get; init; } = [];

    public required SceneRoute OnePieceUnlockSequenceSceneRoutes { get; init; }

    public required SceneRoute OverallUnlockSequenceSceneRoutes { get; init; }

    public required SceneRoute GrandAmnishUnlockSequenceSceneRoutes { get; init; }

    public required SceneRoute MagiUnlockSequenceSceneRoutes { get; init; }

    public required SceneRoute BunnyUnlockSequenceSceneRoutes { get; init; }

    public required QuestMasterData TailorBattleQuest { get; init; }

    /// <summary>The game's authored values: the routes under routes/sequences and the battle of quests/TailorBattleQuest.</summary>
    public static CommonGameEventsInstaller Authored(SceneRouteLoader routes, QuestMasterData tailorBattleQuest)
    {
        // All nine routes are loaded in this one call, so an exception from any of them means no
        // installer is returned. The three openings keep their order: index 0 is TailorOpening_1.
        ArgumentNullException.ThrowIfNull(routes);
        return new CommonGameEventsInstaller
        {
            HarvonneSequenceSceneRoute = routes.Load("routes/sequences/Harvonne"),
            TailorOpeningSequenceSceneRoutes = [routes.Load("routes/sequences/TailorOpening_1"), routes.Load("routes/sequences/TailorOpening_2"), routes.Load("routes/sequences/TailorOpening_3")],
            OnePieceUnlockSequenceSceneRoutes = routes.Load("routes/sequences/DLC_1_1"),
            OverallUnlockSequenceSceneRoutes = routes.Load("routes/sequences/DLC_1_2"),
            GrandAmnishUnlockSequenceSceneRoutes = routes.Load("routes/sequences/DLC_1_3"),
            MagiUnlockSequenceSceneRoutes = routes.Load("routes/sequences/DLC_1_4"),
            BunnyUnlockSequenceSceneRoutes = routes.Load("routes/sequences/DLC_1_5"),
            TailorBattleQuest = tailorBattleQuest,
        };
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // One instance answers for both the class and the interface, so progress restored through
        // one is seen through the other. Autofac takes the constructor with the most parameters it
        // can fill, here the one receiving the managers registered below. No
        // TrainingHallsEventManager is registered in this method; without one from elsewhere, the
        // optional parameter stays null and the constructor makes its own.
        builder.RegisterType<CommonGameEventMaster>().AsSelf().As<ICommonGameEventMaster>().SingleInstance();
        // Written as a factory because GameEventMessages is read from a property of the UI string
        // database, not resolved as a service.
        builder.Register(static c => new CommonGameEventMessagePlayer(
                c.Resolve<App.UI.Modals.PlayerModal>(),
                c.Resolve<App.UI.Modals.ModalViewTemplate<App.UI.QuestRewardAnnounceView>>(),
                c.Resolve<App.Systems.Inputs.SystemGameInputEventProvider>(),
                c.Resolve<UILocalizeStringDataBase>().GameEventMessages,
                c.Resolve<CommonGameEventMaster>(),
                c.Resolve<IQuestGameSaver>(),
                c.Resolve<EngineConsole>()))
            .AsSelf().As<ICommonGameEventMessagePlayer>().SingleInstance();
        // Both routes have the type SceneRoute, so only their keys tell them apart. The quest
        // order manager goes in as a Lazy and is created no earlier than the introduction's first
        // CanExecute.
        builder.Register(static c => new HarvonneGameEventManager(
                c.ResolveKeyed<SceneRoute>(HarvonneGameEventManager.HarvonneRouteId),
                c.ResolveKeyed<SceneRoute>(CommonApplicationBaseInstaller.UrarojiRouteId),
                c.Resolve<IChapterPlayer>(),
                c.Resolve<IDungeonBlinder>(),
                c.Resolve<IDungeonSceneRouter>(),
                c.Resolve<Lazy<IQuestOrderManager>>()))
            .AsSelf().SingleInstance();
        // The c of a factory is usable only while that factory runs, so a lasting
        // IComponentContext is resolved from it first. Services makes all its own lookups before
        // it returns; only the Lazy values are opened later.
        builder.Register(static c => new TailorGameEventManager(Services(c.Resolve<IComponentContext>()))).AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonEventManager>().AsSelf().SingleInstance();
        builder.RegisterType<ReorderQuestEventManager>().AsSelf().SingleInstance();

        // Each key here must match the one used in the factories above or in Services, in type as
        // well as in name, or the resolve fails at first use and not at start-up.
        builder.BindInstanceWithId(HarvonneGameEventManager.HarvonneRouteId, HarvonneSequenceSceneRoute);
        // Copied to an array because Services asks for this key as SceneRoute[].
        builder.BindInstanceWithId(TailorGameEventManager.TailorOpeningId, TailorOpeningSequenceSceneRoutes.ToArray());
        builder.BindInstanceWithId(TailorGameEventManager.OnePieceUnlockId, OnePieceUnlockSequenceSceneRoutes);
        builder.BindInstanceWithId(TailorGameEventManager.OverallUnlockId, OverallUnlockSequenceSceneRoutes);
        builder.BindInstanceWithId(TailorGameEventManager.GrandAmnishUnlockId, GrandAmnishUnlockSequenceSceneRoutes);
        builder.BindInstanceWithId(TailorGameEventManager.MagiUnlockId, MagiUnlockSequenceSceneRoutes);
        builder.BindInstanceWithId(TailorGameEventManager.BunnyUnlockId, BunnyUnlockSequenceSceneRoutes);
        builder.BindInstanceWithId(TailorGameEventManager.TailorBattleQuestId, TailorBattleQuest);
    }

    // The announcer is reached lazily: it is made from the events' owner, which holds this manager.
    private static TailorEventServices Services(IComponentContext c)
    {
        // Captured by RankData below, which reads LoadedData at each call, so scores loaded after
        // this manager was made are still seen.
        var saveManager = c.Resolve<SaveManager>();
        var messagePlayer = c.Resolve<Lazy<CommonGameEventMessagePlayer>>();
        var questOrderManager = c.Resolve<Lazy<IQuestOrderManager>>();
        // After the openings come six arguments of the same type, told apart by position alone:
        // the tailor's scene, then the five unlocks in the order they are bound above. Swapping
        // two would compile and play the wrong sequence.
        return new TailorEventServices
        {
            Routes = new TailorEventRoutes(
                c.ResolveKeyed<SceneRoute[]>(TailorGameEventManager.TailorOpeningId),
                c.ResolveKeyed<SceneRoute>(CommonApplicationBaseInstaller.TailorRouteId),
                c.ResolveKeyed<SceneRoute>(TailorGameEventManager.OnePieceUnlockId),
                c.ResolveKeyed<SceneRoute>(TailorGameEventManager.OverallUnlockId),
                c.ResolveKeyed<SceneRoute>(TailorGameEventManager.GrandAmnishUnlockId),
                c.ResolveKeyed<SceneRoute>(TailorGameEventManager.MagiUnlockId),
                c.ResolveKeyed<SceneRoute>(TailorGameEventManager.BunnyUnlockId)),
            PlayerState = c.Resolve<IChapterPlayer>(),
            Blinder = c.Resolve<IDungeonBlinder>(),
            Router = c.Resolve<IDungeonSceneRouter>(),
            QuestOrderManager = () => questOrderManager.Value,
            RankData = () => saveManager.ScoreRepository.LoadedData,
            PostTailorMessages = messages => messagePlayer.Value.PostTailorMessages(messages),
            ShopNotice = c.Resolve<UILocalizeStringDataBase>().GameEventMessages.TailorShopNoticeMessage,
            BattleQuest = c.ResolveKeyed<QuestMasterData>(TailorGameEventManager.TailorBattleQuestId),
            SkinPicker = c.Resolve<NorivaSkinPicker>(),
            Console = c.Resolve<EngineConsole>(),
        };
    }
}
