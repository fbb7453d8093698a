using App.Quests;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.Towns;
using Platform.Injection;

namespace App.Chapters;

/// <summary>
/// Chapters 2 and 3: outside a replay, each entry keeps equipment enhancement and the ultimate ability back (also after
/// continuing a save), then the chapter offers its quest and hands over when it completes.
/// </summary>
public abstract class EarlyStoryChapterManager : BaseChapterManager
{
    public string? OnStartGameSceneRouteAddress { get; set; }

    public int QuestId { get; set; }

    public SceneRoute? OnStartGameSceneRoute { get; private set; }

    public QuestMasterData? QuestMasterData { get; private set; }

    /// <summary>The chapter the story goes on to.</summary>
    protected abstract int FollowingChapterIndex { get; }

    [Inject]
    public void Contract(QuestDatabase quests, SceneRouteLoader routes)
    {
        var content = new ChapterContent(quests, routes, GameObject.Name);
        OnStartGameSceneRoute = content.Route(OnStartGameSceneRouteAddress, "onStartGameSceneRoute");
        QuestMasterData = content.Quest(QuestId);
    }

    public override void StartGame()
    {
        Enter(isResume: false);
        RouteTo(OnStartGameSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no start route."));
    }

    public override void Enter(bool isResume)
    {
        TownSituationManager.OnChangeChapter(isResume);
        if (!IsReorder)
        {
            UpdateCanEnhancement(false);
            RestrictUltimateAbility();
        }

        OfferAndWatchQuest(QuestMasterData);
    }

    public override void Exit()
    {
        if (IsReorder)
        {
            ResumeToChapterProgress();
            return;
        }

        MoveToChapter(FollowingChapterIndex);
    }

    public override void OnUpdateProgress()
    {
    }

    public override bool[] GetCurrentFlagList() => [];

    public override void ReflectProgressBy(bool[] flagList)
    {
    }
}

/// <summary>Chapter 2.</summary>
public sealed class Ep2ChapterManager : EarlyStoryChapterManager
{
    protected override int FollowingChapterIndex => 3;
}

/// <summary>Chapter 3.</summary>
public sealed class Ep3ChapterManager : EarlyStoryChapterManager
{
    protected override int FollowingChapterIndex => 4;
}
