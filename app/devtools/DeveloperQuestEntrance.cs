using App.Dungeons;
using App.Quests;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Injection;

namespace App.DevTools;

/// <summary>
/// Takes the loaded game of "--quest" to the quest check, which orders the quest and starts it at its step: when the
/// title's game reaches its chapter's town, or when the title opens on the debug flavour's restored game. A game in
/// another chapter moves to the quest's chapter first, as a re-order does. Lives in the application base.
/// </summary>
public sealed class DeveloperQuestEntrance : DeveloperRouteEntrance
{
    public const float FadeSecond = 1.0f;

    private DeveloperQuestRequest? _request;
    private QuestDatabase? _quests;
    private QuestOrderManager? _orders;

    protected override float FadeSeconds => FadeSecond;

    [Inject]
    public void Contract([InjectOptional] DeveloperQuestRequest? request, QuestDatabase quests, QuestOrderManager orders, SceneRouteLoader routes,
        IDungeonPlayer player, IDungeonBlinder blinder, IDungeonSceneRouter router, RestoreGameByRepositoriesExecutor restoreExecutor)
    {
        ArgumentNullException.ThrowIfNull(quests);
        ArgumentNullException.ThrowIfNull(orders);
        ArgumentNullException.ThrowIfNull(routes);
        _request = request;
        _quests = quests;
        _orders = orders;
        if (request is not null)
        {
            Bind(routes, routes.Load(CheckQuestScene.RouteAddress), player, blinder, router, restoreExecutor);
        }
    }

    protected override bool TryTakeRequest() => _request is { } request && request.TryTake();

    protected override async ValueTask Enter()
    {
        var request = _request!;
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

        Engine.Console.Log($"[Quest] --quest {request.QuestId}: the game goes to the quest check.");
        await base.Enter();
    }
}
