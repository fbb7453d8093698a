/*
 * Builds the Endless Dungeon's result interceptor and lobby controller for tests out of the loaded
 * content assets. Both factories draw on one shared set of view templates, wrap them anew on each
 * call and put the caller's ranking client behind a new gateway, so a test decides what the
 * leaderboard answers while the views stay the loaded ones.
 */
using App.Dungeons;
using App.EndlessDungeon.Rankings;
using App.EndlessDungeon.Results;
using App.Systems.Inputs;
using App.Tests.Localization;
using App.UI.Modals;

namespace App.Tests.Endless;

/// <summary>The mode's lobby, ranking and result views as the game lays them out, and the classes that open them, over the given modal.</summary>
internal static class EndlessScreens
{
    /// <summary>
    /// Loaded once for the process and shared, so a change made to a template here would reach the
    /// tests that run later.
    /// </summary>
    public static EndlessDungeonModalViews Views { get; } = EndlessDungeonModalViews.Load(ContentAssets.Create());

    public static EndlessDungeonResultSequenceInterceptor Interceptor(PlayerModal modal, SystemGameInputEventProvider input, IEndlessDungeonRankingServerClient client, IDungeonBlinder blinder)
        => new(
            new ModalViewTemplate<EndlessDungeonResultRootView>(Views.ResultRootView),
            new ModalViewTemplate<EndlessDungeonResultSendScoreDialog>(Views.SendScoreDialog),
            new ModalViewTemplate<EndlessDungeonRankingDialog>(Views.RankingDialog),
            new ModalViewTemplate<EndlessDungeonResultRankingRollDialog>(Views.RankingRollDialog),
            modal,
            input,
            new EndlessDungeonRankingServerGateway(client),
            blinder);

    /// <summary>
    /// The caller keeps its own reference to the event master and can read from it the tutorial
    /// flag set while the lobby runs.
    /// </summary>
    public static EndlessDungeonLobbyModalController Lobby(PlayerModal modal, IEndlessDungeonRankingServerClient client, App.CommonGameEvents.ICommonGameEventMaster events)
        => new(
            new ModalViewTemplate<EndlessDungeonLobbyRootView>(Views.LobbyRootView),
            new ModalViewTemplate<EndlessDungeonDescriptionDialog>(Views.DescriptionDialog),
            new ModalViewTemplate<EndlessDungeonRankingDialog>(Views.RankingDialog),
            new ModalViewTemplate<EndlessDungeonEnterConfirmDialog>(Views.EnterConfirmDialog),
            modal,
            new EndlessDungeonRankingServerGateway(client),
            events);
}
