namespace App.CommonGameEvents;

/// <summary>Takes a loaded record of the side events' progress.</summary>
public interface ICommonGameEventProgressReceiver
{
    void ReflectProgressBy(CommonGameEventsProgresses progresses);
}

/// <summary>The side events' owner: it holds the four event managers and gathers and restores their progress.</summary>
public sealed class CommonGameEventMaster : ICommonGameEventMaster, ICommonGameEventProgressReceiver
{
    private readonly HarvonneGameEventManager _harvonne;
    private readonly TailorGameEventManager _tailor;
    private readonly EndlessDungeonEventManager _endlessDungeon;

    /// <summary>Managers of their own, every flag false; for a game without the container.</summary>
    public CommonGameEventMaster()
        : this(new HarvonneGameEventManager(), new TailorGameEventManager(), new EndlessDungeonEventManager(), new ReorderQuestEventManager())
    {
    }

    public CommonGameEventMaster(
        HarvonneGameEventManager harvonneGameEventManager,
        TailorGameEventManager tailorGameEventManager,
        EndlessDungeonEventManager endlessDungeonEventManager,
        ReorderQuestEventManager reorderQuestEventManager,
        TrainingHallsEventManager? trainingHallsEventManager = null)
    {
        ArgumentNullException.ThrowIfNull(harvonneGameEventManager);
        ArgumentNullException.ThrowIfNull(tailorGameEventManager);
        ArgumentNullException.ThrowIfNull(endlessDungeonEventManager);
        ArgumentNullException.ThrowIfNull(reorderQuestEventManager);
        _harvonne = harvonneGameEventManager;
        _tailor = tailorGameEventManager;
        _endlessDungeon = endlessDungeonEventManager;
        ReorderQuestEventManager = reorderQuestEventManager;
        TrainingHallsEventManager = trainingHallsEventManager ?? new TrainingHallsEventManager();
    }

    public IHarvonneGameEventManager HarvonneGameEventManager => _harvonne;

    public ITailorGameEventManager TailorGameEventManager => _tailor;

    public IEndlessDungeonEventManager EndlessDungeonEventManager => _endlessDungeon;

    public ReorderQuestEventManager ReorderQuestEventManager { get; }

    /// <summary>Whether the training halls' quest was cleared in this game.</summary>
    public TrainingHallsEventManager TrainingHallsEventManager { get; }

    /// <summary>The tailor's manager with its stage changes, for the announcer.</summary>
    internal TailorGameEventManager Tailor => _tailor;

    internal EndlessDungeonEventManager EndlessDungeon => _endlessDungeon;

    public CommonGameEventsProgresses GetEventsProgresses()
        => new(_harvonne.GetEventProgress(), _tailor.GetEventProgress(), _endlessDungeon.GetEventProgress(), ReorderQuestEventManager.GetEventProgress(),
            TrainingHallsEventManager.GetEventProgress());

    /// <summary>Every part is overwritten, so nothing of another slot's game stays behind.</summary>
    public void ReflectProgressBy(CommonGameEventsProgresses progresses)
    {
        _harvonne.ReflectProgressBy(progresses.HarvonneEventProgress);
        _tailor.ReflectProgressBy(progresses.TailorEventProgress);
        _endlessDungeon.ReflectProgressBy(progresses.EndlessDungeonEventProgress);
        ReorderQuestEventManager.ReflectProgressBy(progresses.ReorderQuestEventProgress);
        TrainingHallsEventManager.ReflectProgressBy(progresses.TrainingHallsEventProgress);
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
