using App.CommonGameEvents;
using App.Dungeons;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;
using Platform.Tasks;

namespace App.Quests;

/// <summary>
/// The driver of the guild's training halls, the optional quest on the board. Progress 0 enters the tutorial dungeon at
/// its first hall; the last hall's exit reports the clear step, which completes: she goes back to the town, where the
/// clear is marked and the game saved if she says so. No rank is recorded: the story's ranks are kept by chapter.
/// </summary>
public sealed class TrainingHallsQuestManager : BaseQuestManager
{
    /// <summary>The progress the last hall's exit reports.</summary>
    public const int ClearProgress = 2;

    private DungeonInfo _dungeonInfo;

    public string? DungeonId { get; set; }

    public string? TownRouteAddress { get; set; }

    public DungeonMasterData? DungeonMasterData { get; private set; }

    /// <summary>Where a retire, a failure and the clear lead.</summary>
    public SceneRoute? TownRoute { get; private set; }

    /// <summary>Resolves the authored dungeon and route; a name that does not resolve fails here, naming it.</summary>
    [Inject]
    public void Contract(DungeonDatabase dungeons, SceneRouteLoader routes)
    {
        ArgumentNullException.ThrowIfNull(dungeons);
        ArgumentNullException.ThrowIfNull(routes);
        DungeonMasterData = dungeons.Load(Required(DungeonId, "dungeon"));
        TownRoute = routes.Load(Required(TownRouteAddress, "town route"));
    }

    protected override void OnInitialize() => _dungeonInfo = new DungeonInfo(DungeonMasterData, this);

    protected override void OnStartQuest()
    {
    }

    protected override async ValueTask OnUpdateProgressTo(int progress, CancellationToken ct)
    {
        switch (progress)
        {
            case 0:
                await Services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
                if (ct.IsCancellationRequested)
                {
                    return;
                }

                DungeonMaster.RegisterQuestDungeon(_dungeonInfo);
                if (!DungeonMaster.EnterToQuestDungeon(0, Resolved(TownRoute), unOrderOnRetire: true))
                {
                    throw new InvalidOperationException($"{MasterData}: the training halls could not be entered.");
                }

                break;
            case ClearProgress:
                ResultManager.StopTimer();
                CompleteQuest();
                break;
        }
    }

    protected override void OnCompleteQuest()
    {
        LeaveDungeon();
        var route = Resolved(TownRoute);
        GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(
            route.GetSceneRouteType(), new TrainingHallsCompleteActionExecutor(Services, QuestOrderManager, MarkCleared), shouldInsertToFirst: true);
        ChangeRouteWithFade(route, shouldReloadIfSameRoute: false).Forget();
    }

    protected override void OnFailedQuest()
    {
        LeaveDungeon();
        var route = Resolved(TownRoute);
        if (Services.FailedActionExecutor is { } executor)
        {
            GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(route.GetSceneRouteType(), executor, shouldInsertToFirst: true);
        }

        ChangeRouteWithFade(route, shouldReloadIfSameRoute: false).Forget();
    }

    private static void MarkCleared()
    {
        if (GameMaster.Instance.CommonGameEventMaster is CommonGameEventMaster events)
        {
            events.TrainingHallsEventManager.OnCleared();
        }
    }

    private void LeaveDungeon()
    {
        DungeonMaster.ExitFromEnteringDungeon(false);
        DungeonMaster.UnRegisterQuestDungeon();
    }

    private string Required(string? value, string what)
        => string.IsNullOrWhiteSpace(value) ? throw new InvalidOperationException($"The training halls' quest driver '{GameObject.Name}' names no {what}.") : value;

    private SceneRoute Resolved(SceneRoute? route)
        => route ?? throw new InvalidOperationException($"The training halls' quest driver '{GameObject.Name}' was not resolved.");
}
