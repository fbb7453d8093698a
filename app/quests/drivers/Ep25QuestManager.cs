using App.Players;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.UI.Modals;
using App.Systems.SaveData.ModalViews;
using Platform.Injection;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// The driver of chapter 25's quest. Its clear finishes in place: behind the black screen the result plays on the
/// overlay layer, the chapter hands on to chapter 26, the game may be saved, and the player may go straight on to the
/// last quest (ordered and started at once) or back to the square. Replayed from the re-order board it ends as any quest.
/// </summary>
public sealed class Ep25QuestManager : StoryEndQuestManager
{
    public string? HirobaSceneRouteAddress { get; set; }

    /// <summary>The id of the quest that is ordered when the player goes on.</summary>
    public int Ep26QuestId { get; set; }

    public SceneRoute? HirobaSceneRoute { get; private set; }

    /// <summary>The quest database's own definition: the one chapter 26 offers and watches.</summary>
    public QuestMasterData? Ep26QuestMasterData { get; private set; }

    /// <summary>What the player answered: saved, gone on; none before the questions.</summary>
    public (bool Saved, bool WentOn)? Answers { get; private set; }

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(quests);
        ArgumentNullException.ThrowIfNull(routes);
        ResolveStoryEnd(quests.GetItemById, routes.Load);
    }

    /// <summary>Looks up the square and the last quest; a name that does not resolve fails here, naming it.</summary>
    internal void ResolveStoryEnd(Func<int, QuestMasterData?> questById, Func<string, SceneRoute> routeByAddress)
    {
        HirobaSceneRoute = string.IsNullOrWhiteSpace(HirobaSceneRouteAddress)
            ? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' names no square to go back to.")
            : routeByAddress(HirobaSceneRouteAddress);
        Ep26QuestMasterData = questById(Ep26QuestId)
            ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' names quest {Ep26QuestId}, which the quest database does not have.");
    }

    /// <summary>The clear: none of the action's after-actions run.</summary>
    protected override async ValueTask ProcessCompleteQuestProgressAction(QuestProgressAction action, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(action);
        var token = DestroyCancellationToken;
        ResultManager.StopTimer();
        if (!CompleteQuest())
        {
            return;
        }

        if (ResultManager.IsReorder)
        {
            await CompleteAsReorder(action);
            return;
        }

        var services = Services;
        var views = Views ?? throw new InvalidOperationException($"The quest driver '{GameObject.Name}' was not injected.");
        services.Player.ChangeStateTo(PlayerState.NotPlayable);
        await services.Blinder.ShowBlack(SceneChangeFadeSecond, token);
        bool save;
        bool goOn;
        using (new ConfirmOverlayPointerHandle())
        {
            services.Player.HideAvatar();
            await services.SceneRouter.UnloadAllSubScenes();
            var sequencer = services.ResultSequencer ?? throw new InvalidOperationException($"{MasterData}: there is no result to show.");
            await sequencer.StartSequence(token, displayModalToOverlayLayer: true);
            using (BeginOverlaySession(out var cursor)
                .AddUI<SaveModalView>(views.Ep25SaveModalView, out var saveHandle)
                .AddUI<ConfirmPlayerModalView>(views.Ep25ContinueQuestConfirmModalView, out var continueHandle)
                .Build())
            using (cursor)
            {
                // The story moves to chapter 26 before the save, so that a save made here continues there.
                GameMaster.Instance.CurrentChapterManager?.Exit();
                saveHandle.Show();
                save = await Ask(saveHandle.ModalView, token);
                var saved = save && await SaveGameAndScore();
                saveHandle.Dispose();
                continueHandle.Show();
                goOn = await Ask(continueHandle.ModalView, token);
                Answers = (saved, goOn);
            }

            services.Player.ShowAvatar();
        }

        var orders = QuestOrderManager ?? throw new InvalidOperationException($"{MasterData} was not ordered.");
        var square = HirobaSceneRoute!;
        var next = Ep26QuestMasterData!;

        // Putting this quest down ends this driver: nothing below may wait on it.
        orders.UnOrderOrderingQuest();
        if (goOn)
        {
            if (orders.OrderQuest(next) && orders.OrderingQuestManager is { } last)
            {
                last.StartQuest(0);
                return;
            }

            services.Console?.LogError($"[Quest] {next} could not be ordered; the player goes back to the square.");
        }

        RouteToSquare(services, square).Forget();
    }

    private static async ValueTask RouteToSquare(QuestDriverServices services, SceneRoute square)
    {
        await services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        services.Player.ChangeStateTo(PlayerState.NotPlayable);
        await services.SceneRouter.UnloadAllSubScenes();
        await services.SceneRouter.RouteTo(square, shouldReloadIfSameRoute: false);
    }
}
