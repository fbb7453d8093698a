using App.CommonGameEvents;
using App.Localizations;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.Quests;
using App.Systems;
using App.Systems.Inputs;
using App.UI;
using App.UI.Modals;
using Platform.Input;

namespace App.Quests;

/// <summary>
/// Presents the result of the quest in hand: it rates the run, raises the chapter's best rank in the loaded rank data,
/// grants the reward, then shows the result dialog and, when the rank rose, the first-clear announcements or the
/// rank-update notice with the outfit and all-S notices after it.
/// </summary>
public sealed partial class QuestResultSequencer : IQuestResultSequencer
{
    private readonly PlayerModal _modal;
    private readonly SystemGameInputEventProvider _inputEventProvider;
    private readonly PlayerQuestManager _playerQuestManager;
    private readonly ModalViewTemplate<ResultPlayerModalView> _resultPlayerModalView;
    private readonly ModalViewTemplate<QuestRewardAnnounceView> _questRewardAnnounceView;
    private readonly ModalViewTemplate<UpdateScoreAnnounceView> _updateScoreAnnounceView;
    private readonly IQuestRankStore _rankStore;
    private readonly NorivaSkinDatabase _norivaSkinDatabase;
    private readonly ICommonGameEventMessagePlayer _commonGameEventMessagePlayer;
    private readonly GameEventMessages _gameEventMessages;
    private readonly CursorCapture? _cursor;
    private IQuestOrderManager? _questOrderManager;
    private LocalizeLargeStringTable[] _skinUnlockMessages = [];
    private bool _isNewlyAllSRank;

    public QuestResultSequencer(
        PlayerModal modal,
        SystemGameInputEventProvider inputEventProvider,
        PlayerQuestManager playerQuestManager,
        ModalViewTemplate<ResultPlayerModalView> resultPlayerModalView,
        ModalViewTemplate<QuestRewardAnnounceView> questRewardAnnounceView,
        ModalViewTemplate<UpdateScoreAnnounceView> updateScoreAnnounceView,
        IQuestRankStore rankStore,
        NorivaSkinDatabase norivaSkinDatabase,
        ICommonGameEventMessagePlayer commonGameEventMessagePlayer,
        GameEventMessages gameEventMessages,
        CursorCapture? cursor = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(playerQuestManager);
        ArgumentNullException.ThrowIfNull(resultPlayerModalView);
        ArgumentNullException.ThrowIfNull(questRewardAnnounceView);
        ArgumentNullException.ThrowIfNull(updateScoreAnnounceView);
        ArgumentNullException.ThrowIfNull(rankStore);
        ArgumentNullException.ThrowIfNull(norivaSkinDatabase);
        ArgumentNullException.ThrowIfNull(commonGameEventMessagePlayer);
        ArgumentNullException.ThrowIfNull(gameEventMessages);
        _modal = modal;
        _inputEventProvider = inputEventProvider;
        _playerQuestManager = playerQuestManager;
        _resultPlayerModalView = resultPlayerModalView;
        _questRewardAnnounceView = questRewardAnnounceView;
        _updateScoreAnnounceView = updateScoreAnnounceView;
        _rankStore = rankStore;
        _norivaSkinDatabase = norivaSkinDatabase;
        _commonGameEventMessagePlayer = commonGameEventMessagePlayer;
        _gameEventMessages = gameEventMessages;
        _cursor = cursor;
    }

    /// <summary>The result of the last sequence, for the logs and the checks.</summary>
    public (QuestAllScoreRank AllScoreRank, QuestReward Reward, bool IsUpdated, QuestScoreRank? SavedRank)? LastResult { get; private set; }

    public void ProvideQuestOrderManager(IQuestOrderManager questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _questOrderManager = questOrderManager;
    }

    /// <summary>The whole presentation for the quest in hand; the dialogs go on the overlay layer when asked, else the common layer.</summary>
    /// <exception cref="InvalidOperationException">No quest is in hand, or no rank data is loaded.</exception>
    public async ValueTask StartSequence(CancellationToken ct, bool displayModalToOverlayLayer)
    {
        var orders = _questOrderManager ?? throw new InvalidOperationException("The result sequencer has no quest order manager.");
        var driver = orders.OrderingQuestManager ?? throw new InvalidOperationException("There is no quest in hand to show the result of.");
        var masterData = orders.OrderingQuestMasterData ?? throw new InvalidOperationException("There is no quest in hand to show the result of.");
        var resultManager = driver.ResultManager;
        var (allScoreRank, reward) = resultManager.BuildQuestResult(masterData);

        // The all-S notice is for the clear that makes every chapter S, not for every clear after it.
        var wasAllSRank = _rankStore.GetRankData().IsAllSRank;
        var (isUpdated, savedRank) = await _rankStore.TryUpdateScore(resultManager.ChapterIndex, allScoreRank.TotalRank);
        _isNewlyAllSRank = !wasAllSRank && _rankStore.GetRankData().IsAllSRank;
        LastResult = (allScoreRank, reward, isUpdated, savedRank);
        _playerQuestManager.ApplyReward(reward);

        await ShowResultModal(resultManager, allScoreRank, displayModalToOverlayLayer);
        _skinUnlockMessages = allScoreRank.TotalRank == QuestScoreRank.S && isUpdated ? BuildSkinNewOfferStringTables() : [];
        if (!isUpdated)
        {
            return;
        }

        if (savedRank is null && !resultManager.IsReorder)
        {
            await ShowRewardModal(masterData, ct, displayModalToOverlayLayer);
        }
        else
        {
            await ShowUpdatedScoreModal(ct, savedRank, allScoreRank.TotalRank, displayModalToOverlayLayer);
        }
    }

    /// <summary>One line per outfit that becomes available at the new S count; none when nothing does.</summary>
    public LocalizeLargeStringTable[] BuildSkinNewOfferStringTables()
    {
        var sRankCount = _rankStore.GetRankData().SRankCount;
        var bossDefeated = GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager.CurrentProgress.IsBossDefeated;
        var offers = _norivaSkinDatabase.GetNewOffer(sRankCount, bossDefeated);
        var lines = new LocalizeLargeStringTable[offers.Length];
        for (var i = 0; i < offers.Length; i++)
        {
            lines[i] = LocalizeLargeStringTable.Format(_gameEventMessages.NorivaSkinNewOfferMessage, offers[i].LocalizeLargeName);
        }

        return lines;
    }

    private PlayerModalViewController LayerFor(bool displayModalToOverlayLayer)
        => displayModalToOverlayLayer ? _modal.OverlayBlinderViewController : _modal.CommonViewController;
}
