using App.Localizations;
using App.Quests;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Interceptors;
using App.UI;
using App.UI.Modals;
using Platform.Logging;

namespace App.CommonGameEvents;

/// <summary>
/// Shows the side events' announcements once each: inside a quest result, or on the first arrival in town after a load.
/// An announcement is marked shown only once it has played, so a player who quits before seeing it gets it again.
/// </summary>
public sealed class CommonGameEventMessagePlayer : ICommonGameEventMessagePlayer
{
    private readonly PlayerModal _playerModal;
    private readonly ModalViewTemplate<QuestRewardAnnounceView> _questRewardAnnounceView;
    private readonly SystemGameInputEventProvider _inputEventProvider;
    private readonly GameEventMessages _messages;
    private readonly CommonGameEventMaster _events;
    private readonly IQuestGameSaver _saver;
    private readonly EngineConsole _console;

    public CommonGameEventMessagePlayer(
        PlayerModal playerModal,
        ModalViewTemplate<QuestRewardAnnounceView> questRewardAnnounceView,
        SystemGameInputEventProvider inputEventProvider,
        GameEventMessages messages,
        CommonGameEventMaster events,
        IQuestGameSaver saver,
        EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(questRewardAnnounceView);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(messages);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(saver);
        ArgumentNullException.ThrowIfNull(console);
        _playerModal = playerModal;
        _questRewardAnnounceView = questRewardAnnounceView;
        _inputEventProvider = inputEventProvider;
        _messages = messages;
        _events = events;
        _saver = saver;
        _console = console;
    }

    /// <summary>The announcements the running game is due now.</summary>
    public IReadOnlyList<GameEventAnnouncement> DueAnnouncements()
    {
        var game = GameMaster.Instance;
        return GameEventAnnouncementGates.Due(game.CurrentChapterIndex, game.IsPurchasedDlc, _events.GetEventsProgresses());
    }

    public LocalizeLargeStringTable TextOf(GameEventAnnouncement announcement) => announcement switch
    {
        GameEventAnnouncement.ShigaiOpen => _messages.ShigaiOpenMessage,
        GameEventAnnouncement.EndlessDungeonOpen => _messages.EndlessDungeonOpenMessage,
        GameEventAnnouncement.ReorderQuestOpen => _messages.ReorderQuestOpenMessage,
        _ => throw new ArgumentOutOfRangeException(nameof(announcement), announcement, "No such announcement."),
    };

    /// <summary>In memory; the caller saves.</summary>
    public void MarkShown(GameEventAnnouncement announcement)
    {
        switch (announcement)
        {
            case GameEventAnnouncement.ShigaiOpen:
                _events.Tailor.OnShowedOpenShigaiMessage();
                break;
            case GameEventAnnouncement.EndlessDungeonOpen:
                _events.EndlessDungeon.OnShowedOpenMessage();
                break;
            case GameEventAnnouncement.ReorderQuestOpen:
                _events.ReorderQuestEventManager.OnShowedOpenMessage();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(announcement), announcement, "No such announcement.");
        }
    }

    /// <summary>Queues what a loaded game is due for its next arrival in town; marked and saved once they have played.</summary>
    public void TryPlayOnSaveDataLoadedMessages()
    {
        var due = DueAnnouncements();
        if (due.Count == 0)
        {
            return;
        }

        var messages = due.Select(a => new QuestRewardAnnounceMessage(TextOf(a), AnnounceMessageType.Common)).ToArray();
        var inner = new AnnounceActionInterceptor(_playerModal, _inputEventProvider, _questRewardAnnounceView.Template, messages);
        GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(SceneRouteType.Town, new MarkingAction(inner, ct => MarkAndSave(due, ct)));
    }

    /// <summary>Shows messages on the next town district's arrival; nothing is marked.</summary>
    public void PostMessages(QuestRewardAnnounceMessage[] messages) => Post(SceneRouteType.Town, messages);

    /// <summary>Shows messages on the tailor's next arrival.</summary>
    public void PostTailorMessages(QuestRewardAnnounceMessage[] messages) => Post(SceneRouteType.Tailor, messages);

    /// <summary>Plays each due announcement on the result's view and marks it once it has played; the result asks about saving.</summary>
    public async ValueTask TryPlayQuestResultMessages(QuestRewardAnnounceView view, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(view);
        foreach (var announcement in DueAnnouncements())
        {
            await view.PlaySequence([new QuestRewardAnnounceMessage(TextOf(announcement), AnnounceMessageType.Common)], _inputEventProvider, ct);
            ct.ThrowIfCancellationRequested();
            MarkShown(announcement);
        }
    }

    private void Post(SceneRouteType type, QuestRewardAnnounceMessage[] messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(
            type, new AnnounceActionInterceptor(_playerModal, _inputEventProvider, _questRewardAnnounceView.Template, messages));
    }

    // One awaited save for all of them: unawaited saves in a row could land out of order.
    private async ValueTask MarkAndSave(IReadOnlyList<GameEventAnnouncement> shown, CancellationToken ct)
    {
        foreach (var announcement in shown)
        {
            MarkShown(announcement);
        }

        ct.ThrowIfCancellationRequested();
        try
        {
            await _saver.SaveCurrentGameToCurrentGameSaveData();
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            _console.LogWarning($"[Events] The shown announcements could not be saved now; the next save keeps them: {ex.Message}");
        }
    }

    /// <summary>Runs the announcement, then what follows its having been seen; a cancelled play marks nothing.</summary>
    private sealed class MarkingAction(ISceneInterceptActionExecutor inner, Func<CancellationToken, ValueTask> onPlayed) : ISceneInterceptActionExecutor
    {
        public bool IsRequestedRemove => inner.IsRequestedRemove;

        public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
        {
            var result = await inner.ExecuteSceneInterceptAction(externalCancellationToken);
            externalCancellationToken.ThrowIfCancellationRequested();
            await onPlayed(externalCancellationToken);
            return result;
        }

        public bool CanExecute() => inner.CanExecute();

        public void RequestRemove() => inner.RequestRemove();

        public void Dispose() => inner.Dispose();
    }
}
