/*
 * Fills an Autofac container with the objects an endless dungeon run needs, from the run's master
 * and its standby, battle and result managers to the window templates and the score store.
 * InstallBindings only records recipes, with StandbyBindings adding its share part way through;
 * the factory lambdas run later, when a service is first resolved, so a recipe may name a service
 * registered further down. The two settings work differently: they are read during installation
 * itself, so an unsupported value throws there and not at first use. Window templates are wrapped
 * by view type, and the modal controllers ask for them by that type.
 */
using App.CommonGameEvents;
using App.Dungeons;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;
using App.Localizations.UIStrings;
using App.Magics.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.UltimateAbilities;
using App.EndlessDungeon.UI.Battles;
using App.Players;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.Systems.PurchaseContents;
using App.Systems.SceneRoutes;
using App.Systems.Users;
using App.UI.Modals;
using App.Utilities;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Services;
using Platform.Storage;

namespace App.EndlessDungeon.Installers;

/// <summary>
/// The mode's long-lived bindings, one instance each in the application base, so a run keeps the same managers across
/// the town, the lobby and every stage scene. The build's settings choose the leaderboard client by purchase platform
/// and the best-score store; a choice with no class stops the installation with its message.
/// </summary>
public sealed class EndlessDungeonInstaller : Installer
{
    /// <summary>
    /// Container key for the lobby's route, not an address. The registration and the master's
    /// ResolveKeyed must use the same key, or the master cannot be built.
    /// </summary>
    public const string LobbySceneRouteId = "EndlessDungeonLobby";
    /// <summary>
    /// Says that no class implementing the ranking client interface matches the setting; thrown for
    /// any purchase platform but Oculus.
    /// </summary>
    public const string NoMatchingRankingClientMessage = "指定されたEndlessDungeonOculusRankingClientとIEndlessDungeonRankingServerClientを実装するクラスとの対応がありません。";
    /// <summary>
    /// The same complaint for the score repository, thrown when the setting is neither Dummy nor
    /// PlayerPrefs.
    /// </summary>
    public const string NoMatchingScoreRepositoryMessage = "指定されたEndlessDungeonResultScoreRepositoryとIEndlessDungeonResultScoreRepositoryを実装するクラスとの対応がありません。";

    /// <summary>
    /// Read only while InstallBindings runs, so changing the settings afterwards does not swap the
    /// ranking client or the score store.
    /// </summary>
    private readonly InjectSettings _injectSettings;

    public EndlessDungeonInstaller(InjectSettings injectSettings)
    {
        ArgumentNullException.ThrowIfNull(injectSettings);
        _injectSettings = injectSettings;
    }

    /// <summary>The battles' notices.</summary>
    public required GameObjectTemplate PeriodAttentionDialog { get; init; }

    /// <summary>The standby window.</summary>
    public required GameObjectTemplate StandbyRootView { get; init; }

    /// <summary>Where a run ends: the town district with the mode's counter.</summary>
    public required SceneRoute LobbyScreenRoute { get; init; }

    /// <summary>The lobby's, the rankings' and the result's views.</summary>
    public required EndlessDungeonModalViews ModalViews { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Written as a factory because the lobby route is registered under a key, which plain
        // constructor injection by type would not find. One instance must serve all scenes: a
        // stage asks it IsEnteringEndlessDungeon on arrival, and a fresh master would answer false
        // and make the stage enter a new debug run. The master is disposable, so the container
        // disposes it, ending its subscription to the battle state.
        builder.Register(static c => new EndlessDungeonMaster(
                c.Resolve<EndlessDungeonStandbyManager>(),
                c.Resolve<EndlessDungeonBattleManager>(),
                c.Resolve<IDungeonPlayer>(),
                c.Resolve<EndlessDungeonResultManager>(),
                c.ResolveKeyed<SceneRoute>(LobbySceneRouteId),
                c.Resolve<IBgmManager>(),
                c.Resolve<RetireManager>(),
                c.Resolve<IDungeonSceneRouter>(),
                c.Resolve<IDungeonBlinder>(),
                c.Resolve<IEndlessDungeonContentCheck>()))
            .AsSelf().As<IEndlessDungeonMaster>().SingleInstance();
        StandbyBindings(builder);
        // Must be the same instance for everyone: the master subscribes to this manager's State to
        // decide whether the player can retire, and a second copy's battles would go unnoticed.
        builder.RegisterType<EndlessDungeonBattleManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonEnemyBuffManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonBattleBuilder>().AsSelf().SingleInstance();
        // The master awaits this check before building a battle and refuses to go on when it
        // returns a problem. The standby check is optional: without its registration the
        // constructor gets null and no error is raised here.
        builder.Register(static c => new EndlessDungeonContentCheck(
                c.Resolve<App.EndlessDungeon.Stages.EndlessDungeonStageList>(),
                c.Resolve<App.EndlessDungeon.Enemies.Waves.EndlessDungeonWaveEnemySettings>(),
                c.ResolveOptional<EndlessDungeonStandbyContentCheck>()))
            .As<IEndlessDungeonContentCheck>().SingleInstance();
        builder.RegisterType<PlayerCoreEndlessDungeonBattlePlayer>().As<IEndlessDungeonBattlePlayer>().SingleInstance();

        // Both templates are plain GameObjectTemplate values, so the wrapper's type argument is
        // what tells them apart in the container.
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonPeriodAttentionDialog>(PeriodAttentionDialog)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonStandbyRootView>(StandbyRootView)).AsSelf();
        builder.RegisterType<EndlessDungeonPeriodNotices>().As<IEndlessDungeonPeriodNotices>().SingleInstance();

        builder.RegisterType<EndlessDungeonScoreManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonResultManager>().AsSelf().SingleInstance();
        // CursorCapture is resolved optionally, so a setup that registers none passes null and
        // still gets its result sequence.
        builder.Register(static c => new EndlessDungeonResultSequenceInterceptor(
                c.Resolve<ModalViewTemplate<EndlessDungeonResultRootView>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonResultSendScoreDialog>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonRankingDialog>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonResultRankingRollDialog>>(),
                c.Resolve<PlayerModal>(),
                c.Resolve<SystemGameInputEventProvider>(),
                c.Resolve<EndlessDungeonRankingServerGateway>(),
                c.Resolve<IDungeonBlinder>(),
                c.ResolveOptional<CursorCapture>()))
            .AsSelf().SingleInstance();
        builder.BindInstanceWithId(LobbySceneRouteId, LobbyScreenRoute);
        builder.RegisterType<EndlessDungeonRankingServerGateway>().AsSelf().SingleInstance();
        // Outlives the lobby hall, so it holds no place of its own: the hall's counter passes its
        // destroy token and window anchor with each StartProcess call. It shares the ranking
        // gateway and the ranking dialog template with the result sequence.
        builder.Register(static c => new EndlessDungeonLobbyModalController(
                c.Resolve<ModalViewTemplate<EndlessDungeonLobbyRootView>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonDescriptionDialog>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonRankingDialog>>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonEnterConfirmDialog>>(),
                c.Resolve<PlayerModal>(),
                c.Resolve<EndlessDungeonRankingServerGateway>(),
                c.Resolve<ICommonGameEventMaster>(),
                c.ResolveOptional<CursorCapture>()))
            .AsSelf().SingleInstance();
        var views = ModalViews;
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonLobbyRootView>(views.LobbyRootView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonDescriptionDialog>(views.DescriptionDialog)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonEnterConfirmDialog>(views.EnterConfirmDialog)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonRankingDialog>(views.RankingDialog)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonResultRootView>(views.ResultRootView)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonResultSendScoreDialog>(views.SendScoreDialog)).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<EndlessDungeonResultRankingRollDialog>(views.RankingRollDialog)).AsSelf();

        // Checked before the score store, so when both settings are unsupported only the ranking
        // message is seen. The throw leaves the builder partly filled, with the registrations
        // above already added.
        if (_injectSettings.PurchasePlatform != PurchasePlatform.Oculus)
        {
            throw new InvalidOperationException(NoMatchingRankingClientMessage);
        }

        // The headset platform's leaderboard, over the platform service of this build (on the desktop, a local one).
        builder.Register(static c => new EndlessDungeonOculusRankingClient(c.Resolve<OculusPlatformManager>(), c.Resolve<IHeadsetLeaderboardService>()))
            .As<IEndlessDungeonRankingServerClient>().SingleInstance();

        // Picks a type, not an instance: PlayerPrefs, for example, yields
        // typeof(PlayerPrefsEndlessDungeonResultScoreRepository), which the container constructs
        // on first resolve. A new enum value needs its own arm here, or installation throws.
        var scoreRepository = _injectSettings.EndlessDungeonResultScoreRepository switch
        {
            EndlessDungeonResultScoreRepositoryType.Dummy => typeof(DummyEndlessDungeonResultScoreRepository),
            EndlessDungeonResultScoreRepositoryType.PlayerPrefs => typeof(PlayerPrefsEndlessDungeonResultScoreRepository),
            _ => throw new InvalidOperationException(NoMatchingScoreRepositoryMessage),
        };
        // The type is known only at run time, so the compiler cannot check that it implements the
        // interface; keep that true for each type the switch returns.
        builder.RegisterType(scoreRepository).As<IEndlessDungeonResultScoreRepository>().SingleInstance();
        // Skipped when an earlier registration already provides EncryptedPlayerPrefs, so that one
        // stays in use. This depends on order: a registration made after this one is not seen by
        // the condition.
        builder.Register(static c => new EncryptedPlayerPrefs(c.Resolve<IPreferences>(), new PreferencesCipherKeyFile(c.Resolve<DataPaths>())))
            .AsSelf().SingleInstance().IfNotRegistered(typeof(EncryptedPlayerPrefs));
    }

    // The standby: its phase, shops and loadout over the player's systems, and its window.
    private static void StandbyBindings(ContainerBuilder builder)
    {
        // The master takes this manager in its constructor and hands itself over later, through
        // Start. Asking for the master in this manager's constructor would close a circle that
        // Autofac refuses to resolve.
        builder.RegisterType<EndlessDungeonStandbyManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonParameterMaster>().AsSelf().SingleInstance();
        builder.Register(static c =>
            {
                // The current-equipment and level managers are read from the player's equipment
                // system once, when this object is first resolved, and passed on as they are then.
                var equipment = c.Resolve<PlayerEquipmentSystem>();
                return new EndlessDungeonPlayerEquipmentManager(c.Resolve<EquipmentDatabase>(), equipment.CurrentEquipmentManager, equipment.LevelManager, c.Resolve<EndlessDungeonShopCounter>());
            })
            .AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonPlayerItemManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonPlayerMagicManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonPlayerUltimateAbilityManager>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonPartnerManager>().AsSelf().SingleInstance();
        // Both services lead to the same controller, so callers using the interface and callers
        // using the class share one standby window.
        builder.Register(static c => new EndlessDungeonStandbyModalController(
                c.Resolve<PlayerModal>(),
                c.Resolve<ModalViewTemplate<EndlessDungeonStandbyRootView>>(),
                c.Resolve<UILocalizeStringDataBase>(),
                c.ResolveOptional<CursorCapture>()))
            .AsSelf().As<IEndlessDungeonStandbyModal>().SingleInstance();
        builder.RegisterType<EndlessDungeonPartnerShop>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonItemShop>().AsSelf().SingleInstance();
        // The equipment manager above receives this counter in its constructor, so the counter
        // must not require that manager in its own.
        builder.RegisterType<EndlessDungeonShopCounter>().AsSelf().SingleInstance();
        builder.RegisterType<EndlessDungeonActionPointManager>().AsSelf().SingleInstance();
        // Registered under the interface only, so consumers must ask for
        // IEndlessDungeonStandbyPlayer. The shield presenter may be absent and is then passed as
        // null.
        builder.Register(static c => new PlayerCoreEndlessDungeonStandbyPlayer(
                c.Resolve<PlayerCore>(),
                c.Resolve<PlayerMagicEmittersManager>(),
                c.Resolve<IPlayerUltimateAbilityEmitter>(),
                c.Resolve<PlayerUltimateAbilityManager>(),
                c.ResolveOptional<PlayerShieldViewPresenter>()))
            .As<IEndlessDungeonStandbyPlayer>().SingleInstance();
        // Found through ResolveOptional by the content check in InstallBindings. Removing this
        // line would raise no error there; the standby part would just be missing from that check.
        builder.RegisterType<EndlessDungeonStandbyContentCheck>().AsSelf().SingleInstance();
    }
}
