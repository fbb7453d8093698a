using App.Quests;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using Platform.Injection;

namespace App.Chapters;

/// <summary>
/// The chapter that needs nothing of its own: it offers its quest on the board, waits until that quest is ordered and
/// completes, then hands over to its next chapter, or, in a replay, back to the chapter the story stood at.
/// </summary>
public class StandardChapterManager : BaseChapterManager
{
    /// <summary>The chapter that follows; 0 or less for a chapter that never hands over.</summary>
    public int NextChapterIndex { get; set; }

    /// <summary>The address of the route play begins in when a game starts or continues in this chapter.</summary>
    public string? OnStartGameSceneRouteAddress { get; set; }

    /// <summary>The id of the chapter's quest in the quest database; 0 for none.</summary>
    public int QuestId { get; set; }

    public SceneRoute? OnStartGameSceneRoute { get; private set; }

    /// <summary>The quest database's own definition of the chapter's quest, or none.</summary>
    public QuestMasterData? QuestMasterData { get; private set; }

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
    {
        var content = new ChapterContent(quests, routes, GameObject.Name);
        OnStartGameSceneRoute = content.Route(OnStartGameSceneRouteAddress, "onStartGameSceneRoute");
        QuestMasterData = content.Quest(QuestId);
        OnResolve(content);
    }

    public override void StartGame()
    {
        Enter(isResume: false);
        OnUpdateProgress();
        RouteTo(OnStartGameSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no start route."));
    }

    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        OfferAndWatchQuest(QuestMasterData);
    }

    /// <summary>
    /// A replay resumes the story's chapter whatever its next chapter is (a chapter without a successor would otherwise
    /// leave the game in the replayed chapter, and the next save would lose the story's place); otherwise it hands over.
    /// </summary>
    public override void Exit()
    {
        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        if (NextChapterIndex < 1)
        {
            return;
        }

        MoveToChapter(NextChapterIndex);
    }

    public override void OnUpdateProgress()
    {
    }

    public override bool[] GetCurrentFlagList() => [];

    public override void ReflectProgressBy(bool[] flagList)
    {
    }

    /// <summary>A chapter that names more than the standard three resolves the rest here.</summary>
    protected virtual void OnResolve(ChapterContent content)
    {
    }
}
