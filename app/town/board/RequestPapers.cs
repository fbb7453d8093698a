/*
 * Puts three kinds of request on the town's board: the chapter's quest, the way to the Endless
 * Dungeon's lobby, and an earlier quest played again. Each paper decides in Show whether it is
 * visible, asks the player in WaitConfirm and acts in OnOrder. Contract has to run first, since
 * the later methods rely on the injected fields. The confirmations share PaperConfirm, which only
 * reports the answer. The two quest papers then order a quest and start its driver, while the
 * lobby paper fades out and leaves by a route. The re-order paper's OnOrder also needs the pick
 * stored by a successful WaitConfirm.
 */
using App.Localizations.UIStrings;
using App.Players;
using App.Players.Quests;
using App.Quests;
using App.Systems;
using App.UI;
using App.UI.Modals;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;

namespace App.Towns;

/// <summary>Opens a confirmation on the common modal layer at an anchor and closes it on every way out.</summary>
internal static class PaperConfirm
{
    /// <summary>
    /// T must be both a component and a confirm view, so the same instance can be filled by
    /// initialize and then awaited for its answer. Because the method is async, a null modal
    /// surfaces when the returned task is awaited, not at the call. A null initialize simply skips
    /// the filling.
    /// </summary>
    public static async ValueTask<bool> Ask<T>(PlayerModal modal, ModalViewTemplate<T> template, Transform? anchor, Action<T>? initialize, CancellationToken ct)
        where T : Component, IConfirmModalView
    {
        ArgumentNullException.ThrowIfNull(modal);
        PlayerModalDialogueHandle<T> dialogue;
        bool accepted;
        // The handle is declared outside the block because it is still needed after the session
        // has ended: the answer comes first, then the session closes, then the handle is disposed.
        using (modal.CommonViewController.BeginSession(anchor, skipInteract: false).AddDialogue(template.Template, out dialogue).Build())
        {
            // Filling the view before Show keeps the player from seeing a dialogue without its
            // quest.
            initialize?.Invoke(dialogue.DialogueView);
            dialogue.Show();
            accepted = await dialogue.DialogueView.BuildConfirmTask(ct);
        }

        dialogue.Dispose();
        return accepted;
    }
}

/// <summary>The paper that orders the chapter's quest and starts it at its first step.</summary>
public sealed class StandardRequestPaper : Behaviour, IQuestRequestPaper
{
    private IQuestOrderManager? _questOrderManager;
    private IPlayerQuestManager? _playerQuestManager;
    private ModalViewTemplate<QuestInformationView>? _informationView;
    /// <summary>
    /// Handed over separately from injection. While it is null, OnOrder skips the player's state
    /// change and still orders.
    /// </summary>
    private TownPlayerManager? _townPlayerManager;

    public Button? OrderButtonField { get; set; }

    public Text? RequestPaperText { get; set; }

    public GameObject? QuestPaperObject { get; set; }

    public Transform? ModalAnchor { get; set; }

    public Button OrderButton => OrderButtonField ?? throw new InvalidOperationException($"The paper '{GameObject.Name}' has no button.");

    [Inject]
    public void Contract(IQuestOrderManager questOrderManager, IPlayerQuestManager playerQuestManager, ModalViewTemplate<QuestInformationView> informationView)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(playerQuestManager);
        ArgumentNullException.ThrowIfNull(informationView);
        _questOrderManager = questOrderManager;
        _playerQuestManager = playerQuestManager;
        _informationView = informationView;
    }

    public void ProvideTownPlayerManager(TownPlayerManager townPlayerManager) => _townPlayerManager = townPlayerManager;

    public void Hide() => QuestPaperObject?.SetActive(false);

    /// <summary>
    /// The text is read from the quest manager on each call, so Show has to run again after the
    /// orderable quest changes. With no orderable quest the paper still appears, with null as its
    /// text.
    /// </summary>
    public void Show()
    {
        if (GameMaster.Instance.IsClearGame())
        {
            Hide();
            return;
        }

        QuestPaperObject?.SetActive(true);
        if (RequestPaperText is { } text)
        {
            text.Content = _playerQuestManager!.OrderableQuestMasterData?.GetRequestPaperTextString();
        }
    }

    /// <summary>
    /// Not async, so a missing quest throws straight from the call, before a dialogue opens. The
    /// view is filled with the quest read here, even if the manager's offer changes before the
    /// dialogue is shown.
    /// </summary>
    public ValueTask<bool> WaitConfirm(PlayerModal modal, CancellationToken ct)
    {
        var quest = _playerQuestManager!.OrderableQuestMasterData ?? throw new InvalidOperationException("The board offers no quest to confirm.");
        return PaperConfirm.Ask(modal, _informationView!, ModalAnchor, view => view.Initialize(quest), ct);
    }

    /// <summary>
    /// Asks the manager for the quest again instead of keeping the one confirmed, so the offer must
    /// still stand when this runs. If it is gone, the throw comes before the player's state is
    /// touched.
    /// </summary>
    public void OnOrder()
    {
        var quest = _playerQuestManager!.OrderableQuestMasterData ?? throw new InvalidOperationException("The board offers no quest to order.");
        _townPlayerManager?.ChangePlayerStateTo(PlayerState.NotPlayable);
        // Success needs both a true result and a driver to start. The driver is read only after
        // OrderQuest returned true, because the order is what should have put it there.
        if (!_questOrderManager!.OrderQuest(quest) || _questOrderManager.OrderingQuestManager is not { } driver)
        {
            throw new InvalidOperationException($"{quest} could not be ordered from the board.");
        }

        driver.StartQuest(0);
    }
}

/// <summary>The Endless Dungeon's paper, on the board from chapter index 23: it leaves the town for the lobby.</summary>
public sealed class EnterEndlessDungeonRequestPaper : Behaviour, IQuestRequestPaper
{
    /// <summary>
    /// Also the exclusive upper bound of TrainingHallsRequestPaper.IsOfferedIn, so changing it
    /// moves both papers: index 22 still offers the training halls, 23 offers this one.
    /// </summary>
    public const int ShowFromChapterIndex = 23;
    public const float FadeOutSecond = 1.0f;

    private TownSceneManager? _townSceneManager;
    private ModalViewTemplate<InfinityQuestInformationView>? _informationView;
    private QuestBoardLocalizeStringData? _strings;
    private App.Dungeons.IDungeonBlinder? _blinder;
    private App.Systems.SceneRoutes.SceneRoute? _lobbyRoute;
    private TownPlayerManager? _townPlayerManager;

    public Transform? AnchorTransform { get; set; }

    public Text? RequestPaperText { get; set; }

    public Button? ConfirmButton { get; set; }

    public GameObject? QuestPaperObject { get; set; }

    /// <summary>The address of the route to the lobby.</summary>
    public string EndlessDungeonLobbySceneRoute { get; set; } = "routes/EndlessDungeonLobby";

    public Button OrderButton => ConfirmButton ?? throw new InvalidOperationException($"The paper '{GameObject.Name}' has no button.");

    [Inject]
    public void Contract(TownSceneManager townSceneManager, ModalViewTemplate<InfinityQuestInformationView> informationView, QuestBoardLocalizeStringData strings,
        App.Dungeons.IDungeonBlinder blinder, App.Systems.SceneRoutes.Data.SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(townSceneManager);
        ArgumentNullException.ThrowIfNull(informationView);
        ArgumentNullException.ThrowIfNull(strings);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(routes);
        _townSceneManager = townSceneManager;
        _informationView = informationView;
        _strings = strings;
        _blinder = blinder;
        // The route is loaded once, here, so a different address has to be set before injection;
        // setting it later does not change where the paper leads.
        _lobbyRoute = routes.Load(EndlessDungeonLobbySceneRoute);
    }

    public void ProvideTownPlayerManager(TownPlayerManager townPlayerManager) => _townPlayerManager = townPlayerManager;

    public void Hide() => QuestPaperObject?.SetActive(false);

    public void Show()
    {
        if (GameMaster.Instance.CurrentChapterIndex < ShowFromChapterIndex)
        {
            Hide();
            return;
        }

        QuestPaperObject?.SetActive(true);
        if (RequestPaperText is { } text)
        {
            text.Content = _strings!.InfinityQuestPaperDescription;
        }
    }

    /// <summary>
    /// No initializer is passed: this dialogue depends on no particular quest.
    /// </summary>
    public ValueTask<bool> WaitConfirm(PlayerModal modal, CancellationToken ct) => PaperConfirm.Ask(modal, _informationView!, AnchorTransform, null, ct);

    /// <summary>
    /// Returns at once while the move runs on by itself. The destroy token ends the wait for
    /// permission if the paper goes away first.
    /// </summary>
    public void OnOrder() => MoveToLobby(DestroyCancellationToken).Forget();

    public bool CanMoveScene() => _townSceneManager!.CanMoveScene;

    private async ValueTask MoveToLobby(CancellationToken ct)
    {
        // Checks again once per Update frame until moving is allowed, and waits no frame if it
        // already is. Cancellation comes back as true instead of an exception, so the method ends
        // before any move was requested.
        while (!CanMoveScene())
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }

        var sceneManager = _townSceneManager!;
        // Requested before the fade, so that exits which check for a requested move, such as
        // MoveToOtherSceneArea, start no second one while the screen darkens.
        sceneManager.OnRequestMoveScene();
        // From the request on, the paper's own token no longer applies: stopping halfway would
        // leave a move requested that never happens. The player is taken out of play only once the
        // screen is black.
        await _blinder!.ShowBlack(FadeOutSecond, CancellationToken.None);
        _townPlayerManager?.ChangePlayerStateTo(PlayerState.NotPlayable);
        sceneManager.MoveToOtherSceneRouteWithUnloadScenes(_lobbyRoute!);
    }
}

/// <summary>
/// The paper that plays an earlier chapter's quest again: it opens the paged selection, confirms the pick, switches the
/// chapter to the picked quest's in re-order mode with the story's place as its resume point, and starts the quest.
/// </summary>
public sealed class ReorderQuestRequestPaper : Behaviour, IQuestRequestPaper
{
    private IQuestOrderManager? _questOrderManager;
    private IPlayerQuestManager? _playerQuestManager;
    private ModalViewTemplate<ReorderQuestInformationView>? _informationView;
    private TownPlayerManager? _townPlayerManager;
    private SelectReorderQuestView? _selectReorderQuestView;
    /// <summary>
    /// Written only after the pick and its dialogue were both accepted. Backing out leaves the
    /// earlier value, so callers go by WaitConfirm's result.
    /// </summary>
    private QuestMasterData? _selectedQuestMasterData;

    public Transform? ModalAnchor { get; set; }

    public Button? ConfirmButton { get; set; }

    public GameObject? QuestPaperObject { get; set; }

    public Button OrderButton => ConfirmButton ?? throw new InvalidOperationException($"The paper '{GameObject.Name}' has no button.");

    /// <summary>The quest picked and confirmed, none before.</summary>
    public QuestMasterData? SelectedQuestMasterData => _selectedQuestMasterData;

    [Inject]
    public void Contract(IQuestOrderManager questOrderManager, IPlayerQuestManager playerQuestManager, ModalViewTemplate<ReorderQuestInformationView> informationView)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(playerQuestManager);
        ArgumentNullException.ThrowIfNull(informationView);
        _questOrderManager = questOrderManager;
        _playerQuestManager = playerQuestManager;
        _informationView = informationView;
    }

    public void ProvideTownPlayerManager(TownPlayerManager townPlayerManager) => _townPlayerManager = townPlayerManager;

    public void ProvideSelectReorderQuestView(SelectReorderQuestView selectReorderQuestView) => _selectReorderQuestView = selectReorderQuestView;

    public void Hide() => QuestPaperObject?.SetActive(false);

    /// <summary>
    /// Hidden at index 0 and 1. At index 2 it first appears, and the selection then looks up quests
    /// 0 and 1.
    /// </summary>
    public void Show() => QuestPaperObject?.SetActive(GameMaster.Instance.CurrentChapterIndex > 1);

    /// <summary>
    /// Alternates between list and dialogue: refusing the dialogue leads back to the list, while
    /// cancelling the list gives false.
    /// </summary>
    public async ValueTask<bool> WaitConfirm(PlayerModal modal, CancellationToken ct)
    {
        var view = _selectReorderQuestView ?? throw new InvalidOperationException("The re-order paper has no selection view.");
        while (true)
        {
            var (picked, quest) = await view.WaitSelectQuestConfirm(ct);
            if (!picked || quest is null)
            {
                return false;
            }

            if (await WaitDialogConfirm(modal, quest, ct))
            {
                _selectedQuestMasterData = quest;
                return true;
            }

            // Separates a refusal from a cancelled wait, which must end here instead of opening
            // the list again.
            if (ct.IsCancellationRequested)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Only asks; it does not store the quest, so calling it directly does not prepare OnOrder.
    /// </summary>
    public ValueTask<bool> WaitDialogConfirm(PlayerModal modal, QuestMasterData selectedQuest, CancellationToken ct)
        => PaperConfirm.Ask(modal, _informationView!, ModalAnchor, view => view.Initialize(selectedQuest), ct);

    public void OnOrder()
    {
        var quest = _selectedQuestMasterData ?? throw new InvalidOperationException("No quest was picked to order again.");
        _playerQuestManager!.UnSetOrderableQuestMasterData();
        _townPlayerManager?.ChangePlayerStateTo(PlayerState.NotPlayable);
        var game = GameMaster.Instance;
        // Must be built before the chapter changes, because it describes whichever chapter is
        // current. With the story in chapter 9 and quest 3 picked, resume holds chapter 9's
        // progress, then chapter 3 becomes current and receives it as the place to return to.
        var resume = game.BuildCurrentGameChapterProgress();
        game.ChangeChapterManagerTo(quest.Id);
        // Read after the change, so this is the picked quest's chapter manager. It enters re-order
        // mode before the quest is ordered and its first step starts.
        game.CurrentChapterManager!.ReorderEnter(resume);
        if (!_questOrderManager!.OrderQuest(quest) || _questOrderManager.OrderingQuestManager is not { } driver)
        {
            throw new InvalidOperationException($"{quest} could not be ordered again from the board.");
        }

        driver.StartQuest(0);
    }
}
