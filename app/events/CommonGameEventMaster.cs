namespace App.CommonGameEvents;

/// <summary>Takes a loaded record of the side events' progress.</summary>
public interface ICommonGameEventProgressReceiver
{
    void ReflectProgressBy(CommonGameEventsProgresses progresses);
}

/// <summary>The side events' owner: it holds each event's progress; the events' own behaviour arrives with the events subsystem.</summary>
public sealed class CommonGameEventMaster : ICommonGameEventMaster, ICommonGameEventProgressReceiver
{
    private readonly HarvonneProgressHolder _harvonne = new();
    private readonly TailorProgressHolder _tailor = new();
    private readonly EndlessDungeonProgressHolder _endlessDungeon = new();
    private ReorderQuestEventProgress _reorderQuest;

    public IHarvonneGameEventManager HarvonneGameEventManager => _harvonne;

    public ITailorGameEventManager TailorGameEventManager => _tailor;

    public IEndlessDungeonEventManager EndlessDungeonEventManager => _endlessDungeon;

    public CommonGameEventsProgresses GetEventsProgresses()
        => new(_harvonne.CurrentProgress, _tailor.CurrentProgress, _endlessDungeon.CurrentProgress, _reorderQuest);

    public void ReflectProgressBy(CommonGameEventsProgresses progresses)
    {
        _harvonne.CurrentProgress = progresses.HarvonneEventProgress;
        _tailor.CurrentProgress = progresses.TailorEventProgress;
        _endlessDungeon.CurrentProgress = progresses.EndlessDungeonEventProgress;
        _reorderQuest = progresses.ReorderQuestEventProgress;
    }

    private sealed class HarvonneProgressHolder : IHarvonneGameEventManager
    {
        public HarvonneEventProgress CurrentProgress { get; set; }

        public void ActivateShop() => CurrentProgress = new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false);
    }

    private sealed class TailorProgressHolder : ITailorGameEventManager
    {
        public TailorEventProgress CurrentProgress { get; set; }
    }

    private sealed class EndlessDungeonProgressHolder : IEndlessDungeonEventManager
    {
        public EndlessDungeonEventProgress CurrentProgress { get; set; }

        public void OnShowedTutorial() => CurrentProgress = new EndlessDungeonEventProgress(IsShowedOpenMessage: true, IsShowedTutorial: true);
    }
}

/// <summary>Where the side events' progress is fetched from.</summary>
public interface ICommonGameEventsProgressesRepository
{
    ValueTask<CommonGameEventsProgresses> Fetch();
}

/// <summary>Queues the side-event announcements a loaded game is due.</summary>
public interface ICommonGameEventMessagePlayer
{
    void TryPlayOnSaveDataLoadedMessages();

    /// <summary>Plays the side-event news due after a quest's first clear on the result's announce view, and waits for it.</summary>
    ValueTask TryPlayQuestResultMessages(App.UI.QuestRewardAnnounceView view, CancellationToken ct) => ValueTask.CompletedTask;
}
