using App.Quests;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// Orders the quest of "--quest" once a game is loaded, and starts its driver at its first step, as the town's board
/// will: when the title's game reaches its chapter's town, or when the title opens on the debug flavour's restored
/// game. A game in another chapter moves to the quest's chapter first, as a re-order does. Lives in the application base.
/// </summary>
public sealed class DeveloperQuestEntrance : DeveloperLoadedGameEntrance
{
    private DeveloperQuestRequest? _request;
    private QuestDatabase? _quests;
    private QuestOrderManager? _orders;

    [Inject]
    public void Contract([InjectOptional] DeveloperQuestRequest? request, QuestDatabase quests, QuestOrderManager orders, SceneRouteLoader routes,
        RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(quests);
        ArgumentNullException.ThrowIfNull(orders);
        ArgumentNullException.ThrowIfNull(routes);
        _request = request;
        _quests = quests;
        _orders = orders;
        if (request is not null)
        {
            Listen(routes, restoreExecutor);
        }
    }

    protected override bool TryTakeRequest() => _request is { } request && request.TryTake();

    protected override ValueTask Enter()
    {
        Order(_request!);
        return ValueTask.CompletedTask;
    }

    private void Order(DeveloperQuestRequest request)
    {
        if (_quests!.GetItemById(request.QuestId) is not { } quest)
        {
            Engine.Console.LogError($"[Quest] --quest {request.QuestId}: the quest database has no such quest.");
            return;
        }

        // The quest is its chapter's: played from another chapter, its rank would be kept under that one.
        var gameMaster = GameMaster.Instance;
        if (gameMaster.CurrentChapterIndex != quest.Id && gameMaster.CurrentChapterManager is not null)
        {
            Engine.Console.Log($"[Quest] --quest {request.QuestId}: the game moves from chapter {gameMaster.CurrentChapterIndex} to chapter {quest.Id}, whose quest it is.");
            gameMaster.ChangeChapterManagerTo(quest.Id);
            gameMaster.CurrentChapterManager?.Enter(isResume: false);
        }

        // A chapter may start its quest itself as it is entered (chapter 1 does, once its opening is played).
        if (ReferenceEquals(_orders!.OrderingQuestMasterData, quest))
        {
            Engine.Console.Log($"[Quest] --quest {request.QuestId}: {quest} was started by its chapter.");
            return;
        }

        if (!_orders.OrderQuest(quest))
        {
            Engine.Console.LogError($"[Quest] --quest {request.QuestId}: {quest} could not be ordered.");
            return;
        }

        var driver = _orders.OrderingQuestManager!;
        if (driver is EditableQuestManager { ProgressActions.Count: var steps } && request.InitialProgress >= steps)
        {
            Engine.Console.LogError($"[Quest] --quest {request.QuestId} {request.InitialProgress}: {quest} has steps 0 to {steps - 1}; it starts at 0.");
            driver.StartQuest(0);
            return;
        }

        Engine.Console.Log($"[Quest] --quest {request.QuestId}: {quest} is ordered and starts at step {request.InitialProgress}.");
        driver.StartQuest(request.InitialProgress);
    }
}
